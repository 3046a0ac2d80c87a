using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A body part of an AI character that takes hits. This least form hands the damage, scaled by the part's
/// factor, to the character's health above it; the tactical AI completes it.
public class HitBox : Behaviour
{
    /// Damage factor of the body part.
    public float damageFactor = 1;

    /// Hands the damage to the character's health; the force and direction are for the character's reaction.
    public void ApplyDamage(float damage, float force, Vector3 dir, TargetScript? target)
    {
        var parent = Transform.Parent;
        var health = parent == null ? null : parent.Object.GetInParents<IDamagable>(true);
        if (health is not null) health.Damage(damage * damageFactor, Transform, DamageInfo.DamageType.Physical, target);
    }
}
