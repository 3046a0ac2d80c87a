using System.Numerics;

namespace Fallow.Game;

/// Destructible scenery that shots and explosions hit. Shots pass the shot's direction, explosions the zero
/// vector; the events carry the same three values. A component implements `OnDestroyed` explicitly, as its
/// name is also the lifecycle callback of every component.
public interface IDestroyable
{
    Decorations.OnDecorationDestroyed OnDestroyed { get; }
    Decorations.OnDecorationDamageVelmoEvent OnDamage { get; }
    void GetDamage(float damage, Vector3 position, Sensors.DamageSensorDataProvider? dataProvider);
}
