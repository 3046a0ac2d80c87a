using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// Ends the conversation when its node is entered: the selected window is hidden, cleared and told.
[MenuLocation("Dialogue system/Finish dialogue")]
public class FinishDialogue : WorldMachine.Action, IOnEnterHandler, IAction
{
    public virtual void OnEnter(Transition? transition)
    {
        if (DialogueWindowChoice.Manager() == null) return;
        var window = Owner is DialogueStateMachine dialogue && dialogue ? dialogue.SelectedWindow : null;
        if (window == null) return;
        window!.IsVisible = false;
        window.Clear();
        if (window is IOnFinishDialogueHandler handler) handler.OnDialogueFinish();
    }
}
