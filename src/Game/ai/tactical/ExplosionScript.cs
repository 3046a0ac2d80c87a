using System.Collections;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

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
