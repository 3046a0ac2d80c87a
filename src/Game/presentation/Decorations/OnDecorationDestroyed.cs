using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Decorations;

/// A designer hook raised when a decoration is destroyed: the damage, the hit's vector and the attacker's
/// damage-sensor marker (may be absent).
public sealed class OnDecorationDestroyed : Hook<float, Vector3, Sensors.DamageSensorDataProvider?> { }

/// A designer hook raised when a decoration takes damage, with the same three values.
public sealed class OnDecorationDamageVelmoEvent : Hook<float, Vector3, Sensors.DamageSensorDataProvider?> { }
