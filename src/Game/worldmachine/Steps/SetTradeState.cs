/*
 * On entry, asks the dialogue windows manager for its main dialogue window and passes state to
 * that window's bottom buttons; with no manager or no window it logs an error and changes nothing.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Shows or hides the main dialogue window's trade buttons.
[MenuLocation("Characters/Set trade state")]
public class SetTradeState : Action, IOnEnterHandler
{
    public bool state;

    public virtual void OnEnter(Transition? transition)
    {
        var manager = WorldMachineDialogueSystem.DialogueWindowsManager.Instance;
        var window = manager != null ? manager!.GetDialogueWindow<WorldMachineDialogueSystem.MainDialogueWindow>() : null;
        if (window == null) { Log.Error("There are no window to lock trading"); return; }
        window!.SetBottomButtonsState(state);
    }
}
