using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fallow.Engine.Tests.Physics;

public class TriggerTests
{
    /// Writes every trigger call it gets as "enter other", "stay other", "exit other".
    class TriggerLog : Behaviour, ITriggerListener
    {
        public readonly List<string> Calls = new();
        public Action<Collider>? OnEnter;
        public void TriggerEntered(Collider other) { Calls.Add("enter " + other.Name); OnEnter?.Invoke(other); }
        public void TriggerStaying(Collider other) => Calls.Add("stay " + other.Name);
        public void TriggerExited(Collider other) => Calls.Add("exit " + other.Name);
        public int Count(string call) => Calls.Count(c => c == call);
    }

    /// A kinematic ball that the test moves by its transform, and a zone with a recorder.
    static (TriggerLog Zone, TriggerLog Ball, SphereCollider BallCollider) Setup()
    {
        var zone = Build.Box(Vector3.Zero, new Vector3(4, 4, 4), "zone", trigger: true);
        var zr = zone.Object.Add<TriggerLog>();
        var ball = Build.Sphere(new Vector3(10, 0, 0), 0.5f, "ball");
        Build.Body(ball, kinematic: true);
        var br = ball.Object.Add<TriggerLog>();
        return (zr, br, ball);
    }

    [Fact]
    public void Entering_staying_and_leaving_are_reported_to_both_sides_after_the_step()
    {
        using var host = new HeadlessHost(0.02f);
        var (zone, ball, bc) = Setup();
        host.Step();
        Assert.Empty(zone.Calls);
        bc.Transform.Position = new Vector3(1, 0, 0);
        Assert.Empty(zone.Calls);                                   // nothing until the physics step
        host.Step();
        Assert.Equal(new[] { "enter ball" }, zone.Calls);
        Assert.Equal(new[] { "enter zone" }, ball.Calls);
        host.Run(3);
        Assert.Equal(3, zone.Count("stay ball"));
        bc.Transform.Position = new Vector3(2.4f, 0, 0);            // still touching the edge
        host.Step();
        Assert.Equal(4, zone.Count("stay ball"));
        bc.Transform.Position = new Vector3(10, 0, 0);              // teleported out
        host.Step();
        Assert.Equal("exit ball", zone.Calls[^1]);
        Assert.Equal("exit zone", ball.Calls[^1]);
        host.Run(2);
        Assert.Equal(1, zone.Count("exit ball"));
    }

    /// Hears enters and exits only, as the sensors do: the interface's stay does nothing.
    class EdgeLog : Behaviour, ITriggerListener
    {
        public readonly List<string> Calls = new();
        public void TriggerEntered(Collider other) => Calls.Add("enter " + other.Name);
        public void TriggerExited(Collider other) => Calls.Add("exit " + other.Name);
    }

    /// An object whose listeners have no stay of their own is passed over for stays; one given a listener with
    /// stays while the overlap lasts hears them from the next step, beside the first.
    [Fact]
    public void A_listener_without_stays_hears_the_edges_and_a_stay_listener_added_later_hears_the_stays()
    {
        using var host = new HeadlessHost(0.02f);
        var (zone, _, bc) = Setup();
        var edges = zone.Object.Add<EdgeLog>();
        bc.Transform.Position = new Vector3(1, 0, 0);
        host.Run(3);
        var late = zone.Object.Add<TriggerLog>();
        host.Run(2);
        bc.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        Assert.Equal(new[] { "enter ball", "exit ball" }, edges.Calls);
        Assert.Equal(new[] { "stay ball", "stay ball", "exit ball" }, late.Calls);
        Assert.Equal(4, zone.Count("stay ball"));
    }

