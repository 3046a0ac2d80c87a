using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fallow.Engine.Physics;

/// A sphere swept through the broadphase tree. It walks the tree as the library's sweep does (nearest child
/// first, children beyond the best hit so far pruned), but meets boxes, spheres and capsules with exact closed
/// tests instead of the general iterative convex sweep, which cost several microseconds each; other shapes
/// (mesh triangles, hulls) still go through the library's sweep. Hits follow the same rules: a collider the
/// sphere touches at its start is not hit (a mesh as a whole, not only its touched triangles), and on a tie the
/// one found later wins.
internal static class SphereSweep
{
    // The library's sweep counts shapes closer than this at the start as touching.
    const float Touching = 1e-4f;

    static int[] stack = new int[64];

    /// The nearest accepted hit within maxDistance: the proxy, the point on it, the normal out of it toward the
    /// sphere, and the distance travelled (dir is unit length). Colliders of many shapes touched at the start
    /// are marked with the stamp as their triangles are met; when the hit taken is on one of them, the walk goes
    /// again without them (a touched triangle's box is entered at 0, so no walk prunes it).
    public static bool Cast(DynamicTree tree, Vector3 origin, float radius, Vector3 dir, float maxDistance, Func<IDynamicTreeProxy, bool> accept, int stamp,
        out IDynamicTreeProxy? proxy, out Vector3 point, out Vector3 normal, out float distance)
    {
        while (true)
        {
            bool ok = Walk(tree, origin, radius, dir, maxDistance, accept, stamp, out proxy, out point, out normal, out distance);
            var owner = PhysicsWorld.OwnerOf(proxy);
            if (!ok || owner == null || owner!.queryStamp != stamp) return ok;
        }
    }

