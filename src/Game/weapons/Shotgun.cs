using Fallow.Engine.Animation;
using Fallow.Engine.Platform;
using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game;

/// A gun that fires several pellets a shot and reloads shell by shell through its reload loop, or all at once
/// at the end of its reload animation. Firing breaks off a shell-by-shell reload; the shells loaded stay.
public class Shotgun : Firearm, IReloadableWeapon, IZoomableWeapon, IReloadBulletsListener
{
    public enum ShotgunReloadType
    {
        /// Shells are loaded during the reload animation.
        Basic = 0,
        /// Everything is loaded when the reload animation ends.
        Clip = 1,
    }

    /// Sets the animator's "Pump after shoot" when the weapon is enabled and initialised.
    public bool pumpAfterShoot = true;
    public ShotgunReloadType reloadType = ShotgunReloadType.Basic;
    /// Pellets per shot.
    public int roundsCount = 1;
    /// Divisor of the shells taken per shot in the pellet damage; 0 counts as 1.
    public int shootsCount = 1;
    /// Shells taken from the magazine per shot.
    public int bulletsPerShoot = 1;
    public ShotgunAudio audioSound = new();

    Action? m_OnExitReload, m_OnExitFire;
    Action<AnimatorStateInfo>? m_OnEnterFire;

    public override bool IsOneShoot => true;
    protected override bool UsingAccuracyPerk => false;

    protected override void InitAudio() => audioHolder = audioSound;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var events = EventManager.Instance;
        events.OnExitReloadState += m_OnExitReload ??= OnExitReloadState;
        events.OnEnterFireState += m_OnEnterFire ??= OnEnterFireState;
        events.OnExitFireState += m_OnExitFire ??= OnExitFireState;
        ApplyPump();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        var events = EventManager.Instance;
        events.OnExitReloadState -= m_OnExitReload;
        events.OnEnterFireState -= m_OnEnterFire;
        events.OnExitFireState -= m_OnExitFire;
    }

    public override void Initialize(WeaponItem weapon, FPPlayerEventHandler? fpPlayer, FPCamera? fpCamera)
    {
        base.Initialize(weapon, fpPlayer, fpCamera);
        roundsCount = AtLeastOne(roundsCount, nameof(roundsCount), weapon.ModelPath);
        bulletsPerShoot = AtLeastOne(bulletsPerShoot, nameof(bulletsPerShoot), weapon.ModelPath);
        ApplyPump();
    }

    // No pellets would make a shot of infinite damage that hits nothing, and no shells taken (or a negative
    // number) would fire for ever or fill the magazine: the template's value is refused and 1 is used.
    static int AtLeastOne(int count, string field, string? template)
    {
        if (count >= 1) return count;
        Log.Error($"The shotgun template {template} gives {field} {count}: a shot needs at least 1; 1 is used");
        return 1;
    }

    void ApplyPump()
    {
        if (pumpAfterShoot && m_animator != null && m_animator.HasParameter(P.PumpAfterShootHash)) m_animator.SetBool(P.PumpAfterShootHash, true);
    }

    /// The pellet shot: takes up to `bulletsPerShoot` shells and sends `roundsCount` pellets that share the
    /// item's damage. An empty magazine sends and plays nothing.
    public override void OnShoot()
    {
        if (holder is null || weapon is null || holder.Ammo < 1) return;
        int taken = Math.Min(holder.Ammo, bulletsPerShoot);
        holder.Ammo = holder.Ammo - taken;
        float damage = (taken / (float)Math.Max(1, shootsCount)) * (weapon.Damage / roundsCount);
        float spread = Dispersion;
        for (int i = 0; i < roundsCount; i++)
            Use(new Bullet(damage, fireRange, spread, damageModifierOverDistance, maxPenetrationsCount, penetrationPower,
                penetrationPowerOverDistance, forceOverDistance));
        if (flash != null) flash.Show();
        Eject();
        var player = SoundPlayer;
        if (player is not null) player.PlaySound(audioSound.fire, 0, 1);
        if (holder.Ammo < 1) AutoReload();
    }

    /// Starts the reload loop when there are spare shells ("Reload" is a boolean here).
    public override void Reload()
    {
        UpdateReloadingSpeed();
        if (holder is null || PlayerAmmo is not { Count: > 0 } || m_animator == null) return;
        m_animator.SetInteger(P.AmmoToReloadHash, holder.ReloadPossibility);
        m_animator.SetBool(P.ReloadTrigger, true);
    }

    /// One loop of the reload state: loads shells; the loop ends when the magazine is full or no shells are left.
    public void OnReload(int count)
    {
        if (holder is null) return;
        holder.ReloadAmmo(count);
        if (m_animator == null) return;
        int left = holder.ReloadPossibility;
        m_animator.SetInteger(P.AmmoToReloadHash, left);
        m_animator.SetBool(P.ReloadTrigger, left != 0);
    }

    /// Firing breaks off the reload loop.
    public virtual void OnEnterFireState(AnimatorStateInfo state)
    {
        if (m_animator != null) m_animator.SetBool(P.ReloadTrigger, false);
        if (fpPlayer != null && fpPlayer.Reload.Active) fpPlayer.Reload.Active = false;
    }

    void OnExitFireState()
    {
        if (holder is not null && holder.Ammo < 1) AutoReload();
    }

    void OnExitReloadState()
    {
        if (reloadType == ShotgunReloadType.Clip) ReloadClip();
        if (fpPlayer != null) fpPlayer.Reload.Active = false;
        var shellInHand = Get<AmmoVisibilityListener>();
        if (shellInHand != null) shellInHand.HideAmmo();
    }

    /// Loads all that fits and ends the reload.
    public virtual void ReloadClip()
    {
        if (holder is not null) holder.ReloadAllAmmo();
        if (m_animator != null) m_animator.SetBool(P.ReloadTrigger, false);
    }
}
