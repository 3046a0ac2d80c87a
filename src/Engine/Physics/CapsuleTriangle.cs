using System.Numerics;

namespace Fallow.Engine.Physics;

/// Exact capsule-against-triangle tests (a sphere is a capsule whose two ends meet). The height fields use them
/// for the casts and moves that sweep capsules and spheres: they cost a small fraction of the library's general
/// convex sweep on a flat shape such as a triangle.
internal static class CapsuleTriangle
{
    /// The first distance along the unit direction at which the capsule (segment p0-p1, radius r) touches the
    /// triangle, within maxDistance. The normal points from the triangle towards the capsule; the point is the
    /// contact on the triangle. A capsule that already overlaps the triangle gives 0 with the overlap's normal.
    public static bool Sweep(Vector3 p0, Vector3 p1, float r, Vector3 d, float maxDistance, Vector3 a, Vector3 b, Vector3 c,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0; point = normal = Vector3.Zero;
        var face = Vector3.Cross(b - a, c - a);
        float faceLength = face.Length();
        if (faceLength < 1e-12f) return false;
        face /= faceLength;
        float h0 = Vector3.Dot(p0 - a, face), h1 = Vector3.Dot(p1 - a, face);
        bool oneSide = (h0 > r && h1 > r) || (h0 < -r && h1 < -r);
        if (oneSide)
        {
            // Wholly on one side: nothing touches before the nearer end reaches the plane, and when that end
            // meets the plane inside the triangle, that is the first touch.
            float side = h0 > 0 ? 1 : -1;
            float approach = -Vector3.Dot(d, face) * side;
            if (approach <= 1e-9f) return false;
            bool firstEnd = side * h0 <= side * h1;
            float t = ((firstEnd ? side * h0 : side * h1) - r) / approach;
            if (t > maxDistance) return false;
            var q = (firstEnd ? p0 : p1) + d * t - face * (side * r);
            if (Inside(q, a, b, c))
            {
                distance = t; point = q; normal = face * side;
                return true;
            }
        }
        float gap = Closest(p0, p1, a, b, c, out var ps, out var pt);
        if (gap < r)
        {
            point = pt;
            normal = SeparationNormal(ps, pt, p0, p1, a, b, c);
            return true;
        }
        // too far to reach within the distance; or moving so that the gap does not shrink now, and then never
        // will: between two convex shapes it changes convexly along a straight move
        if (gap > r + maxDistance || Vector3.Dot(d, ps - pt) >= 0) return false;
        float best = maxDistance;
        bool hit = false;

        // the capsule's end spheres against the face, the edges and (through the vertices' rays) the corners
        EndAgainstFace(p0, r, d, a, b, c, face, ref best, ref hit, ref point, ref normal);
        if (p1 != p0) EndAgainstFace(p1, r, d, a, b, c, face, ref best, ref hit, ref point, ref normal);
        for (int e = 0; e < 3; e++)
        {
            var e0 = e == 0 ? a : e == 1 ? b : c;
            var e1 = e == 0 ? b : e == 1 ? c : a;
            RayCylinder(p0, d, e0, e1, r, ref best, ref hit, ref point, ref normal);
            if (p1 != p0)
            {
                RayCylinder(p1, d, e0, e1, r, ref best, ref hit, ref point, ref normal);
                AxisAgainstEdge(p0, p1, r, d, e0, e1, ref best, ref hit, ref point, ref normal);
            }
            VertexAgainstCapsule(e0, p0, p1, r, d, ref best, ref hit, ref point, ref normal);
        }
        distance = best;
        return hit;
    }

    /// Whether the capsule overlaps the triangle, and if so how deep and along which normal (from the capsule
    /// into the triangle, the direction to push it out against) and the deepest point on the triangle.
    public static bool Penetration(Vector3 p0, Vector3 p1, float r, Vector3 a, Vector3 b, Vector3 c, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = point = Vector3.Zero; depth = 0;
        var face = Vector3.Cross(b - a, c - a);
        float faceLength = face.Length();
        if (faceLength < 1e-12f) return false;
        face /= faceLength;
        float h0 = Vector3.Dot(p0 - a, face), h1 = Vector3.Dot(p1 - a, face);
        if ((h0 >= r && h1 >= r) || (h0 <= -r && h1 <= -r)) return false;
        float gap = Closest(p0, p1, a, b, c, out var ps, out var pt);
        point = pt;
        if (gap >= r) return false;
        var away = SeparationNormal(ps, pt, p0, p1, a, b, c);
        normal = -away;
        if (gap > 1e-6f) depth = r - gap;
        else
        {
            // the axis crosses the triangle: out along the face, past the end deepest on the other side
            float dp0 = Vector3.Dot(p0 - a, away), dp1 = Vector3.Dot(p1 - a, away);
            depth = r - MathF.Min(dp0, dp1);
        }
        return true;
    }