    /// A static collider moved under a moving body by re-parenting meets a static zone as the body's part,
    /// and leaves it when moved out from under the body again.
    [Fact]
    public void A_collider_re_parented_under_a_body_enters_static_triggers_and_leaves_them_when_moved_out()
    {
        using var host = new HeadlessHost(0.02f);
        var (zone, _, carrier) = Setup();
        var tag = Build.Sphere(new Vector3(0, 0, 0.5f), 0.2f, "tag");        // static, inside the zone
        host.Run(2);
        Assert.Empty(zone.Calls);                                            // static with static: nothing
        tag.Transform.SetParent(carrier.Transform);
        Assert.Same(carrier.AttachedRigidBody, tag.AttachedRigidBody);
        host.Step();
        Assert.Equal(new[] { "enter tag" }, zone.Calls);
        carrier.Transform.Position = new Vector3(20, 0, 0);                  // carries the tag out with it
        host.Step();
        Assert.Equal("exit tag", zone.Calls[^1]);
        carrier.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        Assert.Equal("enter tag", zone.Calls[^1]);
        tag.Transform.SetParent(null);
        Assert.Null(tag.AttachedRigidBody);
        host.Step();
        Assert.Equal("exit tag", zone.Calls[^1]);
        host.Run(2);
        Assert.Equal(2, zone.Count("enter tag"));
        Assert.Equal(2, zone.Count("exit tag"));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable the zone")]
    [InlineData("remove the body")]
    public void An_exit_always_follows_an_enter(string how)
    {
        using var host = new HeadlessHost(0.02f);
        var (zone, ball, bc) = Setup();
        bc.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(new[] { "enter ball" }, zone.Calls);
        switch (how)
        {
            case "disable": bc.Enabled = false; break;
            case "deactivate": bc.Object.SetActive(false); break;
            case "destroy": EngineObject.Destroy(bc.Object); break;
            case "disable the zone": zone.Object.Get<BoxCollider>()!.Enabled = false; break;
            case "remove the body": EngineObject.DestroyNow(bc.Object.Get<RigidBody>()); break;   // the ball turns static
        }
        host.Step();
        if (how == "destroy") host.Step();                                   // destroyed at the end of that frame
        Assert.Equal(1, zone.Count("exit ball"));
        host.Run(3);
        Assert.Equal(1, zone.Count("enter ball"));
        Assert.Equal(1, zone.Count("exit ball"));
    }

    [Fact]
    public void Static_colliders_never_trigger_each_other_and_layers_that_do_not_collide_never_trigger()
    {
        using var host = new HeadlessHost(0.02f);
        var zone = Build.Box(Vector3.Zero, new Vector3(4, 4, 4), "zone", trigger: true).Object.Add<TriggerLog>();
        Build.Box(Vector3.Zero, Vector3.One, "wall");                         // static inside a static trigger
        var ghost = Build.Sphere(Vector3.Zero, 0.5f, "ghost", layer: 9);
        Build.Body(ghost, kinematic: true);
        Fallow.Engine.Physics.Physics.IgnoreLayerCollision(0, 9);
        host.Run(3);
        Assert.Empty(zone.Calls);
        Fallow.Engine.Physics.Physics.IgnoreLayerCollision(0, 9, false);
        host.Step();
        Assert.Equal(new[] { "enter ghost" }, zone.Calls);
        var other = Build.Sphere(Vector3.Zero, 0.5f, "other");
        Build.Body(other, kinematic: true);
        Fallow.Engine.Physics.Physics.IgnoreCollision(other, zone.Object.Get<BoxCollider>()!);
        host.Step();
        Assert.DoesNotContain("enter other", zone.Calls);
    }

    [Fact]
    public void A_falling_body_and_a_moving_controller_enter_triggers_and_the_body_object_hears_its_child_colliders()
    {
        using var host = new HeadlessHost(0.02f);
        var zone = Build.Box(new Vector3(0, 2, 0), new Vector3(4, 1, 4), "zone", trigger: true).Object.Add<TriggerLog>();
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0, 6, 0);
        crate.Add<RigidBody>();
        var hearer = crate.Add<TriggerLog>();
        var side = new SceneObject("side");
        side.Transform.SetParent(crate.Transform, false);
        side.Add<BoxCollider>();
        var cc = Build.Controller(new Vector3(10, 1.5f, 0));
        var walker = cc.Object.Add<TriggerLog>();
        Assert.True(host.RunUntil(() => zone.Calls.Contains("enter side"), 3));
        Assert.Contains("enter zone", hearer.Calls);                          // reported on the body's object too
        cc.Move(new Vector3(-10, 0, 0));
        host.Step();
        Assert.Contains("enter player", zone.Calls);
        Assert.Contains("enter zone", walker.Calls);
        Assert.True(host.RunUntil(() => zone.Calls.Contains("exit side"), 3)); // fell through
        Assert.Contains("exit zone", hearer.Calls);
    }

