/*
 * Resolves a kind to a window through the current manager and sets its visibility; callers get no
 * result, so a failed lookup shows only in the error log.
 */
using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// Shows or hides the registered dialogue window of a kind.
public static class WindowHelher
{
    public static void ChangeState(bool state, Type type)
    {
        var manager = DialogueWindowsManager.Instance;
        if (manager == null)
        {
            Log.Error("No dialogue windows manager on the scene");
            return;
        }
        var window = manager!.GetDialogueWindow(type);
        if (window == null)
        {
            Log.Error("No window of type " + type.Name + " are presented in the scene");
            return;
        }
        window!.IsVisible = state;
    }
}
