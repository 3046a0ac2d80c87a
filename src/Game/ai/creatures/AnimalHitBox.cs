using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game;

/// A damageable collider of a creature: it scales what hits it and hands it to the creature's health.
public class AnimalHitBox : Behaviour, IDamagable, IFlameInteractionHandler, ITargetProvider
{
    /// Flame damage per contact by the flame's temperature.
    public Curve damageOverTemperature = Curve.Linear(0, 0, 1000, 5);
    /// Multiplies explosion damage.
    public float explosionDamageScaler = 15;
    /// Multiplies every damage on this collider.
    public float damageScaller = 1;

    AnimalHealth? health;
    TargetScript? target;

    public float DamageScaller => damageScaller;

    protected override void OnEnabled() => health = GetInParents<AnimalHealth>(includeInactive: true);

    public TargetScript? Target
    {
        get
        {
            if (target == null) target = GetInParents<TargetScript>(includeInactive: true);
            return target == null ? null : target;
        }
    }

    public bool IsDead => health != null && health!.IsDead;

    public void Damage(float amount, Transform? source, DamageInfo.DamageType type, TargetScript? provider)
    {
        if (health == null) return;
        float scale = type == DamageInfo.DamageType.Explosion ? explosionDamageScaler * damageScaller : damageScaller;
        health!.DealDamage(amount * scale, provider);
    }

    public void Interact(Flame flame, Sensors.DamageSensorDataProvider? dataProvider)
    {
        var source = dataProvider == null ? null : dataProvider!.Transform;
        var attacker = dataProvider == null ? null : dataProvider!.Get<TargetScript>();
        Damage(damageOverTemperature.Evaluate(flame.Temperature), source, DamageInfo.DamageType.Heat, attacker);
    }
}
