using System.Numerics;

namespace Fallow.Engine.Navigation;

/// One convex polygon of a live navigation mesh: a baked polygon, or a piece of one left by carving.
internal sealed class NavPoly
{
    public int Id;
    /// The baked polygon this is (or is a piece of).
    public int Base;
    /// Corners counter-clockwise seen from above in (x, z), on the surface plane.
    public Vector3[] V = Array.Empty<Vector3>();
    public byte Area;
    /// y = Plane.X * x + Plane.Y * z + Plane.Z
    public Vector3 Plane;
    public bool Alive = true;
    /// Rises whenever the polygon or its links change, so that paths through it know to look again.
    public int Stamp;
    public PolyLink[] Links = Array.Empty<PolyLink>();
    public float MinX, MaxX, MinZ, MaxZ, MinY, MaxY;

    public float Y(float x, float z) => Plane.X * x + Plane.Y * z + Plane.Z;

    public Vector3 OnSurface(float x, float z) => new(x, Y(x, z), z);

    public void UpdateBounds()
    {
        MinX = MinZ = MinY = float.MaxValue; MaxX = MaxZ = MaxY = float.MinValue;
        foreach (var v in V)
        {
            MinX = MathF.Min(MinX, v.X); MaxX = MathF.Max(MaxX, v.X);
            MinZ = MathF.Min(MinZ, v.Z); MaxZ = MathF.Max(MaxZ, v.Z);
            MinY = MathF.Min(MinY, v.Y); MaxY = MathF.Max(MaxY, v.Y);
        }
    }

    /// Whether the point lies inside in (x, z) (edges included).
    public bool Contains2D(Vector3 p)
    {
        var v = V;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            if (Geo.Cross(v[j], v[i], p) < -1e-6f) return false;
        return true;
    }

    /// The point of the polygon nearest to p in (x, z), on the surface.
    public Vector3 Closest2D(Vector3 p)
    {
        if (Contains2D(p)) return OnSurface(p.X, p.Z);
        var v = V;
        float best = float.MaxValue; Vector3 bp = v[0];
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var c = Geo.ClosestOnSegment2D(p, v[j], v[i]);
            float d = Geo.Dist2DSq(c, p);
            if (d < best) { best = d; bp = c; }
        }
        return OnSurface(bp.X, bp.Z);
    }
}

/// A way out of a polygon: a stretch of one of its edges shared with a neighbour (A to B along the edge's own
/// direction), or an off-mesh link from A on this polygon to B on the other.
internal struct PolyLink
{
    public int To;
    public int Edge;
    public Vector3 A, B;
    /// Index of the off-mesh link, or -1 for an edge.
    public int OffMesh;
}

/// Small 2D helpers in the (x, z) plane. Cross is positive when c lies to the left of a -> b (counter-clockwise).
internal static class Geo
{
    public static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    public static float Dist2DSq(Vector3 a, Vector3 b) { float dx = a.X - b.X, dz = a.Z - b.Z; return dx * dx + dz * dz; }

    public static float Dist2D(Vector3 a, Vector3 b) => MathF.Sqrt(Dist2DSq(a, b));

    /// The point of segment a-b nearest to p in (x, z); its y follows the segment.
    public static Vector3 ClosestOnSegment2D(Vector3 p, Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = dx * dx + dz * dz;
        float t = len > 1e-12f ? ((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len : 0;
        t = Math.Clamp(t, 0, 1);
        return a + (b - a) * t;
    }

    public static float SegmentDist2D(Vector3 p, Vector3 a, Vector3 b) => Dist2D(p, ClosestOnSegment2D(p, a, b));

    public static bool Equal2D(Vector3 a, Vector3 b) => Dist2DSq(a, b) < 1e-8f;
}
