using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// One reply of a statement node: its action (a shown variant) must be ready, then the first of its
/// transitions that holds is taken. Without an action the exit is taken as soon as a transition holds.
public class DialogueNodeExit : MultiTransitionsNodeExit
{
    [Designer] DialogueExitAction? action;

    public DialogueExitAction? Action => action;

    public override Transition? GetSatisfiedTransition()
    {
        if (action != null && !action!.IsReady) return null;
        return base.GetSatisfiedTransition();
    }

    // The transitions first, then the action.
    public override void OnEnter(Transition? transition)
    {
        base.OnEnter(transition);
        Pass.Enter(action, transition);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        Pass.Update(action);
    }

    public override void OnExit(Transition? transition)
    {
        base.OnExit(transition);
        Pass.Exit(action, transition);
    }

    public virtual bool CanActionBeAssigned(Type type) => typeof(DialogueExitAction).IsAssignableFrom(type);

    /// Makes an action of the kind in the exit's graph and holds it. An action already held is not deleted.
    public DialogueExitAction? CreateAction(Type type)
    {
        if (!CanActionBeAssigned(type))
        {
            Log.Error("Can't add action to dialogue exit");
            return null;
        }
        var created = Owner != null ? Owner!.CreateStateMachineObject(type) : null;
        action = created as DialogueExitAction;
        MarkEdited();
        return action;
    }

    public T? CreateAction<T>() where T : DialogueExitAction => CreateAction(typeof(T)) as T;

    public void RemoveAction()
    {
        if (action != null) action!.Delete();
        action = null;
        MarkEdited();
    }
}
