using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using static Fallow.Engine.Physics.Physics;

namespace Fallow.Engine.Tests.Physics;

/// Sphere casts meet boxes, spheres and capsules with closed tests of their own; the library's general sweep is
/// the reference they must agree with.
public class SphereSweepTests
{
    // The library's sweep stops within 1e-4 of contact; grazing hits can differ by more along the path.
    const float DistanceEps = 2e-3f;

    /// The library's sweep, with a collider touched at the start left out as a whole (a mesh's other triangles
    /// too): such colliders are gathered and the sweep goes again without them.
    static bool LibraryCast(Vector3 origin, float radius, Vector3 dir, float max, out Collider? hit, out float distance, out Vector3 point, out Vector3 normal)
    {
        PhysicsWorld.Current.EnsureSynced();
        var touched = new HashSet<Collider>();
        bool ok;
        IDynamicTreeProxy? proxy; Jitter2.LinearMath.JVector pB, n;
        do ok = PhysicsWorld.Current.Tree.SweepCastSphere(radius, origin.J(), Vector3.Normalize(dir).J(), max,
                p => PhysicsWorld.OwnerOf(p) is Collider c && !touched.Contains(c),
                r =>
                {
                    if (r.Lambda > 0) return true;
                    touched.Add(PhysicsWorld.OwnerOf(r.Entity)!);
                    return false;
                },
                out proxy, out _, out pB, out n, out distance);
        while (ok && touched.Contains(PhysicsWorld.OwnerOf(proxy)!));
        hit = ok ? PhysicsWorld.OwnerOf(proxy) : null;
        point = pB.N();
        normal = -n.N();
        return ok && hit != null;
    }

