using System.Collections;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.SFX;

namespace Fallow.Game.Turret;

/// A turret's gun: while enabled, it fires `bulletInfo` at its provider's target `shootingRate` times a second
/// (at most once a frame) whenever the target lies within the bullet's range and within `startShootingAngle`
/// of the barrel's axis. Shots are credited to the turret's own AI target.
public class StationaryGun : Behaviour
{
    /// Degrees: half-angle of the cone in front of `shootingPosition` inside which the gun fires.
    public float startShootingAngle = 15;
    /// Invoked when the gun starts firing at a target.
    public Hook onStartShooting = new();
    /// Invoked for every segment of every shot (tracers and effects hang here).
    public ShootingEvent onShoot = new();
    /// Invoked when the gun stops firing because the target left its range or cone.
    public Hook onStopShooting = new();
    /// The shot fired each time.
    public Bullet bulletInfo;
    /// Metres: how far the shots are heard.
    public float shootingSoundRadius = 15;
    /// Shots per second; never below 0.001. The default fires every frame: templates set their own.
    public float shootingRate = 100;
    /// The muzzle: origin and aim direction (its forward axis) of the shots; the gun's own transform when unset.
    public Transform? shootingPosition;
    /// Layers the shots can hit.
    public LayerMask shootingMask;
    /// Whether the shots hit trigger colliders.
    public TriggerRule triggerInteration = TriggerRule.Ignore;
    /// Set by a step with the target within reach, cleared by a step with it out of reach.
    [Transient] public bool isShooting;

    const float MinRate = 0.001f;

    TurretTargetProvider? targetProvider;
    TargetScript? aiTargetProvider;
    MakeShootEvent? m_OnShoot;
    bool wasFiring;

    /// The first target provider on the gun's object or below it.
    public TurretTargetProvider? TargetProvider
    {
        get
        {
            if (targetProvider == null) targetProvider = GetInChildren<TurretTargetProvider>();
            return targetProvider == null ? null : targetProvider;
        }
    }

    /// The turret's own AI target: the first on the gun's object or above it.
    public TargetScript? AITargetProvider
    {
        get
        {
            if (aiTargetProvider == null) aiTargetProvider = GetInParents<TargetScript>();
            return aiTargetProvider == null ? null : aiTargetProvider;
        }
    }

    /// Fires one shot from the muzzle.
    public virtual void Shoot()
        => HitHelper.MakeShoot(bulletInfo, Muzzle, shootingMask, triggerInteration, m_OnShoot ??= RaiseShoot, null,
            shootingSoundRadius, AITargetProvider);

    void RaiseShoot(Vector3 origin, Vector3 direction, float distance, bool isSecondary)
        => onShoot.Invoke(origin, direction, distance, isSecondary);

    Transform Muzzle => shootingPosition == null ? Transform : shootingPosition!;

    // Disabling the gun stops its routine (the engine does so only with the object); enabling starts afresh.
    protected override void OnEnabled() => StartRoutine(Firing());

    protected override void OnDisabled() => StopAllRoutines();

    IEnumerator Firing()
    {
        if (shootingPosition == null) shootingPosition = Transform;
        wasFiring = false;
        var wait = Wait.Seconds(1f / MathF.Max(MinRate, shootingRate));
        while (true)
        {
            FiringStep();
            yield return wait;
        }
    }

    void FiringStep()
    {
        if (!Enabled) return;
        var provider = TargetProvider;
        if (provider == null) return;
        var target = provider!.GetNearestTarget();
        if (target == null) return;
        if (InReach(target!.GetShiftedPosition()))
        {
            isShooting = true;
            if (!wasFiring) onStartShooting.Invoke();
            wasFiring = true;
            Shoot();
        }
        else
        {
            isShooting = false;
            if (!wasFiring) return;
            wasFiring = false;
            onStopShooting.Invoke();
        }
    }

    /// Whether a point lies within the bullet's range and the firing cone. A point exactly at the range or at
    /// the cone's edge is within reach; the comparisons allow for the rounding of the positions.
    public bool InReach(Vector3 point)
    {
        var muzzle = Muzzle;
        var difference = point - muzzle.Position;
        float range = bulletInfo.fireRange;
        float length2 = difference.LengthSquared();
        if (length2 > range * range * (1 + 1e-5f)) return false;
        if (length2 < 1e-12f) return true;
        float cos = Vector3.Dot(difference, muzzle.Forward) / MathF.Sqrt(length2);
        return cos >= MathF.Cos(startShootingAngle * Rotations.Deg2Rad) - 1e-6f;
    }
}
