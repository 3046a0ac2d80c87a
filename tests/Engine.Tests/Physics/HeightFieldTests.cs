using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Engine.Tests.Physics;

/// The height field's answers against the same triangles given to a mesh collider (one library shape per
/// triangle, as terrains were before): rays, shape casts, overlaps, nearest points, controllers and bodies at
/// sampled points, on slopes, on cell edges and corners, and at the terrain's borders.
public class HeightFieldTests
{
    // a 10 x 10 m terrain of 1 m cells at (-5, 0, -5): a flat west, a 30° ramp, a 60° wall, a ridge and a pit
    static float Height(float x, float z) => x switch
    {
        <= 3 => 1f,
        <= 5 => 1f + (x - 3) * 0.577f,
        <= 6 => 2.154f + (x - 5) * 1.732f,
        _ => 3.886f - (z == 5 ? 1.5f : 0) + (z == 2 ? 0.8f : 0),
    };

    /// The surface under test: the terrain itself, or a mesh collider holding the terrain's triangles.
    static Collider Surface(bool asMesh)
    {
        var tc = Build.Terrain(Height, new Vector3(-5, 0, -5));
        if (!asMesh) return tc;
        var v = new List<Vector3>(); var idx = new List<int>();
        tc.AppendTriangles(v, idx);
        tc.Enabled = false;
        var m = new SceneObject("terrain").Add<MeshCollider>();
        m.SetMesh(v.ToArray(), idx.ToArray());
        return m;
    }

    static readonly (Vector3 From, Vector3 Dir)[] Rays =
    {
        (new(-3.3f, 5, -2.7f), -Vector3.UnitY),          // flat, inside a cell
        (new(-4, 5, -4), -Vector3.UnitY),                // a vertex
        (new(-2, 5, 0.5f), -Vector3.UnitY),              // along a cell edge
        (new(-1.25f, 5, 1.25f), -Vector3.UnitY),         // on a cell's diagonal
        (new(-0.5f, 5, 0.3f), -Vector3.UnitY),           // the ramp
        (new(0.6f, 5, -2.2f), -Vector3.UnitY),           // the wall
        (new(2.5f, 8, 0), -Vector3.UnitY),               // the pit's floor
        (new(5, 5, 5), -Vector3.UnitY),                  // the far corner
        (new(-5, 5, -5), -Vector3.UnitY),                // the near corner
        (new(-8, 1.5f, 0.2f), Vector3.UnitX),            // from outside, level, into the wall
        (new(-4.5f, 6, -4.5f), Vector3.Normalize(new Vector3(1, -0.4f, 0.9f))),
        (new(4, 6, 4), Vector3.Normalize(new Vector3(-1, -0.3f, -0.7f))),
        (new(-4, 0.5f, 0), Vector3.UnitY),               // from below, up through the flat
        (new(-8, 5, 0), -Vector3.UnitY),                 // off the terrain
        (new(-4, 5, 0), Vector3.UnitY),                  // away from it
        (new(-4.8f, 1.45f, -3.9f), Vector3.Normalize(new Vector3(1, -0.03f, 0.12f))),   // grazing the flat, down onto it
        (new(-4.8f, 1.32f, 2.2f), Vector3.Normalize(new Vector3(1, 0, -0.05f))),        // skimming the flat into the ramp
    };