    static bool Walk(DynamicTree tree, Vector3 origin, float radius, Vector3 dir, float maxDistance, Func<IDynamicTreeProxy, bool> accept, int stamp,
        out IDynamicTreeProxy? proxy, out Vector3 point, out Vector3 normal, out float distance)
    {
        proxy = null; point = default; normal = default; distance = maxDistance;
        int root = tree.Root;
        if (root < 0) return false;
        var nodes = tree.Nodes;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var rr = new Vector3(radius);
        var support = SupportPrimitives.CreateSphere(radius);
        var jOrigin = origin.J();
        var jDir = dir.J();
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.Left == DynamicTree.NullNode)
            {
                if (node.Proxy is not ISweepTestable testable || !accept(node.Proxy)) continue;
                bool ok; Vector3 p, n; float t;
                if (node.Proxy is ColliderShape { RigidBody: { } body } shape && Closed(shape, body, origin, radius, dir, distance, out ok, out p, out n, out t)) { }
                else
                {
                    var owner = PhysicsWorld.OwnerOf(node.Proxy)!;   // accepted, so it has one
                    if (owner.queryStamp == stamp) continue;
                    ok = testable.Sweep(support, JQuaternion.Identity, jOrigin, jDir, out _, out var pB, out var jn, out t);
                    if (ok && t <= 0) { owner.queryStamp = stamp; continue; }
                    p = pB.N(); n = -jn.N();
                }
                if (ok && t <= distance && t > 0)
                {
                    proxy = node.Proxy; point = p; normal = n; distance = t;
                }
                continue;
            }
            ref readonly var left = ref nodes[node.Left];
            ref readonly var right = ref nodes[node.Right];
            bool inL = Enter(left.ExpandedBox, origin, inv, rr, out float tl) && tl <= distance;
            bool inR = Enter(right.ExpandedBox, origin, inv, rr, out float tr) && tr <= distance;
            if (top + 2 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
            // the nearer child is walked first, so that its hit prunes the other
            if (inL && inR)
            {
                if (tl < tr) { stack[top++] = node.Right; stack[top++] = node.Left; }
                else { stack[top++] = node.Left; stack[top++] = node.Right; }
            }
            else if (inL) stack[top++] = node.Left;
            else if (inR) stack[top++] = node.Right;
        }
        return proxy != null;
    }

    /// Where the ray meets the box grown by the sphere's radius (0 when it starts inside).
    static bool Enter(in TreeBox box, Vector3 o, Vector3 inv, Vector3 rr, out float enter)
    {
        var t1 = (box.Min.N() - rr - o) * inv;
        var t2 = (box.Max.N() + rr - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        // NaN from 0 * infinity (a ray on a face's plane) counts as inside that slab
        enter = MathF.Max(0f, MathF.Max(Fix(lo.X, float.NegativeInfinity), MathF.Max(Fix(lo.Y, float.NegativeInfinity), Fix(lo.Z, float.NegativeInfinity))));
        float exit = MathF.Min(Fix(hi.X, float.PositiveInfinity), MathF.Min(Fix(hi.Y, float.PositiveInfinity), Fix(hi.Z, float.PositiveInfinity)));
        return enter <= exit;
    }

    static float Fix(float v, float nan) => float.IsNaN(v) ? nan : v;

    /// The closed test for a box, sphere or capsule on a body; false when the shape is of another kind.
    static bool Closed(ColliderShape shape, Jitter2.Dynamics.RigidBody body, Vector3 origin, float radius, Vector3 dir, float limit,
        out bool hit, out Vector3 point, out Vector3 normal, out float distance)
    {
        hit = false; point = default; normal = default; distance = 0;
        var inner = shape.OriginalShape;
        if (inner is not (BoxShape or SphereShape or CapsuleShape)) return false;
        ref var data = ref body.Data;
        // into the shape's own space: the body's pose, then the shape's place on the body (a pure rotation)
        var q = data.Orientation.N();
        var qc = Quaternion.Conjugate(q);
        var m = shape.Transformation;
        var o = TransposedTimes(m, Vector3.Transform(origin - data.Position.N(), qc) - shape.Translation.N());
        var d = TransposedTimes(m, Vector3.Transform(dir, qc));
        Vector3 p, n;
        switch (inner)
        {
            case BoxShape box:
                hit = Box(box.Size.N() * 0.5f, o, d, radius, limit, out distance, out p, out n);
                break;
            case SphereShape sphere:
                hit = Round(Vector3.Zero, Vector3.Zero, sphere.Radius, o, d, radius, limit, out distance, out p, out n);
                break;
            default:
                var capsule = (CapsuleShape)inner;
                var h = new Vector3(0, capsule.Length * 0.5f, 0);
                hit = Round(-h, h, capsule.Radius, o, d, radius, limit, out distance, out p, out n);
                break;
        }
        if (!hit) return true;
        point = Vector3.Transform(Times(m, p) + shape.Translation.N(), q) + data.Position.N();
        normal = Vector3.Transform(Times(m, n), q);
        return true;
    }

    static Vector3 Times(in JMatrix m, Vector3 v)
        => new(m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z, m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z, m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z);

    static Vector3 TransposedTimes(in JMatrix m, Vector3 v)
        => new(m.M11 * v.X + m.M21 * v.Y + m.M31 * v.Z, m.M12 * v.X + m.M22 * v.Y + m.M32 * v.Z, m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    /// A sphere of radius r from o along unit d against the box of half size h at the origin: the box grown by r
    /// is three slabs, twelve edge capsules and eight corner spheres; where the ray enters the grown box says
    /// which of them it can meet first.
    internal static bool Box(Vector3 h, Vector3 o, Vector3 d, float r, float limit, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0; point = default; normal = default;
        var gap = o - Vector3.Clamp(o, -h, h);
        if (gap.LengthSquared() <= (r + Touching) * (r + Touching)) return false;   // touching at the start
        var e = h + new Vector3(r);
        if (!Slabs(-e, e, o, d, out float enter) || enter > limit) return false;
        var at = o + d * enter;
        var outside = Vector3.Abs(at) - h;
        int axes = (outside.X > 0 ? 1 : 0) | (outside.Y > 0 ? 2 : 0) | (outside.Z > 0 ? 4 : 0);
        var s = new Vector3(at.X < 0 ? -1 : 1, at.Y < 0 ? -1 : 1, at.Z < 0 ? -1 : 1);
        var corner = s * h;
        switch (axes)
        {
            case 1: case 2: case 4:   // a face
                t = enter;
                break;
            case 7:                   // a corner: the three edges that meet there
                float best = float.PositiveInfinity;
                for (int k = 0; k < 3; k++)
                {
                    var far = corner;
                    far = WithAxis(far, k, -Axis(corner, k));
                    if (Capsule(corner, far, r, o, d, out float tk) && tk < best) best = tk;
                }
                if (float.IsPositiveInfinity(best)) return false;
                t = best;
                break;
            default:                  // an edge: along the one axis the point is within
                int along = (axes & 1) == 0 ? 0 : (axes & 2) == 0 ? 1 : 2;
                if (!Capsule(WithAxis(corner, along, -Axis(h, along)), WithAxis(corner, along, Axis(h, along)), r, o, d, out t)) return false;
                break;
        }
        if (t > limit) return false;
        var centre = o + d * t;
        point = Vector3.Clamp(centre, -h, h);
        normal = JitterMath.NormalizedOrZero(centre - point);
        return true;
    }

    /// A sphere of radius r against a capsule from a to b of radius R (a sphere when a equals b).
    internal static bool Round(Vector3 a, Vector3 b, float R, Vector3 o, Vector3 d, float r, float limit, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0; point = default; normal = default;
        var nearest = CapsuleTriangle.ClosestOnSegment(o, a, b);
        float reach = R + r;
        if (Vector3.DistanceSquared(o, nearest) <= (reach + Touching) * (reach + Touching)) return false;
        if (!Capsule(a, b, reach, o, d, out t) || t > limit) return false;
        var centre = o + d * t;
        var axis = CapsuleTriangle.ClosestOnSegment(centre, a, b);
        normal = JitterMath.NormalizedOrZero(centre - axis);
        point = axis + normal * R;
        return true;
    }

    /// First time at or after 0 the ray comes within R of the segment from a to b, for a ray starting farther.
    static bool Capsule(Vector3 a, Vector3 b, float R, Vector3 o, Vector3 d, out float t)
    {
        t = float.PositiveInfinity;
        var ab = b - a;
        float abab = ab.LengthSquared();
        if (abab > 1e-12f)
        {
            // the side: distance to the line; the time is good where its foot lies on the segment
            var ao = o - a;
            float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
            float A = abab - abd * abd;
            float B = abab * Vector3.Dot(ao, d) - abao * abd;
            float C = abab * ao.LengthSquared() - abao * abao - R * R * abab;
            float disc = B * B - A * C;
            if (A > 1e-12f && disc >= 0)
            {
                float ts = (-B - MathF.Sqrt(disc)) / A;
                float y = abao + ts * abd;
                if (ts >= 0 && y >= 0 && y <= abab) t = ts;
            }
        }
        if (Sphere(a, R, o, d, out float ta) && ta < t) t = ta;
        if (abab > 1e-12f && Sphere(b, R, o, d, out float tb) && tb < t) t = tb;
        return !float.IsPositiveInfinity(t);
    }

    static bool Sphere(Vector3 c, float R, Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var oc = o - c;
        float b = Vector3.Dot(oc, d), cc = oc.LengthSquared() - R * R;
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    static bool Slabs(Vector3 min, Vector3 max, Vector3 o, Vector3 d, out float enter)
    {
        enter = 0f;
        float exit = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float ok = Axis(o, k), dk = Axis(d, k), lo = Axis(min, k), hi = Axis(max, k);
            if (MathF.Abs(dk) < 1e-12f)
            {
                if (ok < lo || ok > hi) return false;
                continue;
            }
            float t1 = (lo - ok) / dk, t2 = (hi - ok) / dk;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) enter = t1;
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        return true;
    }

    static float Axis(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;

    static Vector3 WithAxis(Vector3 v, int k, float value)
    {
        if (k == 0) v.X = value; else if (k == 1) v.Y = value; else v.Z = value;
        return v;
    }
}
