using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game;

/// Every gun the player holds. One "Shoot" event of the fire animation makes one shot: a Bullet built from the
/// item's values, the weapon's settings and the player's skills, raised on the event hub for resolution, with
/// the muzzle flash, a shell, the fire sound and one round taken. It also chooses the shot's origin, shakes the
/// camera, answers whether it can fire and reload, clicks when empty, zooms through the animator and reloads
/// by itself when the magazine runs dry.
public abstract class Firearm : Weapon, IReloadableWeapon, IConditionalUsageWeapon, IEjector, IFireEmptyHandler
{
    static readonly List<ProceduralAimHandler> aimHandlers = new();
    static readonly int FireRateHash = AnimationHash.Of("FireRate");

    protected readonly List<ShootSoundOverrider> shootSoundOverriders = new();
    /// Metres of the probe from the camera that makes a shot leave from the camera.
    public float cameraHitDistance = 4.5f;
    /// Divisor of the dispersion while zoomed.
    public float zoomedAccuracyScaler = 2;
    /// Divisor of the dispersion while not zoomed.
    public float normalAccurasyScaler = 1;
    public float additionalDamage;
    public int maxPenetrationsCount = 1;
    public float penetrationPower = 50;
    /// Over distance divided by range.
    public Curve penetrationPowerOverDistance = Curve.Linear(0, 1, 1, 0);
    public Curve damageModifierOverDistance = Curve.Linear(0, 1, 1, 1);
    public Curve forceOverDistance = Curve.Linear(0, 20, 1, 5);
    /// Rear end of the barrel probe.
    public Transform? gunRaycastStart;
    /// Front end of the barrel probe.
    public Transform? gunRaycastEnd;
    /// Metres.
    public float fireRange = 100;
    /// Size of the random camera push per shot.
    public float cameraShakeFactor = 0.1f;
    public AmmoShell ammoShell = new();
    public MuzzleFlash? flash;
    /// The animator's "FireRate"; the item's fire rate times 0.1 once initialised.
    public float fireRate = 1;
    /// The muzzle: origin and direction of shots that do not leave from the camera.
    public Transform? shootingPlace;
    /// The weapon's own spread, added to the spread from the item's accuracy.
    public float dispersion;
    protected bool isZoomed;

    Action? m_OnEnterZoom, m_OnExitZoom;
    Action<AnimatorStateInfo>? m_OnEnterReload;

    public override float EffectiveDistance => fireRange;
    public float FireRange => fireRange;

    /// Whether one press fires one shot.
    public abstract bool IsOneShoot { get; }

    /// True between the animator entering and leaving its zoom state. Setting a different value asks the
    /// animator to zoom.
    public virtual bool IsZoomed
    {
        get => isZoomed;
        set { if (value != isZoomed) Zoom(value); }
    }

    protected virtual bool UsingAccuracyPerk => true;

    /// The accuracy perk's factor at the player's "accuracy" level; 1 without the perk or a skills holder.
    public float AccuracyFactor
    {
        get
        {
            var skills = UsingAccuracyPerk ? Skills : null;
            return skills == null ? 1f : skills!.Factor("accuracy", static (p, l) => p.accuracy[l]);
        }
    }

    /// The weaponer perk's factor at the player's "weapon_usage" level; 1 without a skills holder.
    public float DamageFactor
    {
        get
        {
            var skills = Skills;
            return skills == null ? 1f : skills!.Factor("weapon_usage", static (p, l) => p.weaponer[l]);
        }
    }

    /// The spread: the item's accuracy gives up to 0.1, plus the weapon's own, never below 0; less while zoomed.
    public float Dispersion
    {
        get
        {
            float accuracy = weapon is null ? 100 : weapon.Accuracy;
            float spread = MathF.Max(0, Math.Clamp((100 - accuracy) * 0.01f, 0, 1) * 0.1f + dispersion);
            return this is IZoomableWeapon zoomable && zoomable.IsZoomed ? spread / zoomedAccuracyScaler : spread / normalAccurasyScaler;
        }
    }