    /// The direction from the triangle to the capsule at their nearest points; when those meet (the axis
    /// crosses the triangle), the face normal on the side of the capsule's middle.
    static Vector3 SeparationNormal(Vector3 ps, Vector3 pt, Vector3 p0, Vector3 p1, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = ps - pt;
        float l = n.Length();
        if (l > 1e-6f) return n / l;
        var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        return Vector3.Dot((p0 + p1) * 0.5f - a, face) >= 0 ? face : -face;
    }

    static void Take(float t, Vector3 p, Vector3 n, ref float best, ref bool hit, ref Vector3 point, ref Vector3 normal)
    {
        if (t > best || t < 0) return;
        best = t; hit = true; point = p; normal = n;
    }

    static void EndAgainstFace(Vector3 p, float r, Vector3 d, Vector3 a, Vector3 b, Vector3 c, Vector3 face, ref float best, ref bool hit, ref Vector3 point, ref Vector3 normal)
    {
        float h = Vector3.Dot(p - a, face);
        float side = h >= 0 ? 1 : -1;
        float approach = Vector3.Dot(d, face) * side;
        if (approach >= -1e-9f) return;
        float t = (side * r - h) / Vector3.Dot(d, face);
        if (t < -1e-4f) return;
        t = MathF.Max(t, 0);
        var q = p + d * t - face * (side * r);
        if (!Inside(q, a, b, c)) return;
        Take(t, q, face * side, ref best, ref hit, ref point, ref normal);
    }

    static bool Inside(Vector3 q, Vector3 a, Vector3 b, Vector3 c)
    {
        var v0 = b - a; var v1 = c - a; var v2 = q - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float den = d00 * d11 - d01 * d01;
        if (MathF.Abs(den) < 1e-20f) return false;
        float v = (d11 * d20 - d01 * d21) / den, w = (d00 * d21 - d01 * d20) / den;
        const float slack = 1e-6f;
        return v >= -slack && w >= -slack && v + w <= 1 + slack;
    }

