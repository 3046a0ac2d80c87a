using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// Base of the simple windows and pop-ups: shown and hidden through the canvas group on its object, which
/// stays active, so a hidden window's components keep running. Every window starts hidden when it wakes.
public abstract class BaseUIWindow : Behaviour
{
    protected CanvasGroup? view;

    /// Shown: the group exists and is interactable (its opacity alone says nothing).
    public bool isActive => view != null && view!.interactable;

    protected override void OnWake()
    {
        view = Get<CanvasGroup>();
        if (view == null) view = Object.Add<CanvasGroup>();
        SetActive(false);
    }

    /// Shows or hides the window: the group's opacity, interactivity and pointer blocking, and the first canvas
    /// and hit tester on the object or below it (inactive ones included).
    public virtual void SetActive(bool enable)
    {
        if (view != null)
        {
            view!.alpha = enable ? 1 : 0;
            view.interactable = enable;
            view.blocksHits = enable;
        }
        var canvas = GetInChildren<Canvas>(includeInactive: true);
        if (canvas != null) canvas!.Enabled = enable;
        var hitTester = GetInChildren<CanvasHitTester>(includeInactive: true);
        if (hitTester != null) hitTester!.Enabled = enable;
    }
}
