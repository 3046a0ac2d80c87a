using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// One state of a layer's diagram. It works through its behaviours: the enter behaviour holds the target of
/// incoming transitions, the exit behaviour the outgoing ones. Handlers pass to the enter behaviour, then the
/// exit behaviour.
public class Node : StateMachineObject, IOnEnterHandler, IOnExitHandler, IOnUpdateHandler, IAction
{
    [Designer] public string nodeName = "";
    [Designer] protected Vector2 position;
    NodeLayer? layer;
    internal NodePlan? TickPlan;   // the compiled passes an actions layer ticks, for the graph's structure as it was
    [Designer] NodeEnterBehaviour? nodeEnterBehaviour;
    [Designer] NodeExitBehaviour? nodeExitBehaviour;

    public string NodeName { get => nodeName; set => nodeName = value ?? ""; }
    public Vector2 Position => position;
    public NodeEnterBehaviour? NodeEnterBehaviour => nodeEnterBehaviour;
    public NodeExitBehaviour? NodeExitBehaviour => nodeExitBehaviour;

    /// The first node layer of the graph whose node list holds this node; cached.
    public NodeLayer? ParentLayer
    {
        get
        {
            if (layer == null && Owner != null) layer = Owner!.Find<NodeLayer>(l => l.ContainsNode(this));
            return layer;
        }
    }

    public virtual bool HasBehaviour(NodeBehaviour? behaviour)
        => behaviour != null && (ReferenceEquals(behaviour, nodeEnterBehaviour) || ReferenceEquals(behaviour, nodeExitBehaviour));

    public virtual void OnEnter(Transition? transition)
    {
        Pass.Enter(nodeEnterBehaviour, transition);
        Pass.Enter(nodeExitBehaviour, transition);
    }

    public virtual void OnUpdate()
    {
        Pass.Update(nodeEnterBehaviour);
        Pass.Update(nodeExitBehaviour);
    }

    public virtual void OnExit(Transition? transition)
    {
        Pass.Exit(nodeEnterBehaviour, transition);
        Pass.Exit(nodeExitBehaviour, transition);
    }

    /// Replaces the enter or the exit behaviour with a new one of the type.
    public NodeBehaviour? SetEnterExitBehaviour(Type type)
    {
        var graph = Owner;
        if (typeof(NodeEnterBehaviour).IsAssignableFrom(type))
        {
            if (nodeEnterBehaviour != null) nodeEnterBehaviour!.Delete();
            nodeEnterBehaviour = graph != null ? graph!.CreateStateMachineObject(type) as NodeEnterBehaviour : null;
            MarkEdited();
            return nodeEnterBehaviour;
        }
        if (typeof(NodeExitBehaviour).IsAssignableFrom(type))
        {
            if (nodeExitBehaviour != null) nodeExitBehaviour!.Delete();
            nodeExitBehaviour = graph != null ? graph!.CreateStateMachineObject(type) as NodeExitBehaviour : null;
            MarkEdited();
            return nodeExitBehaviour;
        }
        Log.Error(type.Name + " is not a enter or exit behaviour");
        return null;
    }

    public NodeEnterBehaviour? SetEnterBehaviour(Type type) => SetEnterExitBehaviour(type) as NodeEnterBehaviour;
    public T? SetEnterBehaviour<T>() where T : NodeEnterBehaviour => SetEnterExitBehaviour(typeof(T)) as T;
    public NodeExitBehaviour? SetExitBehaviour(Type type) => SetEnterExitBehaviour(type) as NodeExitBehaviour;
    public T? SetExitBehaviour<T>() where T : NodeExitBehaviour => SetEnterExitBehaviour(typeof(T)) as T;

    /// A destroyed node takes its behaviours with it.
    protected override void OnDestroyedElement()
    {
        if (nodeExitBehaviour != null) nodeExitBehaviour!.Delete();
        if (nodeEnterBehaviour != null) nodeEnterBehaviour!.Delete();
    }
}
