using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The question shown when the avatar reaches an entry point: go, or stay on the map.
public class GlobalMapTransferDialogue : Behaviour
{
    /// The question's window: a modal window with the entry point's description.
    public Engine.Content.Template? window;
    Link.ModalWindow? shown;
    System.Action? onCancel;

    public bool IsShown => shown != null;
    public Link.ModalWindow? Window => shown == null ? null : shown;

    public void Show(GlobalMapEntryPoint point, System.Action go, System.Action cancel)
    {
        Hide();
        if (window == null) { Engine.Platform.Log.Error("The transfer dialogue has no window"); cancel(); return; }
        var modal = window!.Instantiate().Get<Link.ModalWindow>();
        if (modal == null) { Engine.Platform.Log.Error("The transfer dialogue's window has no modal window"); cancel(); return; }
        shown = modal;
        onCancel = cancel;
        if (modal!.TextField != null) modal.TextField!.Text = point.Description;
        if (modal.YesButton != null) modal.YesButton!.onClick.AddListener(() => { Hide(); go(); });
        if (modal.NoButton != null) modal.NoButton!.onClick.AddListener(Cancel);
        modal.OnCancel.AddListener(Cancel);
    }

    void Cancel()
    {
        var c = onCancel;
        Hide();
        if (c != null) c();
    }

    /// Takes the question away without answering it.
    public void Hide()
    {
        if (shown != null) Destroy(shown!.Object);
        shown = null;
        onCancel = null;
    }
}
