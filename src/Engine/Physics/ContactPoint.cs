using System.Numerics;

namespace Fallow.Engine.Physics;

/// One point of a contact between two colliders.
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
