/*
 * Runs a one-bolt shoot and reload cycle on top of the bow, driven by animator state events from
 * the event hub. Entering the fire state releases the bolt and takes one round; leaving it
 * requests a reload if a spare exists. The reload state then starts the bow's delayed nocking,
 * which loads one round and refreshes the model. Handlers are bound while the weapon is enabled.
 */
using Fallow.Engine.Animation;
using Fallow.Engine.Scene;
using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game;

/// A crossbow: a bow that reloads by the player's reload or by itself straight after a shot, and zooms.
public class Crossbow : Bow, IReloadableWeapon, IZoomableWeapon
{
    [Transient] public bool isZoomed;
    Action? m_OnExitReload, m_OnExitFire;
    AmmoHolder.OnAmmoAmountChangedHandler? m_OnAmmoChanged;
    Action<AmmoItem>? m_OnUnloaded;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateArrow();
        BindMagazine(true);
        var events = EventManager.Instance;
        events.OnExitReloadState += m_OnExitReload ??= OnExitReloadState;
        events.OnExitFireState += m_OnExitFire ??= OnExitFireState;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        BindMagazine(false);
        var events = EventManager.Instance;
        events.OnExitReloadState -= m_OnExitReload;
        events.OnExitFireState -= m_OnExitFire;
    }

    // The magazine's count and the item's unload, each listened to once however often the weapon is enabled.
    void BindMagazine(bool bind)
    {
        if (holder is null || weapon is null) return;
        // Kept in a field because the removal below needs the same delegate that was added.
        m_OnAmmoChanged ??= (_, _) => UpdateArrow();
        m_OnUnloaded ??= OnUnloaded;
        // Removing a handler that is not attached does nothing, so enabling and initialising can
        // both bind without doubling it.
        holder.OnAmmoAmountChanged -= m_OnAmmoChanged;
        weapon.OnUnload -= m_OnUnloaded;
        if (!bind) return;
        holder.OnAmmoAmountChanged += m_OnAmmoChanged;
        weapon.OnUnload += m_OnUnloaded;
    }

    public override void Initialize(WeaponItem weapon, FPPlayerEventHandler? fpPlayer, FPCamera? fpCamera)
    {
        this.weapon = weapon;
        base.Initialize(weapon, fpPlayer, fpCamera);
        UpdateArrow();
        // Binding on enable does nothing while the item or its holder is still null, so it is
        // repeated here.
        BindMagazine(true);
    }

    void OnUnloaded(AmmoItem rounds)
    {
        if (m_animator != null) m_animator.ResetTrigger(P.ReloadTrigger);
        UpdateArrow();
    }

    /// Shows the bolt while one is loaded, and tells the animator.
    public override void UpdateArrow()
    {
        // Unlike the bow, spare ammunition does not count: with 0 loaded and 4 spare the bolt
        // stays hidden.
        if (arrow == null || holder is null) return;
        arrow.Object.SetActive(holder.Ammo > 0);
        if (m_animator != null && m_animator.HasParameter(P.HasArrowHash)) m_animator.SetBool(P.HasArrowHash, holder.Ammo != 0);
    }

    /// <summary>
    /// Only an empty crossbow reloads: 0 loaded with 1 spare passes, 1 loaded with 5 spare does
    /// not.
    /// </summary>
    public bool CanReload() => holder is not null && holder.PlayerAmmo.Count >= 1 && holder.Ammo == 0;

    public void Reload()
    {
        UpdateReloadingSpeed();
        if (CanReload() && m_animator != null) m_animator.SetTrigger(P.ReloadTrigger);
    }

    public override void OnEnterReloadState(AnimatorStateInfo state)
    {
        base.OnEnterReloadState(state);
        if (fpPlayer != null) fpPlayer.Reload.Active = true;
    }

    void OnExitReloadState()
    {
        if (fpPlayer != null) fpPlayer.Reload.Active = false;
    }

    public override void OnEnterFireState(AnimatorStateInfo state)
    {
        base.OnEnterFireState(state);
        // Drops a reload request still pending from before the shot; leaving the fire state
        // decides afresh.
        if (m_animator != null) m_animator.ResetTrigger(P.ReloadTrigger);
    }

    /// Straight after the shot, a reload when a bolt can go in.
    public virtual void OnExitFireState()
    {
        if (CanReload()) Reload();
        else if (m_animator != null) m_animator.ResetTrigger(P.ReloadTrigger);
    }

    public override void DoReload()
    {
        if (holder is not null) holder.ReloadAmmo(1);
    }

    public void Zoom(bool state)
    {
        var aim = Get<ProceduralAimHandler>();
        if (aim != null) aim.SetAimState(state);
        // Changes at once, without waiting for the animator's zoom state as firearms do.
        isZoomed = state;
        SetZoomTrigger(state);
    }

    public bool IsZoomed => isZoomed;
}