    static List<string> Answers(bool asMesh)
    {
        using var host = new HeadlessHost(0.02f);
        var surface = Surface(asMesh);
        var a = new List<string>();
        // on a cell's border either face's normal is right: those hits compare by distance and point only
        static bool OnBorder(float v) => MathF.Abs(v - MathF.Round(v)) < 5e-3f;
        string Hit(bool ok, RayHit h) => !ok ? "miss" : $"{h.Distance:F3} {h.Point.X:F3} {h.Point.Y:F3} {h.Point.Z:F3} "
            + (OnBorder(h.Point.X) || OnBorder(h.Point.Z) ? "border" : $"{h.Normal.X:F2} {h.Normal.Y:F2} {h.Normal.Z:F2}");
        foreach (var (from, dir) in Rays)
        {
            a.Add("ray " + Hit(PhysicsApi.Raycast(from, dir, out var h, 20f), h));
            a.Add("ray within 3 m " + Hit(PhysicsApi.Raycast(from, dir, out h, 3f), h));
            var all = PhysicsApi.RaycastAll(from, dir, 20f);
            a.Add($"all {all.Length} " + (all.Length > 0 ? Hit(true, all[0]) : ""));
            a.Add("own ray " + Hit(surface.Raycast(from, dir, out h, 20f), h));
            a.Add("sphere " + Hit(PhysicsApi.SphereCast(from, 0.3f, dir, out h, 20f), h));
            a.Add("capsule " + Hit(PhysicsApi.CapsuleCast(from, from + new Vector3(0.4f, 0.5f, 0), 0.25f, dir, out h, 20f), h));
            var near = surface.ClosestPoint(from);
            a.Add($"closest {near.X:F3} {near.Y:F3} {near.Z:F3}");
        }
        foreach (var p in new[] { new Vector3(-3, 1.2f, -3), new Vector3(-3, 1.4f, -3), new Vector3(0.5f, 3f, 0), new Vector3(6, 6, 6), new Vector3(-2, 1.05f, 1) })
        {
            a.Add($"overlap sphere {PhysicsApi.OverlapSphere(p, 0.3f).Length}");
            a.Add($"overlap capsule {PhysicsApi.OverlapCapsule(p, p + Vector3.UnitY, 0.25f).Length}");
            a.Add($"overlap box {PhysicsApi.OverlapBox(p, new Vector3(0.2f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0)).Length}");
        }
        // controllers walking over the flat, up the ramp, into the wall and across cell edges
        var walks = new[] { (new Vector3(-4.2f, 1.3f, -4.2f), new Vector3(1, 0, 0.2f)), (new Vector3(-4.5f, 1.5f, 3.5f), new Vector3(1, 0, 0)), (new Vector3(-2f, 1.2f, -1f), new Vector3(0, 0, 1)) };
        foreach (var (feet, dir) in walks)
        {
            var cc = Build.Controller(feet, 1.8f, 0.35f);
            float fall = 0;
            for (int i = 0; i < 240; i++)
            {
                fall = cc.IsGrounded ? -1f : fall - 9.81f * 0.02f;
                cc.Move((dir * 2f + Vector3.UnitY * fall) * 0.02f);
            }
            var at = cc.Transform.Position;
            a.Add($"walk {at.X:F2} {at.Y:F2} {at.Z:F2} grounded {cc.IsGrounded} {cc.Collisions}");
            cc.Enabled = false;
        }
        // a moving trigger going into the ground and out of it again
        var zone = Build.Sphere(new Vector3(-3, 2, -3), 0.4f, "zone", trigger: true);
        Build.Body(zone, kinematic: true);
        var heard = zone.Object.Add<Heard>();
        for (int i = 0; i < 30; i++) { zone.Transform.Position += new Vector3(0, -0.05f, 0); host.Step(); }
        for (int i = 0; i < 30; i++) { zone.Transform.Position += new Vector3(0, 0.05f, 0); host.Step(); }
        a.Add("trigger " + string.Join(",", heard.Lines));
        EngineObject.DestroyNow(zone.Object);
        // balls and a box coming to rest on the flat, the ramp and the pit
        var bodies = new List<RigidBody>();
        foreach (var p in new[] { new Vector3(-3.4f, 2f, -3.6f), new Vector3(-0.8f, 3f, -3f), new Vector3(2.4f, 6f, 0.1f) })
            bodies.Add(Build.Body(Build.Sphere(p, 0.3f, "ball")));
        bodies.Add(Build.Body(Build.Box(new Vector3(-3.5f, 2f, 2.5f), new Vector3(0.6f), "crate")));
        // a fast ball with continuous detection does not pass through the ground
        var fast = Build.Body(Build.Sphere(new Vector3(-4.3f, 6f, 4.2f), 0.1f, "shot"));
        fast.ContinuousDetection = true;
        fast.Velocity = new Vector3(0, -150, 0);
        host.RunSeconds(0.6);
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position;
            a.Add($"body {p.X:F1} {p.Y:F1} {p.Z:F1}");
        }
        // where it rests: the mesh's triangles nudge it sideways a little as they stop it, the field does not
        a.Add($"fast ball rests at {fast.Transform.Position.Y:F1}, within {Vector2.Distance(new Vector2(fast.Transform.Position.X, fast.Transform.Position.Z), new Vector2(-4.3f, 4.2f)) < 0.5f}");
        return a;
    }

    sealed class Heard : Behaviour, ITriggerListener
    {
        public readonly List<string> Lines = new();
        public void TriggerEntered(Collider other) => Lines.Add("enter " + other.Name);
        public void TriggerExited(Collider other) => Lines.Add("exit " + other.Name);
    }

    [Fact]
    public void The_height_field_answers_as_the_same_triangles_in_a_mesh_do()
    {
        var field = Answers(false);
        var mesh = Answers(true);
        Assert.Equal(mesh.Count, field.Count);
        var differ = Enumerable.Range(0, mesh.Count).Where(i => !Close(mesh[i], field[i])).Select(i => $"{i}: mesh {mesh[i]} | field {field[i]}").ToList();
        Assert.True(differ.Count == 0, string.Join("\n", differ));
    }

    [Fact]
    public void A_moved_terrain_is_hit_where_it_is_now_and_what_rested_on_it_wakes()
    {
        using var host = new HeadlessHost(0.02f);
        var tc = Build.Terrain((x, z) => 1f);
        var rb = Build.Body(Build.Sphere(new Vector3(5, 3, 5), 0.5f, "ball"));
        Assert.True(host.RunUntil(() => rb.IsSleeping, 8));
        tc.Transform.Position = new Vector3(0, -2, 0);
        Assert.True(PhysicsApi.Raycast(new Vector3(2, 10, 2), -Vector3.UnitY, out var hit));
        Assert.Equal(-1f, hit.Point.Y, 0.01f);
        Assert.Same(tc, hit.Collider);
        host.RunSeconds(1.5);
        Assert.Equal(-0.5f, rb.Transform.Position.Y, 0.05f);                 // fell onto the lowered ground
        tc.Transform.Position = new Vector3(30, -2, 0);                       // moved away along x
        Assert.False(PhysicsApi.Raycast(new Vector3(2, 10, 2), -Vector3.UnitY, out _, 20f));
        Assert.True(PhysicsApi.Raycast(new Vector3(35, 10, 5), -Vector3.UnitY, out hit, 20f));
        Assert.Same(tc, hit.Collider);
    }

    /// The contacts pass over a triangle only where the contact test would find none: shapes of every kind,
    /// turned every way, on the flat, the ramp, the wall, the ridge and the pit, across cell edges and diagonals.
    [Fact]
    public void A_triangle_the_terrain_contacts_pass_over_is_one_the_contact_test_finds_apart()
    {
        using var host = new HeadlessHost(0.02f);
        var tc = Build.Terrain(Height, new Vector3(-5, 0, -5));
        host.Step();
        var field = tc.heightField!;
        var random = new Random(5);
        float Next(float lo, float hi) => lo + random.NextSingle() * (hi - lo);
        var shapes = new RigidBodyShape[]
        {
            new SphereShape(0.3f), new SphereShape(0.02f), new CapsuleShape(0.15f, 1.2f), new BoxShape(0.6f, 0.06f, 1.1f),
            new TransformedShape(new CapsuleShape(0.1f, 0.5f), new JVector(0.3f, 0, 0.1f), Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0).JM()),
        };
        var identity = JQuaternion.Identity;
        var o = field.Origin.J();
        int skipped = 0, touching = 0;
        for (int i = 0; i < 4000; i++)
        {
            var shape = shapes[i % shapes.Length];
            float x = Next(-5.5f, 5.5f), z = Next(-5.5f, 5.5f);
            var position = new JVector(x, Height(x + 5, z + 5) + Next(-0.6f, 0.9f), z);
            var orientation = Quaternion.Normalize(new Quaternion(Next(-1, 1), Next(-1, 1), Next(-1, 1), Next(-1, 1))).J();
            shape.CalculateBoundingBox(orientation, position, out var box);
            var lo = box.Min.N() - field.Origin; var hi = box.Max.N() - field.Origin;
            box.Max.Y += HeightField.Column;
            foreach (int t in field.TrianglesIn(box))
            {
                var ts = field.Triangle(t);
                bool skip = field.AcrossDiagonal(t, lo, hi) || HeightField.Above(ts, o, shape, orientation, position);
                bool hit = NarrowPhase.MprEpa(new ColumnSupport(ts, HeightField.Column), shape, identity, orientation, o, position, out _, out _, out _, out _);
                Assert.False(skip && hit, $"shape {i % shapes.Length} at {position} touches triangle {t}, which was passed over");
                if (skip) skipped++;
                if (hit) touching++;
            }
        }
        Assert.True(skipped > 1000 && touching > 1000, $"{skipped} passed over, {touching} touching");
    }

    /// A sphere trigger settles the triangles by its distance from them, starting under its centre, and a box or
    /// capsule trigger passes over the triangles it lies wholly above or below: each finds the ground as the exact
    /// overlap test over every triangle under it does. Small and large shapes, offset and turned on their bodies,
    /// above, across and under the surface.
    [Fact]
    public void A_trigger_meets_the_terrain_as_the_exact_test_over_its_triangles_does()
    {
        using var host = new HeadlessHost(0.02f);
        var tc = Build.Terrain(Height, new Vector3(-5, 0, -5));
        host.Step();
        var field = tc.heightField!;
        var owner = Build.Sphere(Vector3.Zero, 1f, "sensor", trigger: true);
        var random = new Random(9);
        float Next(float lo, float hi) => lo + random.NextSingle() * (hi - lo);
        JMatrix Turn() => Quaternion.Normalize(new Quaternion(Next(-1, 1), Next(-1, 1), Next(-1, 1), Next(-1, 1))).JM();
        var identity = JQuaternion.Identity;
        var o = field.Origin.J();
        var kinds = new (string Name, float Size, Func<RigidBodyShape> Make)[]
        {
            ("sphere", 0.2f, () => new SphereShape(0.2f)), ("sphere", 1f, () => new SphereShape(1f)),
            ("sphere", 4f, () => new SphereShape(4f)), ("sphere", 25f, () => new SphereShape(25f)),
            ("box", 1f, () => new BoxShape(1f, 1.2f, 0.8f)), ("box", 3f, () => new BoxShape(4.4f, 1.4f, 3.8f)),
            ("capsule", 1f, () => new CapsuleShape(0.5f, 1f)), ("capsule", 2f, () => new CapsuleShape(0.3f, 2.4f)),
        };
        foreach (var (name, size, make) in kinds)
        {
            int touching = 0, apart = 0;
            for (int i = 0; i < 1500; i++)
            {
                var shape = new ColliderShape(owner, make(), new JVector(Next(-1, 1), Next(-1, 1), Next(-1, 1)), name == "sphere" ? Quaternion.Identity.JM() : Turn());
                var orientation = Quaternion.Normalize(new Quaternion(Next(-1, 1), Next(-1, 1), Next(-1, 1), Next(-1, 1))).J();
                float x = Next(-6, 6), z = Next(-6, 6);
                var position = new JVector(x, Height(x + 5, z + 5) + Next(-1.3f, 1.3f) * (size + 0.5f), z);
                shape.CalculateBoundingBox(orientation, position, out var box);
                bool exact = false;
                foreach (int t in field.TrianglesIn(box))
                    if (NarrowPhase.Overlap(shape, field.Triangle(t), orientation, identity, position, o)) { exact = true; break; }
                Assert.True(exact == field.Overlaps(shape, orientation, position), $"{name} {size} at {position}: exact {exact}");
                if (exact) touching++; else apart++;
            }
            Assert.True(touching > 100 && apart > 100, $"{name} {size}: {touching} touching, {apart} apart");
        }
    }

    /// Same words, and numbers within rounding of the last printed digit.
    static bool Close(string a, string b)
    {
        var x = a.Split(' '); var y = b.Split(' ');
        if (x.Length != y.Length) return false;
        for (int i = 0; i < x.Length; i++)
        {
            if (x[i] == y[i]) continue;
            if (!float.TryParse(x[i], System.Globalization.CultureInfo.InvariantCulture, out float p) || !float.TryParse(y[i], System.Globalization.CultureInfo.InvariantCulture, out float q)) return false;
            int dot = x[i].IndexOf('.');
            float unit = dot < 0 ? 1 : MathF.Pow(10, -(x[i].Length - dot - 1));
            if (MathF.Abs(p - q) > 2.5f * unit) return false;
        }
        return true;
    }
}