    [Fact]
    public void The_body_object_hears_the_exit_when_its_child_collider_is_switched_off()
    {
        using var host = new HeadlessHost(0.02f);
        var zone = Build.Box(Vector3.Zero, new Vector3(4, 4, 4), "zone", trigger: true).Object.Add<TriggerLog>();
        var crate = new SceneObject("crate");
        var rb = crate.Add<RigidBody>();
        rb.UseGravity = false;
        var hearer = crate.Add<TriggerLog>();
        var side = new SceneObject("side");
        side.Transform.SetParent(crate.Transform, false);
        var box = side.Add<BoxCollider>();
        host.Step();
        Assert.Equal(new[] { "enter zone" }, hearer.Calls);
        box.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "enter zone", "exit zone" }, hearer.Calls);
        Assert.Equal(new[] { "enter side", "exit side" }, zone.Calls);
    }

    [Fact]
    public void A_listener_that_disables_another_collider_in_its_callback_still_sees_a_consistent_world()
    {
        using var host = new HeadlessHost(0.02f);
        var (zone, ball, bc) = Setup();
        zone.OnEnter = other => other.Enabled = false;
        bc.Transform.Position = Vector3.Zero;
        host.Step();
        host.Step();
        Assert.Equal(new[] { "enter ball", "exit ball" }, zone.Calls);
        Assert.Equal(new[] { "enter zone", "exit zone" }, ball.Calls);
    }

    /// A sphere or box trigger's shapes inside it or well outside are settled without the exact test: spheres and
    /// capsules by their segments, the other shapes by the balls around them (and, for a sphere trigger, their
    /// boxes). Around small and large triggers, offset on their bodies and turned, with shapes of every kind and
    /// size, bare or placed off their bodies' centres, at every distance from the surface, both always answer alike.
    [Fact]
    public void A_sphere_or_box_trigger_answers_as_the_exact_overlap_test_does()
    {
        using var host = new HeadlessHost(0.02f);
        var owner = Build.Sphere(Vector3.Zero, 1f, "sensor", trigger: true);
        var world = new World();
        var random = new Random(3);
        float Next(float lo, float hi) => lo + random.NextSingle() * (hi - lo);
        JQuaternion Turn() => Quaternion.Normalize(new Quaternion(Next(-1, 1), Next(-1, 1), Next(-1, 1), Next(-1, 1))).J();
        var shapes = new RigidBodyShape[]
        {
            new SphereShape(0.05f), new SphereShape(1.5f), new CapsuleShape(0.2f, 1.4f), new BoxShape(0.6f, 0.1f, 2f),
            new BoxShape(0.02f), new TransformedShape(new CapsuleShape(0.1f, 0.5f), new JVector(0.4f, 0, 0), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f).JM()),
            new ColliderShape(owner, new CapsuleShape(0.1f, 0.5f), new JVector(0.4f, -0.2f, 0.1f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f).JM()),
            new ColliderShape(owner, new BoxShape(0.3f, 1.2f, 0.2f), new JVector(0, 0.9f, -0.3f), Quaternion.CreateFromYawPitchRoll(-1.1f, 0.4f, 2f).JM()),
            new ColliderShape(owner, new SphereShape(0.8f), new JVector(-0.6f, 0, 0.5f), Quaternion.Identity.JM()),
            // a limb's hit box: long, turned and off its bone
            new ColliderShape(owner, new CapsuleShape(0.12f, 1.3f), new JVector(0.1f, 0.35f, 0), Quaternion.CreateFromYawPitchRoll(0.2f, 1.3f, -0.4f).JM()),
        };
        var tb = world.CreateRigidBody();
        var cb = world.CreateRigidBody();
        int inside = 0, outside = 0;
        foreach (float radius in new[] { 0.5f, 3f, 25f })
            for (int i = 0; i < 4000; i++)
            {
                var ts = new ColliderShape(owner, new SphereShape(radius), new JVector(Next(-1, 1), Next(-1, 1), Next(-1, 1)), Quaternion.Identity.JM());
                tb.Position = new JVector(Next(-50, 50), Next(-5, 5), Next(-50, 50));
                tb.Orientation = Turn();
                var centre = JVector.Transform(ts.Translation, tb.Orientation) + tb.Position;
                var cs = shapes[i % shapes.Length];
                var dir = JVector.Normalize(new JVector(Next(-1, 1), Next(-1, 1), Next(-1, 1)));
                cb.Position = centre + dir * (radius + Next(-2.5f, 2.5f));
                cb.Orientation = Turn();
                bool exact = PhysicsWorld.Overlapping(ts, tb, cs, cb);
                Assert.True(exact == PhysicsWorld.Touching(ts, tb, cs, cb), $"radius {radius}, shape {i % shapes.Length} at {(cb.Position - centre).Length()} from the centre: exact {exact}");
                if (exact) inside++; else outside++;
            }
        Assert.True(inside > 1000 && outside > 1000, $"{inside} touching, {outside} apart");
        // box triggers, from a thin slab to a wide zone, turned and off their bodies' centres; the shapes anywhere
        // from well inside to a little beyond every face
        inside = outside = 0;
        foreach (var size in new[] { new Vector3(1, 2, 0.5f), new Vector3(6, 3, 6), new Vector3(40, 8, 30) })
            for (int i = 0; i < 4000; i++)
            {
                var ts = new ColliderShape(owner, new BoxShape(size.J()), new JVector(Next(-1, 1), Next(-1, 1), Next(-1, 1)), Quaternion.Normalize(new Quaternion(Next(-1, 1), Next(-1, 1), Next(-1, 1), Next(-1, 1))).JM());
                tb.Position = new JVector(Next(-50, 50), Next(-5, 5), Next(-50, 50));
                tb.Orientation = Turn();
                var at = new JVector(Next(-1, 1) * (size.X * 0.5f + 2.5f), Next(-1, 1) * (size.Y * 0.5f + 2.5f), Next(-1, 1) * (size.Z * 0.5f + 2.5f));
                cb.Position = JVector.Transform(JVector.Transform(at, ts.Transformation) + ts.Translation, tb.Orientation) + tb.Position;
                cb.Orientation = Turn();
                var cs = shapes[i % shapes.Length];
                bool exact = PhysicsWorld.Overlapping(ts, tb, cs, cb);
                Assert.True(exact == PhysicsWorld.Touching(ts, tb, cs, cb), $"box {size}, shape {i % shapes.Length} at {at} in its space: exact {exact}");
                if (exact) inside++; else outside++;
            }
        Assert.True(inside > 1000 && outside > 1000, $"{inside} touching, {outside} apart");
        world.Dispose();
    }
}

