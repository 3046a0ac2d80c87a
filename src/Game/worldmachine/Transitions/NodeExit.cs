using System.Runtime.CompilerServices;
using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// One exit of a node, holding its outgoing transitions.
public abstract class NodeExit : StateMachineObject, IObjectsRemovedHandler
{
    NodeExitBehaviour? parent;

    /// The exit behaviour that contains this exit; cached.
    public NodeExitBehaviour? Parent
    {
        get
        {
            if (parent == null && Owner != null) parent = Owner!.Find<NodeExitBehaviour>(b => b.ContainsExit(this));
            return parent;
        }
    }

    void IObjectsRemovedHandler.OnObjectsCollected() => OnObjectsCollected();
    public abstract void OnObjectsCollected();

    public abstract Transition? GetSatisfiedTransition();

    public virtual bool CanBeConnected(NodeEnter enter, Type transitionType) => IsTransitionTypeAllowed(transitionType);
    protected abstract Transition? DoConnect(NodeEnter enter, Type transitionType);
    public virtual bool IsTransitionTypeAllowed(Type transitionType) => typeof(Transition).IsAssignableFrom(transitionType);
    public abstract bool HasTransition(Transition? transition);
    public abstract int TransitionsCount { get; }
    public abstract Transition? GetTransition(int index);

    /// Makes a transition of the type in the graph.
    public virtual Transition? CreateTransition(Type type) => Owner != null ? Owner!.CreateStateMachineObject(type) as Transition : null;

    /// Connects a new transition of the type to the enter point.
    public Transition? Connect(NodeEnter enter, Type transitionType)
    {
        if (!CanBeConnected(enter, transitionType))
        {
            Log.Info("Can't be connected");
            return null;
        }
        var t = DoConnect(enter, transitionType);
        if (t != null) SetTrasitionTarget(enter, t);
        return t;
    }

    public T? Connect<T>(NodeEnter enter) where T : Transition => Connect(enter, typeof(T)) as T;

    /// Writes the transition's target field, found over its class chain by name.
    public static void SetTrasitionTarget(NodeEnter target, Transition transition)
    {
        ReflectionHelper.GetFieldInfoFullHierarchy("target", transition.GetType())?.SetValue(transition, target);
        transition.MarkEdited();
    }

    /// A conditional transition's answer, or yes for a plain one.
    protected static bool Satisfied(Transition t) => !t.Is(ConditionalTransitionKind) || Unsafe.As<IConditionalTransition>(t).IsSatisfied;
}
