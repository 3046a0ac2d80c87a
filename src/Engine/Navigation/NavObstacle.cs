using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Navigation;

public enum NavObstacleShape { Box, Capsule }

/// Something agents must go around. Without carving it only steers agents aside; with carving it cuts its footprint
/// (widened by the agent radius) out of the mesh, so paths go around it. A carving obstacle that moves is taken out
/// of the mesh while it moves and cut in again once it has stood still for stationaryTime (or at each move of more
/// than moveThreshold when carveOnlyStationary is off).
public sealed class NavObstacle : Behaviour
{
    public NavObstacleShape shape = NavObstacleShape.Box;
    /// Centre in the object's own space.
    public Vector3 center;
    /// Box size in the object's own space.
    public Vector3 size = Vector3.One;
    /// Capsule radius and height (upright, scaled by the object's scale).
    public float radius = 0.5f, height = 2f;
    public bool carve;
    public bool carveOnlyStationary = true;
    /// Metres the obstacle must move before its cut is redone.
    public float moveThreshold = 0.1f;
    /// Seconds it must stand still before a moved obstacle cuts again.
    public float stationaryTime = 0.5f;

    [Transient] internal bool carved;
    [Transient] internal Vector3 carvedAt;
    [Transient] internal Quaternion carvedRotation = Quaternion.Identity;
    [Transient] internal Vector3 lastPosition;
    [Transient] internal Quaternion lastRotation = Quaternion.Identity;
    [Transient] internal float stillFor;
    [Transient] internal Vector3 velocity;
    [Transient] internal bool dirty = true;
    [Transient] internal float steeringRadius;

    /// How fast the obstacle moved over the last frame (agents steer by it).
    public Vector3 Velocity => velocity;

    /// Cuts again at once (after changing size or shape).
    public void Refresh() => dirty = true;

    protected internal override void OnEnabled() => NavigationModule.AddObstacle(this);
    protected internal override void OnDisabled() => NavigationModule.RemoveObstacle(this);

    /// The world footprint: outline corners in (x, z), counter-clockwise, and the heights it spans.
    internal (Vector3[] Outline, float MinY, float MaxY) Footprint()
    {
        var m = Transform.LocalToWorld;
        if (shape == NavObstacleShape.Box)
        {
            var h = size * 0.5f;
            var pts = new Vector3[8];
            float minY = float.MaxValue, maxY = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), m);
                pts[i] = p;
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            return (Outline2D.Hull(pts), minY, maxY);
        }
        var c = Vector3.Transform(center, m);
        var scale = Transform.LossyScale;
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float hh = MathF.Max(height * MathF.Abs(scale.Y), 2 * r) * 0.5f;
        return (Outline2D.Circle(c, r), c.Y - hh, c.Y + hh);
    }

    /// Radius of the circle around the footprint, for steering.
    internal float SteeringRadius()
    {
        var (outline, _, _) = Footprint();
        var c = Vector3.Transform(center, Transform.LocalToWorld);
        float r = 0;
        foreach (var v in outline) r = MathF.Max(r, MathF.Sqrt((v.X - c.X) * (v.X - c.X) + (v.Z - c.Z) * (v.Z - c.Z)));
        return r;
    }
}

/// Convex outlines in (x, z).
internal static class Outline2D
{
    /// Convex hull, counter-clockwise (monotone chain).
    public static Vector3[] Hull(Vector3[] points)
    {
        var pts = points.OrderBy(p => p.X).ThenBy(p => p.Z).ToArray();
        if (pts.Length < 3) return pts;
        var hull = new Vector3[pts.Length * 2];
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Geo.Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Geo.Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        return hull[..(k - 1)];
    }

    /// An octagon around a circle.
    public static Vector3[] Circle(Vector3 c, float r)
    {
        float R = r / MathF.Cos(MathF.PI / 8);
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.PI / 4;
            v[i] = new Vector3(c.X + R * MathF.Cos(a), c.Y, c.Z + R * MathF.Sin(a));
        }
        return v;
    }

    /// The outline pushed out by d at every edge (corners mitred).
    public static Vector3[] Expand(Vector3[] outline, float d)
    {
        int n = outline.Length;
        if (n < 3 || d <= 0) return outline;
        var result = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var prev = outline[(i + n - 1) % n]; var cur = outline[i]; var next = outline[(i + 1) % n];
            var n1 = OutwardNormal(prev, cur); var n2 = OutwardNormal(cur, next);
            var bis = n1 + n2;
            float len = MathF.Sqrt(bis.X * bis.X + bis.Z * bis.Z);
            if (len < 1e-6f) { result[i] = cur + n1 * d; continue; }
            bis /= len;
            float cos = MathF.Max(0.25f, bis.X * n1.X + bis.Z * n1.Z);
            result[i] = cur + bis * (d / cos);
        }
        return result;
    }

    // outward normal of a counter-clockwise edge a -> b
    static Vector3 OutwardNormal(Vector3 a, Vector3 b)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z, l = MathF.Sqrt(ex * ex + ez * ez);
        return l < 1e-9f ? Vector3.Zero : new Vector3(ez / l, 0, -ex / l);
    }
}
