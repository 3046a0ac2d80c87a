using System.Runtime.CompilerServices;
using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// A state machine in one current node at a time: each tick follows at most one transition, and only once
/// the current node's actions are ready.
public class ActionsLayer : NodeLayer, IUpdatableLayer
{
    Node? currentNode;

    /// Setting puts the layer into a node without entering it (owners restore saved states so).
    public Node? CurrentNode { get => currentNode; set => currentNode = value; }

    /// The next tick starts again from the default node.
    public void ResetCurrentNode() => currentNode = null;

    /// Only the action node kind itself.
    public override bool CanBeAdded(Type type) => type == typeof(ActionNode);

    /// Creates the node; the first node of a layer without a default node becomes it.
    public override T? CreateNode<T>() where T : class
    {
        var node = CreateNode(typeof(T)) as T;
        if (node != null && !HasDefaultNode) SetDefaultNodeDirect(node as ActionNode);
        return node;
    }

    public override void OnObjectsCollected()
    {
        base.OnObjectsCollected();
        if (!HasDefaultNode) SetDefaultNodeDirect(null);
    }

    void IUpdatableLayer.UpdateLayer() => UpdateLayer();

    /// One tick: enter the default node when the layer is in none, update the current node, and once its
    /// actions are ready follow the first satisfied transition (exit the node, enter the target). The node
    /// passes run from the nodes' compiled plans, which follow the graph's edits.
    public virtual void UpdateLayer()
    {
        var graph = Owner;
        if (graph == null) { Walk(); return; }
        if (currentNode == null)
        {
            currentNode = DefaultNode;
            var start = currentNode;
            if (start is not null && start.Is(EnterHandler) && start) NodePlan.Of(start, graph!).Enter(null);
        }
        if (currentNode == null) return;
        var node = currentNode!;
        var plan = NodePlan.Of(node, graph!);
        plan.Update();
        if (plan.Stale) plan = NodePlan.Of(node, graph!);   // each pass runs on the structure as it is when it starts
        if (!plan.IsReady()) return;
        if (plan.Stale) plan = NodePlan.Of(node, graph!);
        var transition = plan.Satisfied(out var target);
        if (transition == null) return;
        if (target == null)
        {
            Log.Error("Transition of node " + node.NodeName + " leads to no node");
            return;
        }
        if (plan.Stale) plan = NodePlan.Of(node, graph!);
        plan.Exit(transition);
        currentNode = target;
        NodePlan.Of(target!, graph!).Enter(transition);
    }

    // The same tick through the handlers themselves, for a layer outside any graph.
    void Walk()
    {
        if (currentNode == null)
        {
            currentNode = DefaultNode;
            var start = currentNode;
            if (start is not null && start.Is(EnterHandler) && start) Unsafe.As<IOnEnterHandler>(start).OnEnter(null);
        }
        if (currentNode == null) return;
        var node = currentNode!;
        if (node.Is(UpdateHandler)) Unsafe.As<IOnUpdateHandler>(node).OnUpdate();
        if (node is ActionNode actionNode && !actionNode.IsReadyToExit) return;
        var exits = node.NodeExitBehaviour;
        if (exits == null) return;
        var transition = exits.GetSatisfiedTransition();
        if (transition == null) return;
        var target = TargetNode(transition);
        if (target == null)
        {
            Log.Error("Transition of node " + node.NodeName + " leads to no node");
            return;
        }
        if (node.Is(ExitHandler)) Unsafe.As<IOnExitHandler>(node).OnExit(transition);
        currentNode = target;
        if (target!.Is(EnterHandler)) Unsafe.As<IOnEnterHandler>(target).OnEnter(transition);
    }
}
