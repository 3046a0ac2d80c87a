using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Anything with hit points that takes damage: health components, hit boxes, destructible decorations.
public interface IDamagable
{
    /// Takes `amount` dealt by `source`; `provider` is the attacker's AI target, absent when nobody is known.
    void Damage(float amount, Transform? source, DamageInfo.DamageType type, Drelmak.TargetScript? provider);

    bool IsDead { get; }
}
