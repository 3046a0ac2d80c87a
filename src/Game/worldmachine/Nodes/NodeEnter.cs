namespace Fallow.Game.WorldMachine;

/// The target of transitions: the enter point of a node.
public class NodeEnter : StateMachineObject, IObjectsRemovedHandler
{
    NodeEnterBehaviour? parent;
    NodeEnterBehaviour? enterBehaviour;

    /// The enter behaviour containing this enter point; cached.
    public NodeEnterBehaviour? Parent
    {
        get
        {
            if (parent == null && Owner != null) parent = Owner!.Find<NodeEnterBehaviour>(b => b.ContainsEnter(this));
            return parent;
        }
    }

    /// The same search, cached apart.
    public NodeEnterBehaviour? BehaviourOwner
    {
        get
        {
            if (enterBehaviour == null && Owner != null) enterBehaviour = Owner!.Find<NodeEnterBehaviour>(b => b.ContainsEnter(this));
            return enterBehaviour;
        }
    }

    void IObjectsRemovedHandler.OnObjectsCollected() => OnObjectsCollected();

    /// An enter point that no enter behaviour contains deletes itself.
    public virtual void OnObjectsCollected() { if (Parent == null) Delete(); }

    public virtual bool CanBeConnected(NodeExit exit, Type transitionType) => true;
}
