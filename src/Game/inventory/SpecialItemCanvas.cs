/*
 * Keeps a worn device's screen in step with the HUD, scene changes and the device slot.
 * SpecialItemHolder calls Init while the screen is still under the device object; Init subscribes
 * to the HUD, the scene events and the slot's take-off hook, then Detach moves the screen out a
 * frame later. From then on the take-off hook is what destroys it.
 */
using System.Collections;
using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The screen of a worn device: it leaves the device object to live beside the HUD across scene loads, hides
/// with the HUD, during a scene change and on the global map, and goes when the device is taken off.
public class SpecialItemCanvas : Behaviour
{
    [Transient] public SpecialItemHolder? holder;
    /// <summary>
    /// Each handler is kept in a field because removal needs the same delegate that was added; a
    /// second lambda with the same body wouldn't match.
    /// </summary>
    Action? m_Hide, m_Show, m_TakeOff;
    Action<Transfer>? m_Before, m_After;
    UIManager? m_Hud;

    public void Init(SpecialItemHolder holder)
    {
        var hud = UIManager.Instance;
        if (hud != null)
        {
            m_Hud = hud;
            hud!.OnBecomeInvisible.AddListener(m_Hide ??= () => Object.SetActive(false));
            hud.OnBecomeVisible.AddListener(m_Show ??= () => Object.SetActive(true));
        }
        var events = EventManager.Instance;
        events.OnBeforeSceneChanged += m_Before ??= _ => Object.SetActive(false);
        events.OnSceneChanged += m_After ??= _ => Object.SetActive(!GlobalMapController.IsGlobalMapLevel);
        this.holder = holder;
        holder.OnItemTakeOff.AddListener(m_TakeOff ??= OnTakeOff);
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        foreach (var handler in Object.GetAllInChildren<IOnSpecialItemCreateHandler>(true)) handler.OnItemCreated(holder);
        StartRoutine(Detach());
    }

    IEnumerator Detach()
    {
        // The holder looks for effects under the device right after Init returns, so the screen
        // has to stay there until that search is done.
        yield return null;
        KeepAcrossLoads(Object);
        Transform.SetParent(null, true);
        if (GlobalMapController.IsGlobalMapLevel) Object.SetActive(false);
    }

    public void OnTakeOff()
    {
        Unsubscribe();
        Destroy(Object);
        if (holder != null && m_TakeOff is not null) holder!.OnItemTakeOff.RemoveListener(m_TakeOff);
    }

    /// <summary>
    /// Reached on take-off and again on destruction; taking an absent handler off an event does
    /// nothing.
    /// </summary>
    void Unsubscribe()
    {
        if (m_Hud != null)
        {
            if (m_Hide is not null) m_Hud!.OnBecomeInvisible.RemoveListener(m_Hide);
            if (m_Show is not null) m_Hud!.OnBecomeVisible.RemoveListener(m_Show);
        }
        var events = EventManager.Instance;
        if (m_Before is not null) events.OnBeforeSceneChanged -= m_Before;
        if (m_After is not null) events.OnSceneChanged -= m_After;
    }

    protected override void OnDestroyed() => Unsubscribe();
}
