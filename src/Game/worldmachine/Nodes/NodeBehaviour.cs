namespace Fallow.Game.WorldMachine;

/// Base of a node's behaviours.
public class NodeBehaviour : StateMachineObject
{
    Node? parent;

    /// The node that has this behaviour; cached.
    public Node? Parent
    {
        get
        {
            if (parent == null && Owner != null) parent = Owner!.Find<Node>(n => n.HasBehaviour(this));
            return parent;
        }
    }
}
