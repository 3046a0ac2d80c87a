using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Scene;
using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game;

/// The rocket launcher: one rocket at a time, no Bullet. Entering the fire state launches a copy of the rocket
/// that sits in the tube; a tube pushed into an obstacle bursts the rocket at once at a point near the launcher.
/// It reloads at once, one rocket per reload, shows the rocket only while loaded, and zooms through its animator.
public class RPG : Weapon, IZoomableWeapon, IReloadableWeapon, IOnActivateBulletHandler, IUnloadHandler
{
    /// Rear end of the tube probe.
    public Transform? raycastStart;
    /// Front end of the tube probe.
    public Transform? raycastEnd;
    /// Where the rocket bursts when the tube is blocked.
    public Transform? failExplosionPosition;
    /// The rocket in the tube, found among the children at initialisation.
    [Transient] public RPGRocket? rocket;
    [Transient] public bool isZoomed;

    Action<AnimatorStateInfo>? m_OnEnterFire;

    public override float EffectiveDistance => 0;

    protected override void InitAudio() { }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        EventManager.Instance.OnEnterFireState += m_OnEnterFire ??= OnEnterFireState;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        EventManager.Instance.OnEnterFireState -= m_OnEnterFire;
    }

    public override void Initialize(WeaponItem weapon, FPPlayerEventHandler? fpPlayer, FPCamera? fpCamera)
    {
        base.Initialize(weapon, fpPlayer, fpCamera);
        var found = Object.GetInChildren<RPGRocket>(true);
        rocket = found == null ? null : found;
        if (rocket != null) rocket.Object.SetActive(holder is not null && holder.Ammo > 0);
    }

    public void Zoom(bool state)
    {
        SetZoomTrigger(state);
        var aim = Get<ProceduralAimHandler>();
        if (aim != null) aim.SetAimState(state);
        isZoomed = state;
    }

    public bool IsZoomed => isZoomed;

    /// Never with a full tube; with a spare rocket, after one fresh look into the inventory if need be. A
    /// refusal while zoomed ends the zoom.
    public bool CanReload() => MagazineCanReload();

    /// The rocket goes into the tube at once; the reload animation only shows it.
    public void Reload()
    {
        UpdateReloadingSpeed();
        if (fpPlayer != null) fpPlayer.Reload.Active = true;
        if (m_animator != null) m_animator.SetTrigger(P.ReloadTrigger);
        if (holder is not null) holder.ReloadAmmo(1);
        if (fpPlayer != null) fpPlayer.Reload.Active = false;
    }

    /// Shows the rocket after `delay` game seconds (the reload animation's call).
    public void Activate(int index, float delay) => StartRoutine(ShowRocket(delay));

    IEnumerator ShowRocket(float delay)
    {
        yield return Wait.Seconds(delay);
        if (rocket != null) rocket.Object.SetActive(true);
    }

    public void OnUnload()
    {
        if (rocket != null) rocket.Object.SetActive(false);
    }

    /// Whether the tube is inside an obstacle: the probe from its rear to its front end meets something the
    /// player's shots can hit.
    public bool IsPenetrated
    {
        get => MeetsShotLayers(raycastStart, raycastEnd);
    }

    /// The launch, as the fire state is entered. An empty tube launches nothing: the animator may come back to
    /// its fire state after the last rocket left.
    void OnEnterFireState(AnimatorStateInfo state)
    {
        if (rocket == null || holder is null || holder.Ammo < 1) return;
        holder.Ammo = holder.Ammo - 1;
        rocket.Shoot(IsPenetrated, failExplosionPosition != null ? failExplosionPosition.Position : rocket.Transform.Position);
        if (holder.Ammo <= 0 && m_animator != null) m_animator.SetBool(P.FireTrigger, false);
    }
}
