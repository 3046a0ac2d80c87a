using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// Shows or hides the window kind held by the graph's window type variable (the first of the graph, taken
/// when the step is made).
public abstract class ChangeDialogueWindowVisibilityStateAction : DialogueStatementAction, IInitializableStateMachineObject
{
    [Designer] protected DialogueWindowTypeReferenceVariable? dialogueWindowType;

    public virtual void Initialize()
    {
        var graph = Owner;
        dialogueWindowType = graph != null ? graph!.Find<DialogueWindowTypeReferenceVariable>(_ => true) : null;
    }

    public void ChangeState(bool state)
    {
        Log.Info("WORLD_MACHINE Showing window");
        var type = dialogueWindowType != null ? dialogueWindowType!.Reference.Type : null;
        if (type is null)
        {
            Log.Error("No window type to show");
            return;
        }
        WindowHelher.ChangeState(state, type);
    }
}
