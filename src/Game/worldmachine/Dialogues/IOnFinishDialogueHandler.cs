namespace Fallow.Game.WorldMachineDialogueSystem;

/// A window that reacts to the end of a conversation.
public interface IOnFinishDialogueHandler
{
    void OnDialogueFinish();
}
