/*
 * Runs a capsule controller through small scenes in steps of 0.02 s and checks where it ends up,
 * its grounded state, its collision flags and the hits it reports. Most tests build a floor and
 * obstacles, get a controller and its ControllerWalker from Player, run the host and then read the
 * walker's logs. The walker supplies the gravity and calls Move once per physics step. The last
 * two tests call Move themselves, with no walker. Expected positions come from the defaults in
 * Build.Controller: radius 0.5, skin 0.02, step offset 0.3 and slope limit 45 degrees.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Physics;

public class ControllerTests
{
    /// Walks the controller at a set velocity each physics step, with gravity, like a simple motor.
    class ControllerWalker : Behaviour, IControllerHitListener
    {
        public Vector3 Walk;
        /// <summary>
        /// Vertical speed in m/s, negative downwards, carried from step to step because Move is
        /// only given a displacement.
        /// </summary>
        public float Fall;
        public readonly List<ControllerHit> Hits = new();
        public readonly List<bool> Grounded = new();
        public readonly List<float> Heights = new();
        CharacterController cc = null!;
        protected internal override void OnStart() => cc = Get<CharacterController>()!;
        protected internal override void OnPhysicsStep()
        {
            float dt = GameTime.Delta;
            // IsGrounded still holds the result of the previous Move here. On the ground the speed
            // is held at -1, not 0, so each step presses 2 cm down and meets the floor again; in
            // the air it grows by about 0.196 m/s a step.
            Fall = cc.IsGrounded ? -1f : Fall - 9.81f * dt;
            cc.Move((Walk + Vector3.UnitY * Fall) * dt);
            // Logged after Move, once per step, so the same index in Grounded and Heights
            // describes the same step.
            Grounded.Add(cc.IsGrounded);
            Heights.Add(cc.Transform.Position.Y);
        }
        public void ControllerHit(ControllerHit hit) => Hits.Add(hit);
    }

    static BoxCollider Floor() => Build.Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), "floor");

    /// <summary>
    /// The capsule's centre is set half its height above the object, so feet is both the object's
    /// position and the bottom of the capsule.
    /// </summary>
    static (CharacterController Cc, ControllerWalker W) Player(Vector3 feet, Vector3 walk)
    {
        var cc = Build.Controller(feet);
        var w = cc.Object.Add<ControllerWalker>();
        w.Walk = walk;
        return (cc, w);
    }

    [Fact]
    public void Landing_sets_grounded_and_the_below_flag()
    {
        using var host = new HeadlessHost(0.02f);
        Floor();
        var (cc, w) = Player(new Vector3(0, 2, 0), Vector3.Zero);
        // Ten steps bring the speed to about -1.96 m/s after a drop of some 0.22 m, so the
        // controller is still well clear of the floor.
        host.Run(10);
        Assert.False(cc.IsGrounded);
        Assert.Equal(CollisionFlags.None, cc.Collisions);
        Assert.Equal(-9.81f * 0.2f, cc.Velocity.Y, 0.2f);               // the speed of the last move
        Assert.True(host.RunUntil(() => cc.IsGrounded, 2));
        Assert.True((cc.Collisions & CollisionFlags.Below) != 0);
        Assert.Equal(0.02f, cc.Transform.Position.Y, 0.01f);           // rests a skin width above the floor
        host.RunSeconds(1);
        // Covers 40 of the last 50 steps, so a grounded state that flickers while standing fails
        // too.
        Assert.All(w.Grounded.TakeLast(40), Assert.True);
        Assert.Equal(0.02f, cc.Transform.Position.Y, 0.01f);
        var landing = w.Hits.First();
        Assert.Same(cc, landing.Controller);
        Assert.Equal("floor", landing.Collider.Name);
        QueryTests.AssertNear(Vector3.UnitY, landing.Normal, 0.01f);
        Assert.Equal(0f, landing.Point.Y, 0.01f);
        Assert.True(landing.MoveDirection.Y < -0.99f);
    }

    [Fact]
    public void Walking_into_a_wall_slides_along_it()
    {
        using var host = new HeadlessHost(0.02f);
        Floor();
        var wall = Build.Box(new Vector3(3, 1, 0), new Vector3(2, 2, 40), "wall");
        var (cc, w) = Player(Vector3.Zero, new Vector3(3, 0, 3));
        host.RunSeconds(2);
        var p = cc.Transform.Position;
        // The wall's near face is at x = 2: its centre at 3 less half its width.
        Assert.Equal(2f - 0.5f - 0.02f, p.X, 0.02f);                    // held off the wall by radius and skin
        Assert.InRange(p.Z, 5.5f, 6.1f);                                 // kept sliding at the wall's tangent speed
        Assert.Equal(0.02f, p.Y, 0.02f);
        Assert.True((cc.Collisions & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);
        var hit = w.Hits.Last(h => h.Collider == wall);
        QueryTests.AssertNear(-Vector3.UnitX, hit.Normal, 0.01f);
        Assert.Equal(2f, hit.Point.X, 0.01f);
        // Velocity reports the motion achieved: z keeps the 3 m/s asked for, while x drops to 0
        // against the wall.
        Assert.Equal(3f, cc.Velocity.Z, 0.1f);
        Assert.Equal(0f, cc.Velocity.X, 0.05f);
    }

    /// <summary>
    /// The step offset is 0.3, so 0.29 tests just under the limit. The step's front face is at z =
    /// 2 and 2.5 s at 2 m/s would cover 5 m, enough to be well onto the step or clearly held at
    /// 1.48.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.8f, false)]
    public void Steps_lower_than_the_step_offset_are_climbed_and_higher_ones_block(float stepHeight, bool climbs)
    {
        using var host = new HeadlessHost(0.02f);
        Floor();
        Build.Box(new Vector3(0, stepHeight / 2, 5), new Vector3(10, stepHeight, 6), "step");
        var (cc, _) = Player(Vector3.Zero, new Vector3(0, 0, 2));
        host.RunSeconds(2.5);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 3f, $"should be on the step, at {p}");
            Assert.True(MathF.Abs(stepHeight + 0.02f - p.Y) < 0.02f, $"should stand on the step, at {p}");
        }
        else
        {
            Assert.Equal(2f - 0.5f - 0.02f, p.Z, 0.03f);
            Assert.Equal(0.02f, p.Y, 0.02f);
            Assert.True((cc.Collisions & CollisionFlags.Sides) != 0);
        }
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void An_airborne_controller_is_not_lifted_onto_a_ledge_by_the_step_offset()
    {
        using var host = new HeadlessHost(0.02f);
        Floor();
        Build.Box(new Vector3(0, 0.125f, 5), new Vector3(10, 0.25f, 6), "ledge");   // low enough to step onto
        // After 12 steps it is at z 1.44 and about 0.14 up, so it comes to the ledge's face at z 2
        // from below the 0.25 top.
        var (cc, w) = Player(new Vector3(0, 0.45f, 0), new Vector3(0, 0, 6));     // still falling when it meets the ledge
        Assert.True(host.RunUntil(() => cc.IsGrounded, 2));
        int landed = w.Grounded.IndexOf(true);
        // Includes the landing step itself, so a lift that ends in being grounded on the ledge is
        // caught as a rise.
        var airborne = w.Heights.Take(landed + 1).ToList();
        Assert.True(airborne.Zip(airborne.Skip(1)).All(p => p.Second <= p.First + 1e-4f),
            $"rose while in the air: {string.Join(" ", airborne.Select(h => h.ToString("0.000")))}");
        var at = cc.Transform.Position;                                            // came down at the ledge's foot
        Assert.True(at.Y < 0.2f && at.Z < 1.8f, $"landed at {at}, the ledge's top is 0.25 from z 2");
    }

    [Fact]
    public void A_beam_lower_than_the_capsule_with_its_step_lift_is_walked_under()
    {
        using var host = new HeadlessHost(0.02f);
        Floor();
        // The underside is 0.15 above the capsule's top (2.02): lower than the step lift of 0.3 would need.
        Build.Box(new Vector3(0, 2.17f + 0.1f, 5), new Vector3(10, 0.2f, 3), "beam");
        var (cc, _) = Player(Vector3.Zero, new Vector3(0, 0, 2));
        host.RunSeconds(4);
        // The beam spans z 3.5 to 6.5, so this is past its far edge; unhindered, 4 s would reach z
        // 8.
        Assert.True(cc.Transform.Position.Z > 6.5f, $"should have passed under the beam, at {cc.Transform.Position}");
        Assert.Equal(0.02f, cc.Transform.Position.Y, 0.02f);
    }

    /// A ramp rising along +z from z = 2 at the given angle, as a mesh.
    static MeshCollider Ramp(float degrees)
    {
        // The ramp runs 8 m along z, so 30 degrees rises about 4.6 m and 55 degrees about 11.4 m.
        float rise = MathF.Tan(degrees * MathF.PI / 180f) * 8f;
        var o = new SceneObject("ramp");
        var m = o.Add<MeshCollider>();
        m.SetMesh(new[] { new Vector3(-5, 0, 2), new Vector3(5, 0, 2), new Vector3(5, rise, 10), new Vector3(-5, rise, 10) }, new[] { 0, 3, 2, 0, 2, 1 });
        return m;
    }

    /// <summary>
    /// The cases lie on both sides of the 45 degree limit. The bounds for a refused slope leave
    /// room for the round bottom of the capsule to ride up a little at the foot.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void Slopes_steeper_than_the_limit_are_refused(float degrees, bool climbs)
    {
        using var host = new HeadlessHost(0.02f);
        Floor();
        Ramp(degrees);
        var (cc, _) = Player(Vector3.Zero, new Vector3(0, 0, 2));
        host.RunSeconds(4);
        var p = cc.Transform.Position;
        if (climbs) Assert.True(p.Y > 1.5f && p.Z > 4f, $"should have climbed, at {p}");
        else Assert.True(p.Y < 0.35f && p.Z < 2.5f, $"should be stopped at the foot, at {p}");
    }

    [Fact]
    public void Standing_on_a_moving_kinematic_body_follows_it_up_and_down()
    {
        using var host = new HeadlessHost(0.02f);
        Floor();
        var lift = Build.Box(new Vector3(0, 0.25f, 0), new Vector3(4, 0.5f, 4), "lift");
        Build.Body(lift, kinematic: true);
        var mover = lift.Object.Add<LiftMover>();
        var (cc, w) = Player(new Vector3(0, 0.6f, 0), Vector3.Zero);
        // Lets the player drop the 0.1 m onto the lift, whose top is at 0.5, before it starts to
        // move.
        host.RunSeconds(0.5);
        Assert.True(cc.IsGrounded);
        mover.Speed = 1f;
        host.RunSeconds(2);
        // Two seconds at 1 m/s raise the centre from 0.25 to 2.25 and the top to 2.5; the descent
        // at half that speed takes 1 m off both.
        Assert.Equal(2.25f, lift.Transform.Position.Y, 0.05f);
        Assert.Equal(2.5f + 0.02f, cc.Transform.Position.Y, 0.05f);
        mover.Speed = -0.5f;
        host.RunSeconds(2);
        Assert.Equal(1.25f, lift.Transform.Position.Y, 0.05f);
        Assert.Equal(1.5f + 0.02f, cc.Transform.Position.Y, 0.06f);
        // The last 100 steps are the whole descent; up to nine of them may be ungrounded.
        Assert.True(w.Grounded.TakeLast(100).Count(g => g) > 90);
        Assert.True(cc.IsGrounded);
    }

    class LiftMover : Behaviour
    {
        public float Speed;
        protected internal override void OnPhysicsStep() => Transform.Position += Vector3.UnitY * Speed * GameTime.Delta;
    }

    [Fact]
    public void Controllers_are_blocked_by_bodies_but_not_by_triggers_or_ignored_colliders_and_report_the_body()
    {
        using var host = new HeadlessHost(0.02f);
        Floor();
        var zone = Build.Box(new Vector3(0, 1, 3), new Vector3(4, 2, 1), "zone", trigger: true);
        var ghost = Build.Box(new Vector3(0, 1, 5), new Vector3(4, 2, 1), "ghost");
        var crate = Build.Box(new Vector3(0, 0.5f, 8), new Vector3(4, 1, 1), "crate");
        var rb = Build.Body(crate, mass: 50);
        var (cc, w) = Player(Vector3.Zero, new Vector3(0, 0, 3));
        // The full name is needed because Physics alone means this test namespace here.
        Fallow.Engine.Physics.Physics.IgnoreCollision(cc, ghost);
        host.RunSeconds(3);
        // The crate's near face is at z 7.5, which puts the controller at 6.98. Getting there
        // takes it through both the zone and the ghost.
        Assert.InRange(cc.Transform.Position.Z, 6.9f, 7.0f);           // against the crate, not pushing it
        Assert.Equal(8f, crate.Transform.Position.Z, 0.02f);
        var hit = w.Hits.Last(h => h.Collider == crate);
        Assert.Same(rb, hit.RigidBody);
        Assert.Same(crate.Object, hit.Object);
        Assert.DoesNotContain(w.Hits, h => h.Collider == zone || h.Collider == ghost);
    }

    [Fact]
    public void A_disabled_controller_does_not_move_and_bad_moves_are_refused()
    {
        using var host = new HeadlessHost(0.02f);
        Log.ToConsole = false;
        try
        {
            var cc = Build.Controller(Vector3.Zero);
            // Cleared after the controller is built, so the count of 2 below is one error for the
            // NaN move and one for the move while disabled.
            Log.Clear();
            Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(float.NaN, 0, 0)));
            cc.Enabled = false;
            cc.Move(Vector3.UnitX);
            Assert.Equal(Vector3.Zero, cc.Transform.Position);
            Assert.Equal(2, Log.ErrorCount);
            cc.Enabled = true;
            // With no obstacles in the scene the move must be exact, which also shows that the
            // refused moves left nothing behind.
            cc.Move(Vector3.UnitX);
            Assert.Equal(Vector3.UnitX, cc.Transform.Position);
        }
        finally { Log.ToConsole = true; }
    }

    [Fact]
    public void A_controller_started_inside_a_wall_is_pushed_out()
    {
        using var host = new HeadlessHost(0.02f);
        Floor();
        Build.Box(new Vector3(0.7f, 1, 0), new Vector3(1, 2, 4), "wall");    // its face at x = 0.2 cuts the capsule
        var cc = Build.Controller(new Vector3(0, 0.02f, 0));
        // A zero move is enough to resolve the overlap: the capsule reaches x = 0.5, 0.3 into the
        // wall, and is pushed back 0.32 to leave the skin as a gap.
        cc.Move(Vector3.Zero);
        Assert.Equal(0.2f - 0.52f, cc.Transform.Position.X, 0.02f);
    }
}
