namespace Fallow.Game.WorldMachine;

/// A node's exit behaviour: it holds the node's exits and picks the satisfied transition.
public abstract class NodeExitBehaviour : NodeBehaviour, IObjectsRemovedHandler
{
    void IObjectsRemovedHandler.OnObjectsCollected() => OnObjectsCollected();

    /// An exit behaviour that no node has deletes itself.
    public virtual void OnObjectsCollected() { if (Parent == null) Delete(); }

    public abstract Transition? GetSatisfiedTransition();
    public abstract bool ContainsExit(NodeExit? exit);
}
