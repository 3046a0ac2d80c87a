using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// A layer that holds nodes, one of them the node its runs start in.
public abstract class NodeLayer : Layer, IObjectsRemovedHandler
{
    [Designer] ActionNode? defaultNode;
    [Designer] List<Node?> nodes = new();

    /// The node a run starts in; without one (or when it was destroyed) the first node becomes it when it is
    /// an action node.
    public ActionNode? DefaultNode
    {
        get
        {
            if (defaultNode == null && nodes.Count > 0) defaultNode = nodes[0] as ActionNode;
            return defaultNode;
        }
        set
        {
            if (value == null || !ReferenceEquals(value!.ParentLayer, this))
            {
                Log.Error("Can't set default node from different layer");
                return;
            }
            defaultNode = value;
        }
    }

    protected bool HasDefaultNode => defaultNode != null;
    protected void SetDefaultNodeDirect(ActionNode? node) => defaultNode = node;

    public int NodesCount => nodes.Count;
    public Node? GetNode(int index) => index >= 0 && index < nodes.Count ? nodes[index] : null;
    public bool ContainsNode(Node? node)
    {
        foreach (var n in nodes) if (ReferenceEquals(n, node)) return node is not null;
        return false;
    }

    public virtual Node? CreateNode(Type type)
    {
        if (!CanBeAdded(type))
        {
            Log.Error("Can't add node of type " + type.Name);
            return null;
        }
        var graph = Owner;
        if (graph == null) return null;
        var node = graph.CreateStateMachineObject(type) as Node;
        if (node != null) nodes.Add(node);
        MarkEdited();
        return node;
    }

    public virtual T? CreateNode<T>() where T : Node => CreateNode(typeof(T)) as T;

    public virtual bool CanBeAdded(Type type) => type.IsSubclassOf(typeof(Node));

    void IObjectsRemovedHandler.OnObjectsCollected() => OnObjectsCollected();

    public virtual void OnObjectsCollected() => nodes.RemoveAll(n => n == null);

    /// The node that owns the enter behaviour owning the transition's target enter point.
    internal static Node? TargetNode(Transition transition)
    {
        var enter = transition.Target;
        if (enter == null) return null;
        var behaviour = enter!.Parent;
        return behaviour != null ? behaviour!.Parent : null;
    }
}
