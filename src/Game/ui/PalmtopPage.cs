using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// One named page of the palmtop. A page with a canvas group is shown and hidden through it; one without is
/// switched on and off. Showing or hiding tells its listeners.
public class PalmtopPage : Behaviour
{
    public enum Type { Normal = 0, Default = 1, GlobalMapDefault = 2 }

    /// True when the page is shown, false when hidden.
    public Hook<bool> onStateChanged = new();
    public string pageName = "";
    public Type type = Type.Normal;
    public bool isVisible = true;
    [Transient] public bool shown;

    public bool Shown => shown;
    public bool IsVisible => isVisible;
    public Type PageType => type;

    /// Whether this is the page the palmtop opens on in the current level: the global-map page on the global
    /// map, the default page elsewhere.
    public bool IsDefault => GlobalMapController.IsGlobalMapLevel ? type == Type.GlobalMapDefault : type == Type.Default;

    protected override void OnStart()
    {
        foreach (var opener in Transform.Root.Object.GetAllInChildren<OpenPageButton>(includeInactive: true))
        {
            var button = opener.Button;
            if (button == null) continue;
            string name = opener.PageName;
            button!.onClick.AddListener(() => SetState(name == pageName));
        }
        if (!IsDefault && !(Palmtop.DefaultPage(Transform.Root.Object) == this)) SetState(false);
    }

    public void Show() => SetState(true);
    public void Hide() => SetState(false);

    public void SetState(bool state)
    {
        shown = state;
        isVisible = state;
        var group = Object.Get<CanvasGroup>();
        if (group != null)
        {
            group!.alpha = state ? 1 : 0;
            group.blocksHits = state;
            group.interactable = state;
        }
        else Object.SetActive(state);
        onStateChanged.Invoke(state);
    }
}

/// A palmtop child told when the palmtop closes.
public interface IClosePalmtopHandler
{
    void OnClose();
}
