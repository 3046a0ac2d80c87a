using System.Collections;
using System.Numerics;
using Fallow.Engine.Animation;
using Fallow.Engine.Audio;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game;

/// The flamethrower: while the trigger is held and fuel remains it plays its flame particle systems and a looping
/// sound, burns one unit at once and one every half second, and keeps the flame out of walls. The particles do
/// the damage (see Flame). An empty tank stops it, and it reloads by itself when fuel is carried.
public class LightFlamer : Weapon, IReloadableWeapon
{
    [Transient] public Routine? consumption;
    [Transient] public Routine? fire;
    /// Metres: the crosshair's automatic fire uses it.
    public float autoFireRange = 15;
    /// Rear and front end of the nozzle probe.
    public Transform? startRaycastPosition;
    public Transform? endRaycastPosition;
    /// The object that carries the flame particle systems.
    public Transform? flamePosition;
    /// Where the flame goes while the nozzle is blocked.
    public Transform? shiftedFlamePosition;
    [Transient] public Vector3 initialFlamePosition;
    [Transient] public Quaternion initialFlameRotation = Quaternion.Identity;
    public SoundSource? flameSound;
    public SoundSource? emptySound;
    /// Seconds between two fuel units.
    public float consumptionDelayValue = 0.5f;
    Wait? consumptionDelay;
    public List<ParticleSystem?> shootingSystems = new();

    Action<AnimatorStateInfo>? m_OnEnterFire, m_OnEnterReload;
    Action? m_OnExitFire, m_OnExitReload;

    public override float EffectiveDistance => autoFireRange;

    protected override void InitAudio() { }

    protected override void OnStart()
    {
        if (flamePosition == null) return;
        initialFlamePosition = flamePosition.LocalPosition;
        initialFlameRotation = flamePosition.LocalRotation;
    }

    protected override void OnEnabled()
    {
        // One wait, reused by every fuel routine.
        consumptionDelay = Wait.Seconds(consumptionDelayValue);
        base.OnEnabled();
        var events = EventManager.Instance;
        events.OnEnterFireState += m_OnEnterFire ??= _ => SetShootState(true);
        events.OnExitFireState += m_OnExitFire ??= () => SetShootState(false);
        events.OnEnterReloadState += m_OnEnterReload ??= _ => Use(false);
        events.OnExitReloadState += m_OnExitReload ??= OnExitReloadState;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        var events = EventManager.Instance;
        events.OnEnterFireState -= m_OnEnterFire;
        events.OnExitFireState -= m_OnExitFire;
        events.OnEnterReloadState -= m_OnEnterReload;
        events.OnExitReloadState -= m_OnExitReload;
    }

    int Fuel => holder is null ? 0 : holder.Ammo;

    /// The trigger: flames while held and fuel remains; an empty tank clicks.
    public override void Use(bool enable)
    {
        bool state = enable && Fuel > 0;
        if (m_animator != null) m_animator.SetBool(P.FireTrigger, state);
        isUsing = state;
        SetShootState(state);
        if (enable && Fuel <= 0 && emptySound != null) emptySound.Play();
        if (fire != null) { StopRoutine(fire); fire = null; }
        if (state) fire = StartRoutine(Flaming());
    }

    /// Flames, sound and the fuel routine on or off; every start burns one unit at once.
    public void SetShootState(bool state)
    {
        foreach (var system in shootingSystems)
        {
            if (system == null) continue;
            if (state) system.Play();
            else system.Stop();
        }
        if (consumption != null) { StopRoutine(consumption); consumption = null; }
        if (!state)
        {
            if (flameSound != null) flameSound.Stop();
            return;
        }
        consumption = StartRoutine(Consume());
        if (flameSound != null && !flameSound.IsPlayingClip) flameSound.Play();
    }

    IEnumerator Consume()
    {
        while (true)
        {
            if (holder is not null && holder.Ammo > 0) holder.Ammo = holder.Ammo - 1;
            yield return consumptionDelay;
        }
    }

    IEnumerator Flaming()
    {
        while (Fuel > 0)
        {
            PlaceFlame();
            yield return null;
        }
        fire = null;
        Use(false);
        if (CanReload()) Reload();
    }

    /// A nozzle inside an obstacle moves the flame to the shifted point; a free one brings it back.
    public void PlaceFlame()
    {
        if (flamePosition == null || startRaycastPosition == null || endRaycastPosition == null) return;
        if (MeetsShotLayers(startRaycastPosition, endRaycastPosition) && shiftedFlamePosition != null)
        {
            flamePosition.SetPositionAndRotation(shiftedFlamePosition.Position, shiftedFlamePosition.Rotation);
            return;
        }
        flamePosition.LocalPosition = initialFlamePosition;
        flamePosition.LocalRotation = initialFlameRotation;
    }

    void OnExitReloadState()
    {
        if (fpPlayer != null) fpPlayer.Reload.Active = false;
        if (holder is not null) holder.ReloadAllAmmo();
    }

    public void Reload()
    {
        UpdateReloadingSpeed();
        if (m_animator != null) m_animator.SetTrigger(P.ReloadTrigger);
    }

    /// Never with a full tank; with spare fuel, after one fresh look into the inventory if need be.
    public bool CanReload() => MagazineCanReload();

    /// After an unload the tank shows as a percentage.
    public override void UpdateAmmoCountView(AmmoItem ammo)
    {
        if (holder is not null) holder.UpdatePercentageAmmo();
    }
}
