/*
 * Flies a projectile by ray steps. `Init` takes the first `Step` and starts `LifeTimer`; `OnFrame`
 * repeats the step until a ray strikes something, when `hitting` stops the flight and hands the
 * stored `hit` to the `Hit` routine. Homing is set separately through `SetAsHoming`, and coming
 * near the target ends the flight with the effect alone, since damage is dealt only in `Hit`.
 */
using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A moving projectile: each frame a ray over the distance it flies, optional homing, and at a hit damage,
/// an effect and a push. It does nothing until `Init`.
public class BulletScript : Behaviour
{
    public DamageInfo.DamageType damageType = DamageInfo.DamageType.Bullet;
    /// Sent to a struck collider that takes no damage directly.
    public string damageMethodName = "Damage";
    /// Metres per second.
    public float speed = 1000;
    public LayerMask layerMask;
    public float maxLifeTime = 3;
    public float damage = 16;
    public float bulletForce = 100;
    public SceneObject? hitEffect;
    public float hitEffectDestroyTime = 1;
    public string hitEffectTag = "HitBox";
    public SceneObject? missEffect;
    public float missEffectDestroyTime = 1;
    public float timeToDestroyAfterHitting = 0.5f;
    public float homingTrackingSpeed = 3;
    public float minDistToDetonate = 0.5f;
    public string friendlyTag = "";

    [Transient] public RayHit hit;
    [Transient] public Transform? myTransform;
    [Transient] public Transform? target;
    /// <summary>
    /// Square of the detonation distance, so `Step` can compare squared lengths without a root: 0.5
    /// gives 0.25.
    /// </summary>
    [Transient] public float minDistToDetonateSqr;
    [Transient] public TargetScript? creator;

    Transform? creatorTransform;
    bool flying, hitting;

    /// Starts the flight for the creator: one step at once, and the life timer.
    public void Init(TargetScript? by)
    {
        creator = by;
        creatorTransform = by == null ? null : by!.Transform;
        myTransform = Transform;
        flying = true;
        Step();
        StartRoutine(LifeTimer());
    }

    public void SetAsHoming(Transform? homingTarget)
    {
        target = homingTarget;
        minDistToDetonateSqr = minDistToDetonate * minDistToDetonate;
    }

    /// <summary>
    /// Call it after `SetAsHoming`, which overwrites this value from `minDistToDetonate`.
    /// </summary>
    public void SetDistToDetonate(float d) => minDistToDetonateSqr = d * d;

    IEnumerator LifeTimer()
    {
        yield return Wait.Seconds(maxLifeTime);
        if (target != null) LeaveHitEffect();
        Destroy(Object);
    }

    protected override void OnFrame()
    {
        // Once the creator's transform is gone the projectile stops stepping and stays in place
        // until the life timer destroys it.
        if (flying && !hitting && creatorTransform != null) Step();
    }

    void Step()
    {
        // The ray covers the whole step, so a fast projectile can't skip a thin collider: 1000 m/s
        // over 0.02 s tests 20 m.
        float travel = speed * GameTime.Delta;
        if (Physics.Raycast(Transform.Position, Transform.Forward, out var rayHit, travel, layerMask.Value))
        {
            hit = rayHit;
            Transform.Position = rayHit.Point;
            hitting = true;
            StartRoutine(Hit());
            return;
        }
        Transform.Position += Transform.Forward * travel;
        if (target == null) return;
        var toTarget = target!.Position - Transform.Position;
        // Normalising a zero vector would give an invalid rotation. The turn comes after the move,
        // so it steers the next step; 3 at 0.02 s closes 6% of the remaining angle, and the clamp
        // prevents overshoot.
        if (toTarget.LengthSquared() > 1e-8f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(Vector3.Normalize(toTarget)), Math.Clamp(homingTrackingSpeed * GameTime.Delta, 0, 1));
        if (toTarget.LengthSquared() < minDistToDetonateSqr)
        {
            LeaveHitEffect();
            Destroy(Object);
        }
    }

    void LeaveHitEffect()
    {
        if (hitEffect != null) Destroy(Spawn(hitEffect!, Transform.Position, Transform.Rotation), hitEffectDestroyTime);
    }

    IEnumerator Hit()
    {
        var collider = hit.Collider;
        // With no collider the routine ends here, leaving removal to the life timer.
        if (collider == null) yield break;
        var struck = collider.Object;
        // A friendly tag spares only the damage; the effect and the push still follow.
        if (struck.Tag != friendlyTag)
        {
            var receivers = struck.GetAll<IDamagable>();
            if (receivers.Count > 0)
                foreach (var r in receivers) r.Damage(damage, Transform, damageType, creator);
            else struck.Message(damageMethodName, damage);
        }
        if (struck.Tag == hitEffectTag && hitEffect != null)
            Destroy(Spawn(hitEffect!, hit.Point, Transform.Rotation), hitEffectDestroyTime);
        else if (missEffect != null)
            Destroy(Spawn(missEffect!, hit.Point + hit.Normal * 0.01f, Rotations.LookRotation(hit.Normal)), missEffectDestroyTime);
        Enabled = false;
        yield return Wait.NextFrame;
        // Checked again because the struck object may have been destroyed during the frame's wait,
        // for instance by the damage.
        var body = collider == null ? null : collider.AttachedRigidBody;
        if (body != null) body!.AddForceAtPosition(Transform.Forward * bulletForce, hit.Point, ForceMode.Impulse);
        Destroy(Object, timeToDestroyAfterHitting);
    }
}
