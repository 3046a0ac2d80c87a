using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Decorations;

/// A destructible object of the world: takes damage down to destruction, reporting both.
public class Destructable : Behaviour, IDestroyable
{
    /// Full health; the object counts as destroyed from 0.01 % of it down.
    public float health = 100;
    public OnDecorationDamageVelmoEvent onDamage = new();
    public OnDecorationDestroyed onDestroyed = new();

    float healthAmount = float.NaN;
    bool destroyed;

    public float HealthAmount
    {
        get => float.IsNaN(healthAmount) ? health : healthAmount;
        set => healthAmount = Math.Clamp(value, 0, health);
    }

    public bool IsBroken => destroyed;
    public OnDecorationDamageVelmoEvent OnDamage => onDamage;
    OnDecorationDestroyed IDestroyable.OnDestroyed => onDestroyed;

    public void GetDamage(float damage, Vector3 position, Sensors.DamageSensorDataProvider? dataProvider)
    {
        if (destroyed || damage <= 0 || float.IsNaN(damage)) return;
        HealthAmount -= damage;
        var provider = dataProvider == null ? null : dataProvider;
        onDamage.Invoke(damage, position, provider);
        if (HealthAmount > health * 0.0001f) return;
        destroyed = true;
        onDestroyed.Invoke(damage, position, provider);
    }
}
