using System.Numerics;

namespace Fallow.Engine;

/// A half-line: an origin and a unit direction.
public readonly struct Ray
{
    public Vector3 Origin { get; }
    /// Always of length 1 (forward when made from a zero vector).
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float l = direction.Length();
        Direction = l > 1e-12f && float.IsFinite(l) ? direction / l : Vector3.UnitZ;
    }

    /// The point that far along the ray.
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin}, {Direction})";
}
