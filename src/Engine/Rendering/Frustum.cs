using System.Numerics;

namespace Fallow.Engine.Rendering;

/// The six planes of a camera's view, taken from its view-projection matrix (row vectors, depth -1..1).
internal readonly struct Frustum
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = c4 + c1; p1 = c4 - c1; p2 = c4 + c2; p3 = c4 - c2; p4 = c4 + c3; p5 = c4 - c3;
    }

    public bool Intersects(in Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    public bool Intersects(Vector3 centre, float radius) =>
        Inside(p0, centre, radius) && Inside(p1, centre, radius) && Inside(p2, centre, radius) &&
        Inside(p3, centre, radius) && Inside(p4, centre, radius) && Inside(p5, centre, radius);

    static bool Inside(in Vector4 p, in Bounds b)
    {
        float d = p.X * b.Center.X + p.Y * b.Center.Y + p.Z * b.Center.Z + p.W;
        float r = MathF.Abs(p.X) * b.Extents.X + MathF.Abs(p.Y) * b.Extents.Y + MathF.Abs(p.Z) * b.Extents.Z;
        return d + r >= 0;
    }

    static bool Inside(in Vector4 p, Vector3 c, float radius)
    {
        float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        return d + radius * len >= 0;
    }
}