    /// The player's matching ammunition.
    public AmmoItem? PlayerAmmo => holder?.PlayerAmmo;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var events = EventManager.Instance;
        events.OnEnterZoomState += m_OnEnterZoom ??= OnEnterZoomState;
        events.OnExitZoomState += m_OnExitZoom ??= OnExitZoomState;
        events.OnEnterReloadState += m_OnEnterReload ??= OnEnterReloadState;
        if (m_animator != null && m_animator.HasParameter(P.IsOneShotWeapon)) m_animator.SetBool(P.IsOneShotWeapon, IsOneShoot);
    }

    protected override void OnDisabled()
    {
        if (this is IZoomableWeapon && isZoomed) Zoom(false);
        base.OnDisabled();
        var events = EventManager.Instance;
        events.OnEnterZoomState -= m_OnEnterZoom;
        events.OnExitZoomState -= m_OnExitZoom;
        events.OnEnterReloadState -= m_OnEnterReload;
    }

    protected override void OnStart()
    {
        var root = Transform.Root.Object;
        ammoShell.Init(root.Get<CharacterController>());
    }

    void OnEnterZoomState() => SetZoomState(true);
    void OnExitZoomState() => SetZoomState(false);

    void SetZoomState(bool zoomed)
    {
        isZoomed = zoomed;
        aimHandlers.Clear();
        Object.CollectInChildren(aimHandlers, false);
        foreach (var handler in aimHandlers)
            if (handler != null) handler.SetAimState(zoomed);
        aimHandlers.Clear();
    }

    // Entering the reload state clears a misfire.
    void OnEnterReloadState(AnimatorStateInfo state) => hadMissfire = false;

    public override void Retrieve(bool playSound)
    {
        base.Retrieve(playSound);
        if (m_animator != null) m_animator.SetFloat(FireRateHash, fireRate);
    }

    public override void Initialize(WeaponItem weapon, FPPlayerEventHandler? fpPlayer, FPCamera? fpCamera)
    {
        base.Initialize(weapon, fpPlayer, fpCamera);
        if (weapon.FireRate > 0) fireRate = weapon.FireRate * 0.1f;
        if (m_animator != null) m_animator.SetFloat(FireRateHash, fireRate);
    }

    // ---- shooting

    /// The entry of the fire animation's "Shoot" event.
    public void Shoot() => OnShoot();

    /// One shot: nothing from an empty magazine.
    public virtual void OnShoot()
    {
        if (holder is null || weapon is null || holder.Ammo < 1) return;
        var bullet = new Bullet(weapon.Damage * DamageFactor + additionalDamage, fireRange, Dispersion * AccuracyFactor,
            damageModifierOverDistance, maxPenetrationsCount, penetrationPower, penetrationPowerOverDistance, forceOverDistance);
        Use(bullet);
        if (flash != null) flash!.Show();
        Eject();
        var clip = shootSoundOverriders.Count > 0 ? shootSoundOverriders[^1].Clip : audioHolder?.fire;
        var player = SoundPlayer;
        if (player is not null) player.PlaySound(clip, 0, 1);
        holder.Ammo = holder.Ammo - 1;
        if (holder.Ammo <= 0 && m_animator != null) m_animator.SetBool(P.FireTrigger, false);
    }

    /// Sends one bullet from the camera or the muzzle; nothing when nobody resolves bullets.
    public virtual void Use(Bullet bullet)
    {
        var fire = EventManager.Instance.OnFireBullet;
        if (fire == null) return;
        var origin = ShouldShootFromCamera && FPCamera != null ? FPCamera!.Transform : shootingPlace != null ? shootingPlace! : Transform;
        fire(bullet, origin);
        if (this is not IZoomableWeapon || (isZoomed && cameraShakeFactor > 0)) ShakeWeapon();
    }

    /// Whether the shot leaves from the camera: while zoomed, when something stands close in front of the
    /// camera, or when the barrel is inside an obstacle.
    public bool ShouldShootFromCamera
    {
        get
        {
            if (isZoomed) return true;
            if (FPCamera != null)
            {
                var camera = FPCamera!.Transform;
                if (MeetsShotLayers(camera.Position, camera.Forward, cameraHitDistance)) return true;
            }
            return MeetsShotLayers(gunRaycastStart, gunRaycastEnd);
        }
    }

    /// A random push of the camera's second position spring.
    void ShakeWeapon()
    {
        if (FPCamera == null) return;
        float x, y;
        do
        {
            x = zu_MathUtility.RandomInclusive(-1, 1);
            y = zu_MathUtility.RandomInclusive(-1, 1);
        } while (x * x + y * y > 1);
        FPCamera!.AddForce2(new Vector3(x, y, 0) * cameraShakeFactor);
    }

    /// Ejects one shell.
    public void Eject() => ammoShell.Eject();

    /// The dry click when the magazine is empty.
    public void OnEmptyFire()
    {
        if (holder is null || holder.Ammo >= 1) return;
        var player = SoundPlayer;
        if (player is not null) player.PlaySound(audioHolder?.empty, 0, 1);
    }

    /// An attack may start while the magazine holds rounds.
    public bool CanBeUsed() => weapon is not null && weapon.Ammo is not null && weapon.Ammo.Count > 0;

    /// Whether a reload may start (see MagazineCanReload).
    public virtual bool CanReload() => MagazineCanReload();

    public abstract void Reload();

    /// Asks the player's reload to start; when it can't, the zoom and the attack stop, so a held trigger does not
    /// keep the weapon trying.
    public void AutoReload()
    {
        var bus = fpPlayer;
        if (bus == null || bus!.Reload.TryStart()) return;
        if (bus.Zoom.Active) bus.Zoom.Stop();
        if (bus.Attack.Active) bus.Attack.Stop();
    }

    /// Asks the animator to zoom in or out; the zoom itself follows when it reaches its zoom state.
    public virtual void Zoom(bool enable) => SetZoomTrigger(enable);

    // ---- what both kinds of magazine gun do at the ends of their fire and reload animations

    Action? m_FireEnd, m_ReloadEnd;

    /// Binds (true) or unbinds the kind's handlers of the fire and reload animations' ends.
    protected void BindStateEnds(bool bind, Action fireEnd, Action reloadEnd)
    {
        var events = EventManager.Instance;
        if (bind)
        {
            events.OnExitFireState += m_FireEnd ??= fireEnd;
            events.OnExitReloadState += m_ReloadEnd ??= reloadEnd;
            return;
        }
        events.OnExitFireState -= m_FireEnd;
        events.OnExitReloadState -= m_ReloadEnd;
    }

    /// The start of a reload: the reload speed, the animator's "Reload" and the player's reload activity.
    protected void StartReload()
    {
        UpdateReloadingSpeed();
        if (m_animator != null) m_animator.SetTrigger(P.ReloadTrigger);
        if (fpPlayer != null) fpPlayer!.Reload.Active = true;
    }

    /// The end of the reload animation: the magazine takes all it can and a held trigger fires again.
    protected void FinishReload()
    {
        if (holder is not null) holder.ReloadAllAmmo();
        if (fpPlayer != null) fpPlayer!.Reload.Active = false;
        if (isUsing) Use(true);
    }

    // ---- designer hooks

    public void ChangeAdditionalDamage(float amount) => additionalDamage += amount;
    public void ChangeAdditionalFireRange(float amount) => fireRange += amount;
    public void ChangeAdditionalDispersion(float amount) => dispersion += amount;

    public void RegisterShootSoundOverrider(ShootSoundOverrider overrider) => shootSoundOverriders.Add(overrider);
    public void UnregisterShootSoundOverrider(ShootSoundOverrider overrider) => shootSoundOverriders.Remove(overrider);
}
