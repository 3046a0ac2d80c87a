using System.Numerics;

namespace Fallow.Engine;

/// An axis-aligned box: a centre and half-sizes along x, y and z.
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = Vector3.Abs(size) * 0.5f; }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var lo = Vector3.Min(min, max); var hi = Vector3.Max(min, max);
        return new Bounds { Center = (lo + hi) * 0.5f, Extents = (hi - lo) * 0.5f };
    }

    public Vector3 Size { readonly get => Extents * 2; set => Extents = Vector3.Abs(value) * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// Grows to hold the point.
    public void Encapsulate(Vector3 p) => this = FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// Grows to hold the other box.
    public void Encapsulate(Bounds b) => this = FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// Grows by that much on every side (half the amount per side, as a size change).
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds b)
    {
        var d = Vector3.Abs(b.Center - Center);
        var e = Extents + b.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// The point of the box nearest to p (p itself when inside).
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(ClosestPoint(p), p);

    /// The box around this box after a transform (row-vector matrix, point * m).
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds { Center = c, Extents = e };
    }

    /// Whether the ray meets the box; distance is where it enters (0 when it starts inside).
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0;
        float tMin = 0, tMax = float.MaxValue;
        var lo = Min; var hi = Max;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? ray.Origin.X : i == 1 ? ray.Origin.Y : ray.Origin.Z;
            float d = i == 0 ? ray.Direction.X : i == 1 ? ray.Direction.Y : ray.Direction.Z;
            float l = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float h = i == 0 ? hi.X : i == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(d) < 1e-12f) { if (o < l || o > h) return false; continue; }
            float t1 = (l - o) / d, t2 = (h - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1); tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    public readonly bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