    /// A ray from p along d against the side of the cylinder of radius r around the segment e0-e1.
    static void RayCylinder(Vector3 p, Vector3 d, Vector3 e0, Vector3 e1, float r, ref float best, ref bool hit, ref Vector3 point, ref Vector3 normal)
    {
        var ax = e1 - e0;
        var m = p - e0;
        float dd = Vector3.Dot(ax, ax);
        if (dd < 1e-12f) return;
        float md = Vector3.Dot(m, ax), nd = Vector3.Dot(d, ax);
        float qa = dd - nd * nd;                       // d is a unit vector
        if (qa < 1e-9f * dd) return;                    // along the axis: the ends' spheres meet it first
        float k = Vector3.Dot(m, m) - r * r;
        float qc = dd * k - md * md;
        float qb = dd * Vector3.Dot(m, d) - nd * md;
        float disc = qb * qb - qa * qc;
        if (disc < 0) return;
        float t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < -1e-4f) return;
        t = MathF.Max(t, 0);
        float s = md + t * nd;
        if (s < 0 || s > dd) return;
        var onAxis = e0 + ax * (s / dd);
        var n = p + d * t - onAxis;
        float l = n.Length();
        if (l < 1e-9f) return;
        Take(t, onAxis, n / l, ref best, ref hit, ref point, ref normal);
    }

    /// The capsule's axis against a triangle edge: the two lines come within r of each other between the ends
    /// of both.
    static void AxisAgainstEdge(Vector3 p0, Vector3 p1, float r, Vector3 d, Vector3 e0, Vector3 e1, ref float best, ref bool hit, ref Vector3 point, ref Vector3 normal)
    {
        var ad = p1 - p0; var ed = e1 - e0;
        var m = Vector3.Cross(ad, ed);
        float ml = m.Length();
        if (ml < 1e-6f * MathF.Sqrt(ad.LengthSquared() * ed.LengthSquared()) || ml < 1e-12f) return;
        m /= ml;
        float h = Vector3.Dot(p0 - e0, m);
        float side = h >= 0 ? 1 : -1;
        float dm = Vector3.Dot(d, m);
        if (dm * side >= -1e-9f) return;
        float t = (side * r - h) / dm;
        if (t < -1e-4f) return;
        t = MathF.Max(t, 0);
        // where the two lines pass nearest at that moment
        var q0 = p0 + d * t;
        var w0 = q0 - e0;
        float aa = Vector3.Dot(ad, ad), bb = Vector3.Dot(ad, ed), cc = Vector3.Dot(ed, ed), dw = Vector3.Dot(ad, w0), ew = Vector3.Dot(ed, w0);
        float den = aa * cc - bb * bb;
        if (den < 1e-12f) return;
        float u = (bb * ew - cc * dw) / den, w = (aa * ew - bb * dw) / den;
        if (u < 0 || u > 1 || w < 0 || w > 1) return;
        Take(t, e0 + ed * w, m * side, ref best, ref hit, ref point, ref normal);
    }

    /// A triangle corner against the moving capsule: the corner's ray backwards along the motion into the capsule.
    static void VertexAgainstCapsule(Vector3 v, Vector3 p0, Vector3 p1, float r, Vector3 d, ref float best, ref bool hit, ref Vector3 point, ref Vector3 normal)
    {
        float t = float.MaxValue;
        var back = -d;
        RaySphere(v, back, p0, r, ref t);
        if (p1 != p0)
        {
            RaySphere(v, back, p1, r, ref t);
            float ct = float.MaxValue; bool any = false; var pp = Vector3.Zero; var nn = Vector3.Zero;
            RayCylinder(v, back, p0, p1, r, ref ct, ref any, ref pp, ref nn);
            if (any) t = MathF.Min(t, ct);
        }
        if (t == float.MaxValue) return;
        // the capsule's axis point nearest the corner at that moment
        var q0 = p0 + d * t; var q1 = p1 + d * t;
        var axis = ClosestOnSegment(v, q0, q1);
        var n = axis - v;
        float l = n.Length();
        Take(t, v, l > 1e-9f ? n / l : -d, ref best, ref hit, ref point, ref normal);
    }

    static void RaySphere(Vector3 o, Vector3 d, Vector3 centre, float r, ref float t)
    {
        var m = o - centre;
        float b = Vector3.Dot(m, d), c = Vector3.Dot(m, m) - r * r;
        if (c > 0 && b > 0) return;
        float disc = b * b - c;
        if (disc < 0) return;
        float s = -b - MathF.Sqrt(disc);
        if (s < -1e-4f) return;
        t = MathF.Min(t, MathF.Max(s, 0));
    }

    /// The point of the segment from a to b nearest to p.
    internal static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l = Vector3.Dot(ab, ab);
        if (l < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / l, 0, 1);
    }

    /// The distance between the segment and the triangle, with the nearest points of each.
    public static float Closest(Vector3 p0, Vector3 p1, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSegment, out Vector3 onTriangle)
    {
        // the segment through the face
        var face = Vector3.Cross(b - a, c - a);
        float h0 = Vector3.Dot(p0 - a, face), h1 = Vector3.Dot(p1 - a, face);
        if ((h0 <= 0 && h1 >= 0) || (h0 >= 0 && h1 <= 0))
        {
            float den = h0 - h1;
            var x = MathF.Abs(den) > 1e-20f ? p0 + (p1 - p0) * (h0 / den) : p0;
            if (Inside(x, a, b, c)) { onSegment = onTriangle = x; return 0; }
        }
        float best = float.MaxValue; onSegment = p0; onTriangle = a;
        Consider(p0, ClosestOnTriangle(p0, a, b, c), ref best, ref onSegment, ref onTriangle);
        if (p1 != p0)
        {
            Consider(p1, ClosestOnTriangle(p1, a, b, c), ref best, ref onSegment, ref onTriangle);
            SegmentSegment(p0, p1, a, b, ref best, ref onSegment, ref onTriangle);
            SegmentSegment(p0, p1, b, c, ref best, ref onSegment, ref onTriangle);
            SegmentSegment(p0, p1, c, a, ref best, ref onSegment, ref onTriangle);
        }
        return MathF.Sqrt(best);
    }

    static void Consider(Vector3 s, Vector3 t, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        float dd = Vector3.DistanceSquared(s, t);
        if (dd < best) { best = dd; onSegment = s; onTriangle = t; }
    }

    static void SegmentSegment(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        var d1 = p1 - p0; var d2 = q1 - q0; var r = p0 - q0;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f) { s = t = 0; }
        else if (a < 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), den = a * e - b * b;
                s = den > 1e-12f ? Math.Clamp((b * f - c * e) / den, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        Consider(p0 + d1 * s, q0 + d2 * t, ref best, ref onSegment, ref onTriangle);
    }

    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float den = 1f / (va + vb + vc);
        return a + ab * (vb * den) + ac * (vc * den);
    }
}