    /// A crowd of every closed kind, turned, scaled, offset on their objects and on bodies, and a mesh (which
    /// takes the library's path), crossed by many casts from all around.
    [Fact]
    public void Casts_agree_with_the_library_sweep_on_every_kind()
    {
        using var host = new HeadlessHost();
        var rng = new Random(7);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Vector3 V(float s) => new(R(-s, s), R(-s, s), R(-s, s));
        Quaternion Q() => Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject($"solid{i}");
            o.Transform.Position = V(8);
            o.Transform.Rotation = Q();
            if (i % 5 == 0) o.Transform.LocalScale = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));
            Collider c;
            switch (i % 3)
            {
                case 0:
                    var box = o.Add<BoxCollider>();
                    box.Size = new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3));
                    box.Center = i % 2 == 0 ? V(0.5f) : Vector3.Zero;
                    c = box;
                    break;
                case 1:
                    var sphere = o.Add<SphereCollider>();
                    sphere.Radius = R(0.2f, 1.5f);
                    sphere.Center = V(0.5f);
                    c = sphere;
                    break;
                default:
                    var capsule = o.Add<CapsuleCollider>();
                    capsule.Radius = R(0.2f, 0.8f);
                    capsule.Height = R(0.5f, 4);
                    capsule.Direction = (CapsuleAxis)(i % 4 == 0 ? 0 : i % 4 == 1 ? 1 : 2);
                    c = capsule;
                    break;
            }
            if (i % 4 == 1) Build.Body(c, kinematic: true);
        }
        Build.Floor(-9, 12);

        int hits = 0, compared = 0;
        for (int k = 0; k < 600; k++)
        {
            var from = V(11);
            var to = k % 3 == 0 ? V(11) : V(4);   // many casts aimed at the crowd's middle
            float radius = k % 4 == 0 ? 0.1f : R(0.02f, 0.8f);
            // (unbounded, the library's sweep sometimes reports a shape the sphere moves away from, millions of metres on)
            float max = k % 5 == 0 ? R(1, 10) : 100f;
            var dir = to - from;
            if (dir.LengthSquared() < 1e-4f) continue;
            bool mine = SphereCast(from, radius, dir, out var hit, max, -1, TriggerRule.Ignore);
            bool theirs = LibraryCast(from, radius, dir, max, out var other, out float distance, out var point, out var normal);
            compared++;
            if (theirs && mine && !ReferenceEquals(hit.Collider, other))
            {
                // two solids met at (nearly) the same distance may be told apart either way
                Assert.True(MathF.Abs(hit.Distance - distance) < DistanceEps, $"cast {k}: {hit.Collider.Object.Name} at {hit.Distance}, library {other!.Object.Name} at {distance}");
                continue;
            }
            Assert.True(mine == theirs, $"cast {k} from {from} along {dir} r {radius}: mine {mine} ({(mine ? hit.Collider.Object.Name + " " + hit.Distance : "")}), library {theirs} ({(theirs ? other!.Object.Name + " " + distance : "")})");
            if (!mine) continue;
            hits++;
            Assert.Equal(distance, hit.Distance, DistanceEps);
            QueryTests.AssertNear(point, hit.Point, 5e-3f);
            // the library's normal is only as good as its last search direction; this one is exact: from the
            // point on the solid to the sphere's centre at the hit
            QueryTests.AssertNear(normal, hit.Normal, 0.1f);
            if (hit.Collider is MeshCollider) continue;   // the library's own path
            var centre = from + Vector3.Normalize(dir) * hit.Distance;
            QueryTests.AssertNear(Vector3.Normalize(centre - hit.Point), hit.Normal, 1e-3f);
            Assert.Equal(radius, Vector3.Distance(centre, hit.Point), 1e-3f);
            QueryTests.AssertNear(hit.Point, hit.Collider.ClosestPoint(hit.Point), 1e-3f);
        }
        Assert.True(hits > compared / 4, $"{hits} hits of {compared} casts: the scene should be crossed more often");
    }

    /// The cases a closed test gets wrong first: faces, edges and corners of a box met head on and at a slant,
    /// a sphere touching a shape at its start (not hit), one just clear of it (hit), a cast along a face's plane,
    /// and a capsule met on its side and on its end caps.
    [Theory]
    [InlineData("box face", 0f, 0f, -5f, 0f, 0f, 1f, true, 3.4f)]
    [InlineData("box edge", 1.2f, 0f, -5f, 0f, 0f, 1f, true, 4.9f)]
    [InlineData("box corner", 1.2f, 1.2f, -5f, 0f, 0f, 1f, true, 4.9f)]
    [InlineData("box corner, slant", 4f, 4f, -4f, -1f, -1f, 1f, true, 4.9f)]
    [InlineData("box missed past the corner", 1.7f, 1.7f, -5f, 0f, 0f, 1f, false, 0f)]
    [InlineData("box touched at the start", 0f, 0f, -1.6f, 0f, 0f, 1f, false, 0f)]
    [InlineData("box just clear at the start", 0f, 0f, -1.61f, 0f, 0f, 1f, true, 0.01f)]
    [InlineData("box passed along a face, just clear", 0f, 1.601f, -5f, 0f, 0f, 1f, false, 0f)]
    [InlineData("capsule side", 10f, 0f, -5f, 0f, 0f, 1f, true, 3.9f)]
    [InlineData("capsule cap", 10f, 5f, 0f, 0f, -1f, 0f, true, 2.4f)]
    [InlineData("capsule straight along its axis", 10f, -5f, 0f, 0f, 1f, 0f, true, 2.4f)]
    [InlineData("sphere", -10f, 0f, -5f, 0f, 0f, 1f, true, 3.4f)]
    public void Closed_tests_meet_each_feature(string what, float x, float y, float z, float dx, float dy, float dz, bool hits, float expected)
    {
        using var host = new HeadlessHost();
        Build.Box(Vector3.Zero, new Vector3(2, 2, 2));                        // faces at ±1
        Build.Capsule(new Vector3(10, 0, 0), 0.5f, 4f);                         // side at z = ±0.5, caps at y = ±2
        Build.Sphere(new Vector3(-10, 0, 0), 1f);
        const float r = 0.6f;
        var from = new Vector3(x, y, z);
        var dir = new Vector3(dx, dy, dz);
        bool hit = SphereCast(from, r, dir, out var h, 20f, -1, TriggerRule.Ignore);
        Assert.True(hits == hit, $"{what}: {(hit ? h.Distance.ToString() : "no hit")}");
        if (!hits) return;
        if (what == "box corner, slant") expected = Vector3.Distance(from, new Vector3(1, 1, -1) + Vector3.Normalize(new Vector3(1, 1, -1)) * r);
        else if (what == "box edge") expected = 5 - MathF.Sqrt(r * r - 0.2f * 0.2f) - 1;
        else if (what == "box corner") expected = 5 - MathF.Sqrt(r * r - 2 * 0.2f * 0.2f) - 1;
        Assert.Equal(expected, h.Distance, 2e-3f);
        Assert.True(LibraryCast(from, r, dir, 20f, out _, out float reference, out _, out _));
        Assert.Equal(reference, h.Distance, DistanceEps);
        // the point lies on the solid, the normal points from it to the sphere's centre at the hit
        var centre = from + Vector3.Normalize(dir) * h.Distance;
        QueryTests.AssertNear(Vector3.Normalize(centre - h.Point), h.Normal, 1e-3f);
        Assert.Equal(r, Vector3.Distance(centre, h.Point), 2e-3f);
    }
}
