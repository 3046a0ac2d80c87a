using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine;

namespace Fallow.Game.WorldMachine;

/// The node kind layers take: it adds the actions behaviour, which gets every handler after the exit
/// behaviour, so the exits and their conditions are armed before the actions run.
public class ActionNode : Node, IActionHolder, IMovableNode
{
    float lastTimeUpdated = -1;     // game seconds of the last update step
    [Designer] NodeActionsBehaviour? actionsBehaviour;

    public NodeActionsBehaviour? ActionsBehaviour => actionsBehaviour;
    public float LastTimeUpdated => lastTimeUpdated;
    public bool WasUpdated => lastTimeUpdated >= 0;

    public bool IsDefaultNode
    {
        get
        {
            var l = ParentLayer;
            return l != null && ReferenceEquals(l!.DefaultNode, this);
        }
    }

    /// The actions behaviour's answer; a node without one is ready.
    public bool IsReadyToExit => actionsBehaviour == null || actionsBehaviour!.IsReadyToExit;

    public override bool HasBehaviour(NodeBehaviour? behaviour)
        => base.HasBehaviour(behaviour) || (behaviour != null && ReferenceEquals(behaviour, actionsBehaviour));

    public override void OnEnter(Transition? transition)
    {
        base.OnEnter(transition);
        Pass.Enter(actionsBehaviour, transition);
    }

    public override void OnUpdate()
    {
        NoteUpdated();
        base.OnUpdate();
        Pass.Update(actionsBehaviour);
    }

    internal void NoteUpdated() => lastTimeUpdated = (float)GameTime.Now;

    public override void OnExit(Transition? transition)
    {
        base.OnExit(transition);
        Pass.Exit(actionsBehaviour, transition);
    }

    public NodeActionsBehaviour? SetActionsBehaviour(Type type)
    {
        if (actionsBehaviour != null) actionsBehaviour!.Delete();
        var graph = Owner;
        actionsBehaviour = graph != null ? graph!.CreateStateMachineObject(type) as NodeActionsBehaviour : null;
        MarkEdited();
        return actionsBehaviour;
    }

    public T? SetActionsBehaviour<T>() where T : NodeActionsBehaviour => SetActionsBehaviour(typeof(T)) as T;

    /// The first action passing the check (owners find save-state steps with it).
    public Action? GetAction(Func<Action, bool> check)
    {
        if (actionsBehaviour is MultiActionsNodeBehaviour multi && multi) return multi.FindAction(check);
        if (actionsBehaviour is SingleActionNodeBehaviour single && single && single.Action is { } a && a && check(a)) return a;
        return null;
    }

    public virtual bool CanBeAdded(Type type) => type.IsSubclassOf(typeof(Action));

    public virtual void MoveNode(Vector2 shift) => SetPosition(position + shift);

    public void SetPosition(Vector2 newPosition)
    {
        position = newPosition;
        var l = ParentLayer;
        if (l == null) return;
        var f = l!.Viewport.field;
        position = new Vector2(Math.Clamp(position.X, f.x, f.x + f.width), Math.Clamp(position.Y, f.y, f.y + f.height));
    }

    protected override void OnDestroyedElement()
    {
        base.OnDestroyedElement();
        if (actionsBehaviour != null) actionsBehaviour!.Delete();
    }
}
