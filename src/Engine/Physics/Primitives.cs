using System.Numerics;

namespace Fallow.Engine.Physics;

/// Triangle surfaces of the primitive shapes, for navigation baking and debug drawing.
internal static class Primitives
{
    public static void AppendBox(List<Vector3> v, List<int> idx, Matrix4x4 m, Vector3 c, Vector3 h)
    {
        int b = v.Count;
        for (int i = 0; i < 8; i++)
        {
            var p = c + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            v.Add(Vector3.Transform(p, m));
        }
        // faces wound so that normals point out (cross(b - a, c - a))
        int[] f = { 0, 2, 3, 0, 3, 1,   4, 5, 7, 4, 7, 6,   0, 1, 5, 0, 5, 4,   2, 6, 7, 2, 7, 3,   0, 4, 6, 0, 6, 2,   1, 3, 7, 1, 7, 5 };
        foreach (var i in f) idx.Add(b + i);
    }

    /// A capsule between two sphere centres (a sphere when they coincide), as rings of 12 segments.
    public static void AppendCapsule(List<Vector3> v, List<int> idx, Vector3 a, Vector3 b, float r)
    {
        const int seg = 12, half = 4;
        var axis = b - a;
        var up = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var side = MathF.Abs(up.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var fwd = Vector3.Cross(side, up);
        int start = v.Count;
        // rings from the bottom pole of a to the top pole of b
        var rings = new List<(Vector3 Centre, float Radius, float Offset)>();
        for (int i = 0; i <= half; i++) { float t = -MathF.PI / 2 + i * (MathF.PI / 2) / half; rings.Add((a, MathF.Cos(t) * r, MathF.Sin(t) * r)); }
        for (int i = 0; i <= half; i++) { float t = i * (MathF.PI / 2) / half; rings.Add((b, MathF.Cos(t) * r, MathF.Sin(t) * r)); }
        foreach (var (centre, rr, off) in rings)
            for (int s = 0; s < seg; s++)
            {
                float ang = s * MathF.Tau / seg;
                v.Add(centre + up * off + (side * MathF.Cos(ang) + fwd * MathF.Sin(ang)) * rr);
            }
        for (int ring = 0; ring < rings.Count - 1; ring++)
            for (int s = 0; s < seg; s++)
            {
                int i0 = start + ring * seg + s, i1 = start + ring * seg + (s + 1) % seg;
                int j0 = i0 + seg, j1 = i1 + seg;
                idx.Add(i0); idx.Add(j0); idx.Add(j1);
                idx.Add(i0); idx.Add(j1); idx.Add(i1);
            }
    }
}
