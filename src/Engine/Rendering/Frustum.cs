/*
 * Decides whether a box or sphere may touch a camera's view, rejecting it only when it lies wholly
 * behind one of six inward-facing planes.
 */
using System.Numerics;

namespace Fallow.Engine.Rendering;

/// The six planes of a camera's view, taken from its view-projection matrix (row vectors, depth -1..1).
internal readonly struct Frustum
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;
    // The planes' normals made positive, for a box's reach along each (worked out once, not per box).
    readonly Vector3 a0, a1, a2, a3, a4, a5;

    public Frustum(in Matrix4x4 m)
    {
        // Row vectors make each clip coordinate a dot product with a matrix column, hence columns
        // here.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // -w <= x <= w becomes c4 + c1 >= 0 and c4 - c1 >= 0; y and z likewise.
        p0 = c4 + c1; p1 = c4 - c1; p2 = c4 + c2; p3 = c4 - c2; p4 = c4 + c3; p5 = c4 - c3;
        a0 = Abs(p0); a1 = Abs(p1); a2 = Abs(p2); a3 = Abs(p3); a4 = Abs(p4); a5 = Abs(p5);
    }

    static Vector3 Abs(in Vector4 p) => new(MathF.Abs(p.X), MathF.Abs(p.Y), MathF.Abs(p.Z));

    /// <summary>
    /// Can accept a box outside near a corner, where no single plane excludes it.
    /// </summary>
    public bool Intersects(in Bounds b) =>
        Inside(p0, a0, b) && Inside(p1, a1, b) && Inside(p2, a2, b) && Inside(p3, a3, b) && Inside(p4, a4, b) && Inside(p5, a5, b);

    public bool Intersects(Vector3 centre, float radius) =>
        Inside(p0, centre, radius) && Inside(p1, centre, radius) && Inside(p2, centre, radius) &&
        Inside(p3, centre, radius) && Inside(p4, centre, radius) && Inside(p5, centre, radius);

    static bool Inside(in Vector4 p, in Vector3 a, in Bounds b)
    {
        float d = p.X * b.Center.X + p.Y * b.Center.Y + p.Z * b.Center.Z + p.W;
        // Both d and r scale with the normal's length, so the sign suffices: d = -2, r = 3 passes.
        float r = a.X * b.Extents.X + a.Y * b.Extents.Y + a.Z * b.Extents.Z;
        return d + r >= 0;
    }

    static bool Inside(in Vector4 p, Vector3 c, float radius)
    {
        // Planes aren't normalised, so the radius is scaled to match d: length 2, radius 3 allows
        // d down to -6.
        float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        return d + radius * len >= 0;
    }
}