public class TriggerCandidateTests
{
    /// The triggers walk the broadphase tree themselves: the candidates must come in the library's own query
    /// order, or the trigger events of a step would go out in another order after an update of the library.
    [Fact]
    public void The_trigger_walk_finds_the_library_querys_proxies_in_its_order_and_a_still_trigger_skips_still_colliders()
    {
        using var host = new HeadlessHost(0.02f);
        var random = new Random(7);
        Vector3 At() => new(random.NextSingle() * 40 - 20, random.NextSingle() * 6, random.NextSingle() * 40 - 20);
        for (int i = 0; i < 60; i++)
        {
            if (i % 3 == 0) Build.Body(Build.Sphere(At(), 0.3f + random.NextSingle(), "moving" + i), kinematic: true);
            else Build.Box(At(), new Vector3(1 + random.NextSingle() * 3, 1, 1 + random.NextSingle() * 3), "still" + i);
        }
        host.Run(2);
        var world = PhysicsWorld.Current;
        var library = new List<Jitter2.Collision.IDynamicTreeProxy>();
        for (int q = 0; q < 40; q++)
        {
            var c = At();
            var half = new JVector(1 + random.NextSingle() * 8, 2, 1 + random.NextSingle() * 8);
            var box = new JBoundingBox(c.J() - half, c.J() + half);
            library.Clear();
            world.Tree.Query(library, box);
            Assert.Equal(library, world.Candidates(box, moves: true));
            var still = library.Where(p => PhysicsWorld.OwnerOf(p) is not { } o || o.Moves).ToList();
            Assert.Equal(still, world.Candidates(box, moves: false));
        }
        Assert.Contains(world.Candidates(new JBoundingBox(new JVector(-30), new JVector(30)), moves: false), p => PhysicsWorld.OwnerOf(p) is { Moves: true });
    }
}
