namespace Fallow.Game.WorldMachine;

/// Base of every action step. An action works only through the handlers it implements: most act once on
/// entry (OnEnter) and are ready at once; a continuous action holds its node until it is ready.
public class Action : StateMachineObject, IAction
{
    NodeActionsBehaviour? parentActionBehaviour;
    Node? parentNode;

    /// The first actions behaviour of the graph holding this action; cached.
    public NodeActionsBehaviour? ParentActionsBehavior
    {
        get
        {
            if (parentActionBehaviour == null && Owner != null) parentActionBehaviour = Owner!.Find<NodeActionsBehaviour>(b => b.ContanisAction(this));
            return parentActionBehaviour;
        }
    }

    /// The node whose actions behaviour holds this action; cached.
    public Node? ParentNode
    {
        get
        {
            if (parentNode == null && Owner != null)
            {
                var behaviour = ParentActionsBehavior;
                if (behaviour != null) parentNode = Owner!.Find<Node>(n => n.HasBehaviour(behaviour));
            }
            return parentNode;
        }
    }
}
