using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The options window. While shown through TryEnable it holds one input lock under its own name. Its hooks
/// tell when it really appears and goes (the console field takes and drops its focus on them).
public class OptionsWindow : BaseUIWindow
{
    public Hook onBecomeVisible = new();
    public Hook onBecomeInvisible = new();

    public Hook OnBecomeVisible => onBecomeVisible;
    public Hook OnBecomeInvisible => onBecomeInvisible;

    // Only the group: the window neither adds one nor hides itself before it starts.
    protected override void OnWake() => view = Get<CanvasGroup>();

    protected override void OnStart()
    {
        if (isActive) SetActive(false);
    }

    /// Shows the window and locks input under its name; nothing when it is shown already.
    public void TryEnable()
    {
        if (isActive) return;
        EventManager.Instance.LockInput(this);
        SetActive(true);
        onBecomeVisible.Invoke();
    }

    /// Hides the window when shown, then always releases one input lock of its name.
    public void Disable()
    {
        if (isActive)
        {
            SetActive(false);
            onBecomeInvisible.Invoke();
        }
        EventManager.Instance.UnlockInput(this);
    }
}
