using System.Runtime.CompilerServices;
using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// A layer run by the global named event of its name: from its default node along satisfied transitions
/// until none is satisfied or a node would come a second time, all inside the raise.
public class EventLayer : NodeLayer, IOnEventHandler
{
    readonly HashSet<Node> visitedNodes = new(ReferenceEqualityComparer.Instance);
    bool running;

    public override bool CanBeAdded(Type type) => type == typeof(ActionNode) || type.IsSubclassOf(typeof(ActionNode));

    public virtual void OnEvent(string eventName, object? eventData)
    {
        if (!string.Equals(eventName, LayerName, StringComparison.Ordinal)) return;
        var node = (Node?)DefaultNode;
        if (node == null) return;
        // A path that hands this layer its own event again (through its graph's InvokeEvent) would start the
        // layer over inside itself without end: the inner event passes this layer by.
        if (running)
        {
            Log.Warning("Event layer " + LayerName + " got its own event while running; the inner event is ignored");
            return;
        }
        running = true;
        try { Run(node!); }
        finally { running = false; }
    }

    void Run(Node node)
    {
        visitedNodes.Clear();
        if (node.Is(EnterHandler)) Unsafe.As<IOnEnterHandler>(node).OnEnter(null);
        while (true)
        {
            if (node.Is(UpdateHandler)) Unsafe.As<IOnUpdateHandler>(node).OnUpdate();
            visitedNodes.Add(node);
            var exits = node.NodeExitBehaviour;
            var transition = exits != null ? exits!.GetSatisfiedTransition() : null;
            if (transition == null) return;
            var target = TargetNode(transition);
            if (target == null)
            {
                Log.Error("Transition of node " + node.NodeName + " leads to no node");
                return;
            }
            if (visitedNodes.Contains(target!))
            {
                if (node.Is(ExitHandler)) Unsafe.As<IOnExitHandler>(node).OnExit(null);
                return;
            }
            if (node.Is(ExitHandler)) Unsafe.As<IOnExitHandler>(node).OnExit(transition);
            if (target!.Is(EnterHandler)) Unsafe.As<IOnEnterHandler>(target).OnEnter(transition);
            node = target!;
        }
    }
}
