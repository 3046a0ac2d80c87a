namespace Fallow.Game.WorldMachine;

/// A node's enter behaviour: it holds the enter point that transitions lead to. It handles nothing itself.
public abstract class NodeEnterBehaviour : NodeBehaviour, IObjectsRemovedHandler
{
    void IObjectsRemovedHandler.OnObjectsCollected() => OnObjectsCollected();

    /// An enter behaviour that no node has deletes itself.
    public virtual void OnObjectsCollected() { if (Parent == null) Delete(); }

    public abstract bool ContainsEnter(NodeEnter? enter);
}
