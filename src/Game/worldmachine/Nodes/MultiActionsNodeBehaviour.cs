/*
 * Keeps an ordered list of actions and passes the node's enter, update and exit on to them through
 * Pass. NodePlan reads the list through ActionsCount and GetAction and calls the actions directly,
 * unless a subclass overrides the handler concerned, so the loops here and the plan's walk must
 * stay in step.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// An actions behaviour with a list of actions, handled in designer order.
public class MultiActionsNodeBehaviour : NodeActionsBehaviour, IOnEnterHandler, IOnUpdateHandler, IOnExitHandler, IAction
{
    [Designer] List<Action?> actions = new();

    /// Not ready while any continuous action is not ready; an empty list is ready.
    public override bool IsReadyToExit
    {
        get
        {
            for (int i = 0; i < actions.Count; i++)
                if (actions[i] != null && !IsReady(actions[i])) return false;
            return true;
        }
    }

    public int ActionsCount => actions.Count;
    public Action? GetAction(int index) => index >= 0 && index < actions.Count ? actions[index] : null;
    /// <summary>
    /// Returns the list itself, not a copy.
    /// </summary>
    public List<Action?> GetActionsList() => actions;

    public override bool ContanisAction(Action? action)
    {
        if (action == null) return false;
        foreach (var a in actions) if (ReferenceEquals(a, action)) return true;
        return false;
    }

    public Action? FindAction(Func<Action, bool> check)
    {
        foreach (var a in actions) if (a != null && check(a!)) return a;
        return null;
    }

    public Action? CreateAction(Type type)
    {
        // Gives null without an owner graph or when the created object is no Action; the list then
        // stays as it was.
        var created = Owner != null ? Owner!.CreateStateMachineObject(type) as Action : null;
        if (created != null) actions.Add(created);
        MarkEdited();
        return created;
    }

    public T? CreateAction<T>() where T : Action => CreateAction(typeof(T)) as T;

    public virtual bool CanBeAdded(Type type) => true;

    /// <summary>
    /// Looping by index with the count read each time lets an action append to the list during the
    /// pass, where a foreach would throw.
    /// </summary>
    public virtual void OnEnter(Transition? transition) { for (int i = 0; i < actions.Count; i++) Pass.Enter(actions[i], transition); }
    public virtual void OnUpdate() { for (int i = 0; i < actions.Count; i++) Pass.Update(actions[i]); }
    public virtual void OnExit(Transition? transition) { for (int i = 0; i < actions.Count; i++) Pass.Exit(actions[i], transition); }
}
