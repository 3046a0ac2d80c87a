using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// A designer hook that passes the hit record of a shot.
public sealed class SFXHitEvent : Hook<RayHit> { }

/// A designer hook raised once per shot segment: start, direction, distance and whether it is a continuation.
public sealed class ShootingEvent : Hook<Vector3, Vector3, float, bool> { }
