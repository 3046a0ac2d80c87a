using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game;

/// Destroys its object `delay` seconds of game time after it starts.
public class DelayedHider : Behaviour
{
    public float delay = 1;

    protected override void OnStart() => Destroy(Object, delay);
}

/// Hides the dialogue window on its object `delay` seconds of game time after each time it is shown, and
/// clears it then when `clearOnHide`.
public class DelayedWindowHider : Behaviour
{
    public bool clearOnHide = true;
    public float delay = 3;
    DialogueWindow? window;
    Action? m_OnShow;

    protected override void OnStart()
    {
        window = Get<DialogueWindow>();
        if (window != null) window!.OnShow.AddListener(m_OnShow = OnShow);
    }

    protected override void OnDestroyed()
    {
        if (window != null && m_OnShow is not null) window!.OnShow.RemoveListener(m_OnShow);
    }

    public void OnShow()
    {
        CancelCall(nameof(Hide));
        CallLater(nameof(Hide), delay);
    }

    public void Hide()
    {
        if (window == null) return;
        window!.IsVisible = false;
        if (clearOnHide) window.Clear();
    }
}

/// Dims a group under the main conversation window: while that window is visible the group is transparent
/// and lets pointers through; otherwise it is opaque with its authored interactivity and blocking.
public class MessageDisabler : Behaviour
{
    [Transient] public CanvasGroup? group;
    [Transient] public bool blocksRaycast;
    [Transient] public bool interactible;

    protected override void OnStart()
    {
        group = GetInChildren<CanvasGroup>();
        if (group == null) return;
        blocksRaycast = group!.blocksHits;
        interactible = group.interactable;
    }

    protected override void OnFrame()
    {
        if (group == null) return;
        var manager = DialogueWindowsManager.Instance;
        var main = manager == null ? null : manager!.GetDialogueWindow<MainDialogueWindow>();
        if (main == null) return;
        bool talking = main!.IsVisible;
        group!.alpha = talking ? 0 : 1;
        group.interactable = !talking && interactible;
        group.blocksHits = !talking && blocksRaycast;
    }
}

/// Makes its group interactable exactly while the top panel says so.
public class ToPanel : Behaviour
{
    [Transient] public CanvasGroup? group;
    Action<bool>? m_Changed;

    protected override void OnWake()
    {
        group = Get<CanvasGroup>();
        EventManager.Instance.OnTopPanelStateChanged += m_Changed = OnTopPanelChanged;
    }

    protected override void OnDestroyed()
    {
        if (m_Changed is not null) EventManager.Instance.OnTopPanelStateChanged -= m_Changed;
    }

    public void OnTopPanelChanged(bool state)
    {
        if (group != null) group!.interactable = state;
    }
}

/// Relays the HUD's visibility changes to its own hooks.
public class UIVisibilityStateListener : Behaviour
{
    public Hook onBecomeVisible = new();
    public Hook onBecomeInvisible = new();
    UIManager? ui;
    Action? m_Visible, m_Invisible;

    protected override void OnStart()
    {
        ui = UIManager.Instance;
        if (ui == null) return;
        ui!.OnBecomeVisible.AddListener(m_Visible = OnBecomeVisibleHandler);
        ui.OnBecomeInvisible.AddListener(m_Invisible = OnBecomeInvisibleHandler);
    }

    protected override void OnDestroyed()
    {
        if (ui == null) return;
        if (m_Visible is not null) ui!.OnBecomeVisible.RemoveListener(m_Visible);
        if (m_Invisible is not null) ui!.OnBecomeInvisible.RemoveListener(m_Invisible);
    }

    public void OnBecomeVisibleHandler() => onBecomeVisible.Invoke();
    public void OnBecomeInvisibleHandler() => onBecomeInvisible.Invoke();
}

/// Keeps its object only on the listed platforms; listing none deactivates it everywhere.
public class PlatformDependentElement : Behaviour
{
    public List<PlatformId> supportedPlatforms = new();

    protected override void OnStart()
    {
        if (!supportedPlatforms.Contains(Application.Platform)) Object.SetActive(false);
    }
}
