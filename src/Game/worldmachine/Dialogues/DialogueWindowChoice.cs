using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// The window a line or a reply shows in: in a dialogue graph the live window of the step's window kind when
/// it names one, else the graph's selected window; in any other graph only the window of the step's kind.
internal static class DialogueWindowChoice
{
    public static DialogueWindow? For(StateMachine? graph, DialogueWindowTypeReference? windowType)
    {
        var kind = windowType is not null && windowType.Descriptor is { } d ? d.Type : null;
        if (kind is null) return graph is DialogueStateMachine dialogue && dialogue ? dialogue.SelectedWindow : null;
        var manager = DialogueWindowsManager.Instance;
        return manager != null ? manager!.GetDialogueWindow(kind) : null;
    }

    /// The manager, or none with the error line the dialogue steps give without one.
    public static DialogueWindowsManager? Manager()
    {
        var manager = DialogueWindowsManager.Instance;
        if (manager == null) Engine.Platform.Log.Error("No dialogue system windows manager on the scene");
        return manager;
    }
}
