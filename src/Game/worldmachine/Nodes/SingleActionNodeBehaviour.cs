/*
 * Keeps one action for a node and passes the node's enter, update and exit on to it through Pass.
 * The graph in Owner creates the action, and replacing or clearing it deletes the old one before
 * marking the edit.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// An actions behaviour with one action.
public class SingleActionNodeBehaviour : NodeActionsBehaviour, ISingleActionHolder, IOnEnterHandler, IOnUpdateHandler, IOnExitHandler, IActionHolder, IAction
{
    [Designer] Action? action;

    public override bool IsReadyToExit => IsReady(action);
    public override bool ContanisAction(Action? a) => a != null && ReferenceEquals(a, action);
    public bool HasAction => action != null;
    public Action? Action => action;

    /// Creates the new action first, then deletes the old one; an element that is no action leaves it empty.
    public virtual Action? ReplaceAction(Type type)
    {
        // Without an owner nothing is created, yet the old action is still deleted, so the slot
        // ends up empty.
        var created = Owner != null ? Owner!.CreateStateMachineObject(type) : null;
        if (action != null) action!.Delete();
        action = created as Action;
        MarkEdited();
        return action;
    }

    public virtual T? ReplaceAction<T>() where T : Action => ReplaceAction(typeof(T)) as T;

    public virtual void Clear()
    {
        // An empty slot returns here, so clearing it again marks no edit.
        if (action == null) return;
        action!.Delete();
        action = null;
        MarkEdited();
    }

    /// <summary>
    /// IsSubclassOf is strict, so Action itself is refused.
    /// </summary>
    public virtual bool CanBeAdded(Type type) => type.IsSubclassOf(typeof(Action));

    public virtual void OnEnter(Transition? transition) => Pass.Enter(action, transition);
    public virtual void OnUpdate() => Pass.Update(action);
    public virtual void OnExit(Transition? transition) => Pass.Exit(action, transition);
}
