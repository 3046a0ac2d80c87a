using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Engine.Tests.Physics;

/// Bodies switched off are handed out again and shapes are refitted on rebuilds: what comes back must act as new.
public class ReuseTests
{
    /// Two crates thrown from fixed poses; their poses over two seconds.
    static List<(Vector3, Quaternion)> Throw(HeadlessHost host)
    {
        var a = Build.Box(new Vector3(-3, 2, 0), new Vector3(0.5f, 0.3f, 0.8f), "thrown a");
        var b = Build.Box(new Vector3(3, 1, 0), new Vector3(0.4f, 0.4f, 0.4f), "thrown b");
        var ra = Build.Body(a, 2);
        var rb = Build.Body(b, 0.5f);
        ra.Velocity = new Vector3(1, 2, 0.5f);
        ra.AngularVelocity = new Vector3(0, 3, 1);
        rb.Velocity = new Vector3(-0.5f, 0, 0);
        var poses = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            poses.Add((a.Transform.Position, a.Transform.Rotation));
            poses.Add((b.Transform.Position, b.Transform.Rotation));
        }
        return poses;
    }

    [Fact]
    public void Bodies_taken_out_of_use_come_back_as_new()
    {
        List<(Vector3, Quaternion)> fresh, reused;
        using (var host = new HeadlessHost(0.02f))
        {
            Build.Ground();
            fresh = Throw(host);
        }
        using (var host = new HeadlessHost(0.02f))
        {
            Build.Ground();
            // a body with every setting away from new, resting in contact and then switched off...
            var odd = Build.Box(new Vector3(0, 0.5f, 5), Vector3.One, "odd");
            var body = Build.Body(odd, 7);
            body.UseGravity = false;
            body.ContinuousDetection = true;
            body.Constraints = BodyConstraints.FreezeRotation | BodyConstraints.FreezePositionX;
            body.Drag = 3;
            body.AngularDrag = 2;
            body.Velocity = new Vector3(0, -1, 0);
            body.AddForce(new Vector3(50, 0, 0));
            host.RunSeconds(0.5);
            body.AddTorque(new Vector3(0, 40, 0));
            // ...and a static crate, whose own body goes too
            var crate = Build.Box(new Vector3(0, 0.5f, -5), Vector3.One, "crate");
            host.Step();
            odd.Object.SetActive(false);
            crate.Object.SetActive(false);
            int spare = PhysicsWorld.Current.SpareBodies;
            Assert.True(spare >= 2);
            reused = Throw(host);
            Assert.True(PhysicsWorld.Current.SpareBodies < spare);
        }
        Assert.Equal(fresh.Count, reused.Count);
        for (int i = 0; i < fresh.Count; i++)
        {
            Assert.True(Vector3.Distance(fresh[i].Item1, reused[i].Item1) < 1e-3f, $"pose {i}: {fresh[i].Item1} against {reused[i].Item1}");
            Assert.True(MathF.Abs(Quaternion.Dot(fresh[i].Item2, reused[i].Item2)) > 0.99999f, $"rotation {i}");
        }
    }

    [Fact]
    public void A_pooled_body_switched_on_again_falls_from_where_it_is_placed()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        var shell = Build.Box(new Vector3(0, 3, 0), new Vector3(0.2f, 0.2f, 0.5f), "shell");
        var body = Build.Body(shell, 0.05f);
        host.RunSeconds(2);
        Assert.InRange(shell.Transform.Position.Y, 0.05f, 0.15f);
        for (int round = 0; round < 3; round++)
        {
            shell.Object.SetActive(false);
            host.Step();
            shell.Transform.Position = new Vector3(round, 4, 0);
            shell.Transform.Rotation = Quaternion.Identity;
            shell.Object.SetActive(true);
            body.Velocity = Vector3.Zero;
            host.Step();
            Assert.InRange(shell.Transform.Position.Y, 3.9f, 4f);       // not resting where it lay before
            host.RunSeconds(2);
            Assert.InRange(shell.Transform.Position.Y, 0.05f, 0.15f);
            Assert.InRange(shell.Transform.Position.X, round - 0.3f, round + 0.3f);
        }
    }

    static float TopUnder(float x, float z)
    {
        Assert.True(PhysicsApi.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 20));
        return hit.Point.Y;
    }

    [Fact]
    public void A_body_shrinking_frame_by_frame_keeps_the_size_it_is_given()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        var box = Build.Box(new Vector3(0, 1, 0), new Vector3(1, 2, 1), "crate");
        Build.Body(box).UseGravity = false;
        host.Step();
        Assert.Equal(2f, TopUnder(0, 0), 0.01f);
        for (int i = 1; i <= 5; i++)
        {
            float s = 1 - i * 0.15f;
            box.Transform.LocalScale = new Vector3(s);
            host.Step();
            Assert.Equal(1 + s, TopUnder(0, 0), 0.01f);
        }
        box.Transform.LocalScale = Vector3.One;
        host.Step();
        Assert.Equal(2f, TopUnder(0, 0), 0.01f);
    }

    [Fact]
    public void A_capsule_scaled_to_a_sphere_and_back_is_a_capsule_again()
    {
        using var host = new HeadlessHost(0.02f);
        var capsule = Build.Capsule(new Vector3(0, 0, 0), 0.5f, 4f);
        Build.Body(capsule, 1, kinematic: true);
        host.Step();
        Assert.Equal(2f, TopUnder(0, 0), 0.01f);
        // squashed along its axis: the segment goes and a sphere of the radius is left
        capsule.Transform.LocalScale = new Vector3(1, 0.2f, 1);
        host.Step();
        Assert.Equal(0.5f, TopUnder(0, 0), 0.01f);
        capsule.Transform.LocalScale = Vector3.One;
        host.Step();
        Assert.Equal(2f, TopUnder(0, 0), 0.01f);
    }

    [Fact]
    public void A_static_collider_resized_and_switched_on_again_has_its_new_size()
    {
        using var host = new HeadlessHost(0.02f);
        var box = Build.Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2), "block");
        host.Step();
        Assert.Equal(1f, TopUnder(0, 0), 0.01f);
        box.Object.SetActive(false);
        host.Step();
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20));
        box.Size = new Vector3(2, 4, 2);
        box.Object.SetActive(true);
        host.Step();
        Assert.Equal(2f, TopUnder(0, 0), 0.01f);
        box.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        host.Step();
        Assert.Equal(1f, TopUnder(0, 0), 0.01f);
    }

    /// A collider's placed shape keeps its placement's turn for its box: at any body pose, and after the shape is
    /// placed again for reuse (a turn, none, a mirror the library boxes its own way), its box is the library's to
    /// the bit.
    [Fact]
    public void A_placed_shape_boxes_as_the_library_does_after_it_is_placed_again()
    {
        using var host = new HeadlessHost(0.02f);
        var owner = Build.Box(Vector3.Zero, Vector3.One, "owner");
        var random = new Random(7);
        float Next() => random.NextSingle() * 2 - 1;
        var placements = new[]
        {
            Quaternion.CreateFromYawPitchRoll(0.3f, 1.2f, -0.4f).JM(),
            JMatrix.Identity,
            new JMatrix(-1, 0, 0, 0, 1, 0, 0, 0, 1),
            Quaternion.CreateFromYawPitchRoll(-2f, 0.1f, 2.5f).JM(),
        };
        var inner = new CapsuleShape(0.2f, 0.9f);
        var placed = new ColliderShape(owner, inner, new JVector(0.3f, -0.5f, 0.2f), placements[0]);
        foreach (var m in placements)
        {
            var offset = new JVector(Next(), Next(), Next());
            placed.Translation = offset;
            placed.Transformation = m;
            var library = new TransformedShape(inner, offset, m);
            for (int i = 0; i < 50; i++)
            {
                var turn = JQuaternion.Normalize(new JQuaternion(Next(), Next(), Next(), Next()));
                var at = new JVector(Next() * 100, Next() * 10, Next() * 100);
                placed.CalculateBoundingBox(in turn, in at, out var mine);
                library.CalculateBoundingBox(in turn, in at, out var theirs);
                Assert.Equal((theirs.Min.X, theirs.Min.Y, theirs.Min.Z, theirs.Max.X, theirs.Max.Y, theirs.Max.Z),
                    (mine.Min.X, mine.Min.Y, mine.Min.Z, mine.Max.X, mine.Max.Y, mine.Max.Z));
            }
        }
    }

    /// A loot box (static) and a dropped crate (a body) under an inactive root, as a character's death turns on.
    static SceneObject Drop(Vector3 at)
    {
        var root = new SceneObject("drop");
        root.SetActive(false);
        root.Transform.Position = at;
        var loot = new SceneObject("loot");
        loot.Transform.SetParent(root.Transform, false);
        loot.Add<BoxCollider>().Size = new Vector3(1.2f, 0.4f, 0.9f);
        var crate = new SceneObject("crate");
        crate.Transform.SetParent(root.Transform, false);
        crate.Transform.LocalPosition = new Vector3(0.3f, 1.5f, 0.1f);
        crate.Add<BoxCollider>().Size = new Vector3(0.5f, 0.3f, 0.4f);
        crate.Add<RigidBody>();
        return root;
    }

    /// Crates dropped onto a ground; part way, a drop is switched on among them: made then (fresh), or copied
    /// inactive before the crates were made (ahead). The poses of all afterwards.
    static List<(Vector3, Quaternion)> SwitchOnAmongCrates(bool ahead)
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsApi.Deterministic = true;
        Build.Ground();
        var at = new Vector3(0, 0.2f, 0);
        SceneObject? copy = ahead ? EngineObject.SpawnInactive(Drop(new Vector3(50, 0, 50)), at, Quaternion.Identity) : null;
        var crates = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var c = Build.Box(new Vector3(-0.6f + i % 3 * 0.6f, 1 + i * 0.5f, -0.3f + i % 2 * 0.6f), new Vector3(0.5f, 0.3f, 0.5f), "crate" + i);
            Build.Body(c);
            crates.Add(c.Object);
        }
        host.RunSeconds(0.2);
        if (copy is null)
        {
            // built in code, nothing is made for it before it is switched on
            copy = Drop(at);
            copy.SetActive(true);
            host.Step();
        }
        else
        {
            // what switching on takes, ready in advance: the shapes it finds waiting are the ones it uses
            var colliders = copy.GetAllInChildren<Collider>(includeInactive: true);
            var waiting = colliders.Select(c => Assert.Single(c.spareShapes)).ToList();
            copy.SetActive(true);
            host.Step();
            for (int i = 0; i < colliders.Count; i++) Assert.Same(waiting[i], Assert.Single(colliders[i].shapes));
        }
        host.RunSeconds(2);
        return crates.Concat(copy.GetAllInChildren<RigidBody>().Select(b => b.Object))
            .Select(o => (o.Transform.Position, o.Transform.Rotation)).ToList();
    }

    [Fact]
    public void Colliders_switched_on_in_play_with_shapes_made_ahead_collide_as_if_made_then()
    {
        var fresh = SwitchOnAmongCrates(ahead: false);
        var ahead = SwitchOnAmongCrates(ahead: true);
        Assert.Equal(fresh.Count, ahead.Count);
        for (int i = 0; i < fresh.Count; i++)
        {
            Assert.Equal(fresh[i].Item1, ahead[i].Item1);
            Assert.Equal(fresh[i].Item2, ahead[i].Item2);
        }
        // the drop did land among the crates: its crate lies on the loot box or on them, not on the ground
        Assert.InRange(fresh[^1].Item1.Y, 0.5f, 2f);
    }
}
