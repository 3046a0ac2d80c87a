using System.Numerics;

namespace Fallow.Game;

/// An axis-aligned box: a centre and a half-size per axis. Plain data, safe to read from any thread.
public readonly record struct FlyBox(Vector3 Center, Vector3 HalfSize)
{
    public Vector3 Min => Center - HalfSize;
    public Vector3 Max => Center + HalfSize;

    /// The point of the box nearest p (p itself inside, boundary included).
    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// Squared distance from p to the nearest point of the box; 0 inside.
    public float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    public bool Contains(Vector3 p) => SqrDistance(p) == 0;

    /// Boxes that only touch intersect too.
    public bool Intersects(FlyBox o)
    {
        Vector3 a = Min, b = Max, c = o.Min, d = o.Max;
        return a.X <= d.X && c.X <= b.X && a.Y <= d.Y && c.Y <= b.Y && a.Z <= d.Z && c.Z <= b.Z;
    }
}
