/*
 * Every damage entry point drains one health pool, and the hit that takes it below zero spawns the
 * explosion and destroys the barrel.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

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
        // Exactly 0 still stands: 50 damage on 50 health does not detonate.
        if (health < 0 && !exploded) Detonate();
    }

    /// <summary>
    /// Reached by name from `ExplosionScript` when its `shouldDoSingleHitboxDamage` is set.
    /// </summary>
    public void SingleHitBoxDamage(float amount) => Damage(amount);

    void IDamagable.Damage(float amount, Transform? source, DamageInfo.DamageType type, TargetScript? provider) => Damage(amount);

    public void Detonate()
    {
        exploded = true;
        if (explosion != null) EngineObject.Spawn(explosion!, Transform.Position, Transform.Rotation);
        Destroy(Object);
    }
}
