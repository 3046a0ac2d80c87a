using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A thrown grenade: it flies a 45° arc to its target point, warns the characters near where it lands so that
/// they run, and after its fuse leaves its explosion.
public class GrenadeScript : Behaviour, IContactListener
{
    public float timeTilExplode = 3;
    public SceneObject? explosion;
    [Transient] public Vector3 target;
    public float warningRadius = 7;
    public float timeUntilWarningCanBeGiven = 1;
    [Transient] public bool hasTarget;
    /// Obstacles that shield a character from the warning.
    public LayerMask layerMask = new(1 << zu_Layer.Default);
    [Transient] public bool warned, canBeWarnedYet;
    [Transient] public RigidBody? myRigidBody;
    /// Added to the warning radius to give the distance the warned run.
    public float runAwayBuffer = 3;

    RigidBody? Body => myRigidBody == null ? null : myRigidBody;

    protected override void OnWake()
    {
        myRigidBody = Get<RigidBody>();
        // Held in the hand until thrown.
        if (Body != null) Body!.UseGravity = false;
    }

    public void SetTarget(Vector3 point)
    {
        target = point;
        hasTarget = true;
        var d = point - Transform.Position;
        if (d.LengthSquared() > 1e-10f) Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(d));
        if (Body != null) Body!.UseGravity = true;
        Go();
    }

    /// The speed a 45° launch needs to land on the point, with the flight time.
    public static float LaunchSpeed(Vector3 from, Vector3 to, float gravityY, out float flightTime)
    {
        float d = new Vector2(to.X - from.X, to.Z - from.Z).Length();
        float dy = to.Y - from.Y;
        flightTime = MathF.Sqrt(MathF.Abs(dy - d) / (-0.5f * gravityY));
        return flightTime > 0 ? d / flightTime * 1.414f : 0;
    }

    public void Go()
    {
        float v = hasTarget ? LaunchSpeed(Transform.Position, target, Physics.Gravity.Y, out _) : 0;
        if (!float.IsFinite(v)) v = 0;
        Transform.Rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 4);
        if (Body != null) Body!.AddForce(Transform.Forward * v, ForceMode.VelocityChange);
        StartRoutine(Fuse());
        StartRoutine(WarningDelay());
    }

    IEnumerator Fuse()
    {
        yield return Wait.Seconds(timeTilExplode);
        DetonateGrenade();
    }

    IEnumerator WarningDelay()
    {
        yield return Wait.Seconds(timeUntilWarningCanBeGiven);
        canBeWarnedYet = true;
    }

    void IContactListener.ContactBegan(Contact contact)
    {
        if (canBeWarnedYet) Warn();
    }

    /// Once: every registered character within the warning radius with a clear line to the grenade runs.
    public void Warn()
    {
        if (warned) return;
        warned = true;
        var controller = ControllerScript.CurrentController;
        if (controller == null) return;
        float r2 = warningRadius * warningRadius;
        var at = Transform.Position;
        foreach (var t in controller!.GetCurrentTargets().ToArray())
        {
            if (t.transform == null || t.targetScript == null) continue;
            var p = t.transform.Position;
            if ((p - at).LengthSquared() >= r2) continue;
            // The grenade's own collider does not shield it.
            if (Physics.Linecast(p, at, out var block, layerMask.Value, TriggerRule.Ignore) && block.Collider.Object != Object) continue;
            t.targetScript.WarnOfGrenade(Transform, warningRadius + runAwayBuffer);
        }
    }

    public void DetonateGrenade()
    {
        if (explosion == null) Log.Warning("No explosion object assigned to grenade!");
        else EngineObject.Spawn(explosion!, Transform.Position, Transform.Rotation);
        Destroy(Object);
    }
}

/// An explosion: it damages every collider in its radius that nothing shields, less with distance, pushes
/// the bodies it hit a frame later, and goes after its lifetime.
public class ExplosionScript : Behaviour
{
    public string damageMethodName = "Damage";
    public float explosionRadius = 5;
    public float explosionPower = 10, upwardsPower = 10;
    public float damage = 200;
    /// Obstacles that shield colliders.
    public LayerMask layerMask = new(1 << zu_Layer.Default);
    public float explosionTime = 5;
    /// Damage falls from full at the centre to none at the edge.
    public bool scaleDamageByDistance = true;
    public bool shouldDoSingleHitboxDamage;

    protected override void OnStart() => StartRoutine(Go());

    /// The damage at a distance from the centre.
    public float DamageAt(float distance) =>
        scaleDamageByDistance ? Math.Max(0, damage * (1 - distance / explosionRadius)) : damage;

    public IEnumerator Go()
    {
        var centre = Transform.Position;
        var hits = Physics.OverlapSphere(centre, explosionRadius, -1, TriggerRule.Ignore);
        var bodies = new List<RigidBody>();
        var healths = new HashSet<IDamagable>();
        string message = shouldDoSingleHitboxDamage ? "SingleHitBoxDamage" : damageMethodName;
        foreach (var c in hits)
        {
            if (c == null) continue;
            var at = c.Transform.Position;
            // The collider's own surface does not shield it.
            if (Physics.Linecast(centre, at, out var block, layerMask.Value, TriggerRule.Ignore) && block.Collider != c) continue;
            float amount = DamageAt(Vector3.Distance(centre, at));
            // Hit boxes and barrels answer the message; other health (the player, props) takes the blast once.
            var health = c.Object.GetInParents<IDamagable>();
            if (health == null || health is HitBox || health is ExplosiveBarrelScript) c.Object.Message(message, amount);
            else if (healths.Add(health!)) health!.Damage(amount, Transform, DamageInfo.DamageType.Explosion, null);
            var body = c.AttachedRigidBody;
            if (body != null && !bodies.Contains(body!)) bodies.Add(body!);
        }
        yield return Wait.NextFrame;
        foreach (var body in bodies)
            if (body != null) body.AddExplosionForce(explosionPower, centre, explosionRadius, upwardsPower, ForceMode.Impulse);
        yield return Wait.Seconds(explosionTime);
        Destroy(Object);
    }
}

/// A barrel that explodes once when its health falls below 0.
public class ExplosiveBarrelScript : Behaviour, IDamagable
{
    public float health = 50;
    public SceneObject? explosion;
    [Transient] public bool exploded;

    public bool IsDead => exploded;

    public void Damage(float amount)
    {
        health -= amount;
        if (health < 0 && !exploded) Detonate();
    }

    public void SingleHitBoxDamage(float amount) => Damage(amount);

    void IDamagable.Damage(float amount, Transform? source, DamageInfo.DamageType type, TargetScript? provider) => Damage(amount);

    public void Detonate()
    {
        exploded = true;
        if (explosion != null) EngineObject.Spawn(explosion!, Transform.Position, Transform.Rotation);
        Destroy(Object);
    }
}
