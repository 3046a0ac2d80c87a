using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game;

/// The HUD button held to charge a throw and released to throw. Shown only while there is something to throw
/// off the global map; dimmed and inert inside safe zones.
public class ThrowButton : Behaviour
{
    protected Thrower? thrower;
    /// The player is inside a safe zone.
    [Transient] public bool isInSafeZone;
    protected CanvasGroup? group;
    /// Frame of the current press; -1 while not pressed.
    protected int pushedFrame = -1;

    zu_Activity.Callback? m_Disable, m_Enable, m_DisableIfSniper;
    FPPlayerEventHandler? m_HookedBus;

    public void SetSafeZoneState(bool state) => isInSafeZone = state;

    /// True exactly two frames after the press, outside safe zones.
    public bool StartThrow => !isInSafeZone && GameTime.FrameCount == pushedFrame + 2;

    /// The button is held.
    public bool Wait => pushedFrame > 0;

    protected override void OnStart()
    {
        var player = Player.Instance;
        var bus = player != null ? player!.FPPlayer : null;
        if (bus != null && bus.Binoculars is not null)
        {
            bus.Binoculars.StartCallbacks += m_Disable ??= Disable;
            bus.Binoculars.StopCallbacks += m_Enable ??= Enable;
            bus.Zoom.StartCallbacks += m_DisableIfSniper ??= DisableIfShiper;
            bus.Zoom.StopCallbacks += m_Enable;
            m_HookedBus = bus;
        }
        group = Get<CanvasGroup>();
        thrower = EngineObject.FindFirst<Thrower>();
        if (thrower != null) thrower!.UseButton(this);
        var dispatcher = Get<PointerTrigger>();
        if (dispatcher == null) dispatcher = Object.Add<PointerTrigger>();
        dispatcher.Add(PointerEventKind.Down, _ => pushedFrame = GameTime.FrameCount);
        dispatcher.Add(PointerEventKind.Up, _ => pushedFrame = -1);
    }

    protected override void OnDestroyed()
    {
        if (m_HookedBus == null || Player.Instance == null) return;
        ActivityCallbacks.Remove(ref m_HookedBus.Binoculars.StartCallbacks, m_Disable);
        ActivityCallbacks.Remove(ref m_HookedBus.Binoculars.StopCallbacks, m_Enable);
        ActivityCallbacks.Remove(ref m_HookedBus.Zoom.StartCallbacks, m_DisableIfSniper);
        ActivityCallbacks.Remove(ref m_HookedBus.Zoom.StopCallbacks, m_Enable);
    }

    protected override void OnFrame()
    {
        bool active = thrower != null && thrower!.Active && !GlobalMapController.IsGlobalMapLevel;
        if (group == null) return;
        group!.interactable = active && !isInSafeZone;
        group.blocksHits = active;
        group.alpha = active ? (isInSafeZone ? 0.5f : 1f) : 0f;
    }

    public void Disable() => Object.SetActive(false);
    public void Enable() => Object.SetActive(true);

    /// A sniper sight hides the button while zoomed.
    public void DisableIfShiper()
    {
        var bus = m_HookedBus;
        bool sniper = bus != null && bus.IsSniper is not null && bus.IsSniper();
        Object.SetActive(!sniper);
    }
}
