using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game;

/// The HUD toggle that lets the player's input fire by itself while the crosshair rests on an enemy.
public class AutoShootButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    static AutoShootButton? instance;
    // Buttons woken and not yet destroyed: with none there is nothing to find, and the scenes are not searched.
    static int woken;
    /// The button's picture.
    public Image? image;
    protected CanvasGroup? visibility;
    [Transient] public bool isEnabled;

    static readonly Color Off = new(0.5f, 0.5f, 0.5f, 1);

    zu_Activity.Callback? m_Hide, m_Show;
    FPPlayerEventHandler? m_HookedBus;

    /// The button of the running scene: the stored one, else the first found.
    public static AutoShootButton? Instance
    {
        get
        {
            if (instance == null && woken > 0) instance = EngineObject.FindFirst<AutoShootButton>();
            return instance == null ? null : instance;
        }
    }

    public bool IsEnabled => isEnabled;

    protected override void OnWake()
    {
        instance = this;
        woken++;
        visibility = Get<CanvasGroup>();
        if (visibility == null) visibility = Object.Add<CanvasGroup>();
    }

    protected override void OnStart()
    {
        ShowState();
        var player = Player.Instance;
        var bus = player != null ? player!.FPPlayer : null;
        if (bus == null || bus.Binoculars is null) return;
        bus.Binoculars.StartCallbacks += m_Hide ??= HideButton;
        bus.Binoculars.StopCallbacks += m_Show ??= ShowButton;
        m_HookedBus = bus;
    }

    protected override void OnDestroyed()
    {
        woken--;
        if (m_HookedBus == null || Player.Instance == null) return;
        ActivityCallbacks.Remove(ref m_HookedBus.Binoculars.StartCallbacks, m_Hide);
        ActivityCallbacks.Remove(ref m_HookedBus.Binoculars.StopCallbacks, m_Show);
    }

    void HideButton() => SetVisible(false);
    void ShowButton() => SetVisible(true);

    void SetVisible(bool visible)
    {
        if (visibility == null) return;
        visibility!.alpha = visible ? 1 : 0;
        visibility.blocksHits = visible;
        visibility.interactable = visible;
    }

    void ShowState()
    {
        if (image != null) image!.color = isEnabled ? Color.White : Off;
    }

    public void OnPointerDown(PointerEvent e)
    {
        isEnabled = !isEnabled;
        ShowState();
    }

    public void OnPointerUp(PointerEvent e) { }
}
