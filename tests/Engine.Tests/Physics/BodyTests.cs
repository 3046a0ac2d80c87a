/*
 * Runs the physics engine headless in steps of 0.02 s and compares bodies with results worked out
 * by hand. A test opens a host, builds colliders and bodies with the Build helpers, applies forces
 * or moves transforms, steps the host, then reads transforms, velocities, sleep state or recorded
 * callbacks. Changes made between steps mostly show in the simulation only after the next one, so
 * the order of set-up, step and check matters. The second test class watches when jointed bodies
 * fall asleep, which it provokes by writing to the library's body directly.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Keeps the contacts in the order they arrive, so a test can count them as well as read them.
    /// It can sit on either object of a pair, and each side gets its own view of the contact.
    /// </summary>
    class ContactLog : Behaviour, IContactListener
    {
        public readonly List<Contact> Began = new(), Ended = new();
        public void ContactBegan(Contact c) => Began.Add(c);
        public void ContactEnded(Contact c) => Ended.Add(c);
    }

    [Fact]
    public void A_body_below_another_body_keeps_its_own_fall_whichever_joined_first()
    {
        using var host = new HeadlessHost(0.02f);
        var parent = Build.Sphere(new Vector3(0, 20, 0), 0.3f, "parent");
        var child = Build.Sphere(new Vector3(3, 20, 0), 0.3f, "child");
        child.Transform.SetParent(parent.Transform);
        Build.Body(child);                  // the child's body joins first
        Build.Body(parent);
        host.RunSeconds(1);
        // both fall freely side by side: the parent's write-back must not move the child a second time
        Assert.InRange(child.Transform.Position.Y - parent.Transform.Position.Y, -0.01f, 0.01f);
        // Free fall for 1 s is about 4.9 m, from 20 down to about 15.1. This rules out a pass in
        // which neither body moved.
        Assert.True(parent.Transform.Position.Y < 17f);
    }

    /// A collider moved under a falling body at run time becomes part of it (the body lands on it, and the
    /// hit on it names that body); moved out again it stays where it is, static, and the body falls onto it.
    [Fact]
    public void A_collider_moved_under_a_body_joins_it_and_one_moved_out_leaves_it()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        var ball = Build.Sphere(new Vector3(0, 3, 0), 0.25f, "ball");
        var rb = Build.Body(ball);
        rb.IsKinematic = true;                                                // held up while the plank is fitted
        var plank = Build.Box(new Vector3(20, 0.5f, 0), new Vector3(2, 0.2f, 2), "plank");
        host.Step();
        plank.Transform.SetParent(ball.Transform, false);
        // One metre below the ball's centre, so the 0.2 m thick plank touches the ground first and
        // holds the ball up at 1 + 0.1 = 1.1 m.
        plank.Transform.LocalPosition = new Vector3(0, -1, 0);
        Assert.Same(rb, plank.AttachedRigidBody);                            // at once, before any step
        rb.IsKinematic = false;
        Assert.True(host.RunUntil(() => rb.IsSleeping, 8));
        Assert.Equal(0.1f, plank.Transform.Position.Y, 0.03f);               // resting on the plank, a metre up
        Assert.Equal(1.1f, ball.Transform.Position.Y, 0.03f);
        // The ray comes down at (0.8, 0.8), outside the ball's 0.25 m radius but within the
        // plank's half size of 1, so only the plank can be hit above the ground.
        Assert.True(PhysicsApi.Raycast(new Vector3(0.8f, 5, 0.8f), -Vector3.UnitY, out var hit));
        Assert.Same(plank, hit.Collider);
        Assert.Same(rb, hit.RigidBody);

        var left = plank.Transform.Position;
        // The body is asleep here and loses the shape it rested on, so it has to wake and fall by
        // itself; nothing else in the test touches it.
        plank.Transform.SetParent(null);
        Assert.Null(plank.AttachedRigidBody);
        host.RunSeconds(1.5);
        // The plank's top is at 0.2 m and the ball's radius is 0.25 m, which makes 0.45 m.
        Assert.Equal(0.45f, ball.Transform.Position.Y, 0.05f);              // on the plank's top
        QueryTests.AssertNear(left, plank.Transform.Position);                // left where it was
        Assert.True(PhysicsApi.Raycast(new Vector3(0.8f, 5, 0.8f), -Vector3.UnitY, out hit));
        Assert.Same(plank, hit.Collider);
        Assert.Null(hit.RigidBody);
    }

    [Fact]
    public void A_box_falls_lands_and_comes_to_rest()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        var box = Build.Box(new Vector3(0, 5, 0), Vector3.One, "crate");
        var rb = Build.Body(box, mass: 2f);
        host.RunSeconds(0.5);
        // After 0.5 s of free fall the box has dropped about 1.2 m, to about 3.8 m, at about 4.9
        // m/s; the bounds leave room for the step size.
        Assert.True(box.Transform.Position.Y < 4f);
        Assert.True(rb.Velocity.Y < -3f);
        Assert.True(host.RunUntil(() => rb.IsSleeping, 6));
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
        QueryTests.AssertNear(Vector3.Zero, rb.Velocity, 0.01f);
        // The box's own up axis still points up to within about 2.6 degrees, so it came to rest
        // flat and not on an edge.
        Assert.True(Vector3.Transform(Vector3.UnitY, box.Transform.Rotation).Y > 0.999f);
    }

    /// A resting body wakes when a solid static collider beside it moves, not when that collider is set again to
    /// where it stands, and not when a trigger sweeps over it (a trigger neither holds nor pushes); the trigger
    /// still tells of the sleeping body coming in.
    [Fact]
    public void Moving_solids_wake_resting_bodies_and_moving_triggers_leave_them_asleep()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        var box = Build.Box(new Vector3(0, 0.5f, 0), Vector3.One, "crate");
        var rb = Build.Body(box);
        var wall = Build.Box(new Vector3(0.65f, 1, 0), new Vector3(0.2f, 2, 2), "wall");   // 5 cm from the crate
        // Starts with its centre at x = -10 and moves 1 m a step for ten steps, so with a radius
        // of 3 it begins clear of the crate and ends centred on it.
        var zone = Build.Sphere(new Vector3(-10, 0, 0), 3f, "zone", trigger: true);
        var heard = zone.Object.Add<TriggerHeard>();
        Assert.True(host.RunUntil(() => rb.IsSleeping, 6));

        wall.Transform.Position = wall.Transform.Position;   // touched, not moved
        host.Step();
        Assert.True(rb.IsSleeping);
        for (int i = 0; i < 10; i++)
        {
            zone.Transform.Position += new Vector3(1, 0, 0);
            zone.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            host.Step();
            Assert.True(rb.IsSleeping, $"woken by the trigger at {zone.Transform.Position}");
        }
        // Without this the loop would also pass if the trigger had never reached the crate.
        Assert.Contains("crate", heard.Entered);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);

        // The wall moves away from the crate and never touches it, so the waking comes from the
        // move itself and not from a push.
        wall.Transform.Position += new Vector3(0.1f, 0, 0);
        host.Step();
        Assert.False(rb.IsSleeping);
    }

    /// <summary>
    /// Notes the names of colliders that enter the trigger on its object.
    /// </summary>
    sealed class TriggerHeard : Behaviour, ITriggerListener
    {
        public readonly List<string> Entered = new();
        public void TriggerEntered(Collider other) => Entered.Add(other.Name);
    }

    [Fact]
    public void Contact_callbacks_report_the_relative_velocity_points_and_other_collider()
    {
        using var host = new HeadlessHost(0.02f);
        var ground = Build.Ground();
        var groundLog = ground.Object.Add<ContactLog>();
        // Radius 0.5 at a height of 5.5 leaves the ball's lowest point 5 m above the ground.
        var ball = Build.Sphere(new Vector3(0, 5.5f, 0), 0.5f, "ball");
        Build.Body(ball);
        var log = ball.Object.Add<ContactLog>();
        Assert.True(host.RunUntil(() => log.Began.Count > 0, 3));
        var c = log.Began[0];
        Assert.Same(ground, c.Other);
        Assert.Same(ball, c.Collider);
        Assert.Same(ground.Object, c.OtherObject);
        Assert.Null(c.OtherBody);
        // fell about 5 m: v = sqrt(2 g h) ≈ 9.9 m/s, downward relative to the ground
        Assert.InRange(c.RelativeVelocity.Y, -10.5f, -9.3f);
        Assert.NotEmpty(c.Points);
        foreach (var p in c.Points)
        {
            Assert.Equal(0f, p.Point.Y, 0.1f);
            QueryTests.AssertNear(Vector3.UnitY, p.Normal, 0.05f);      // from the ground towards the ball
        }
        // The ground's log holds the same contact seen from the other side: Other is the ball, and
        // both the relative velocity and the normal have the opposite sign.
        var g = Assert.Single(groundLog.Began);
        Assert.Same(ball, g.Other);
        Assert.InRange(g.RelativeVelocity.Y, 9.3f, 10.5f);
        QueryTests.AssertNear(-Vector3.UnitY, g.Points[0].Normal, 0.05f);
        Assert.Single(log.Began);                                      // one contact however many steps it rests
        host.RunSeconds(0.5);
        Assert.Single(log.Began);
        // 8 m/s upwards lifts the ball off the ground, which is what makes the contact end.
        ball.Object.Get<RigidBody>()!.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        Assert.True(host.RunUntil(() => log.Ended.Count > 0, 2));
    }

    [Fact]
    public void An_explosion_pushes_only_the_bodies_within_its_radius_and_more_the_nearer_they_are()
    {
        using var host = new HeadlessHost(0.02f);
        // Gravity is off so that the explosion alone gives the velocities compared below.
        RigidBody Body(float x)
        {
            var s = Build.Sphere(new Vector3(x, 0, 0), 0.25f, $"b{x}");
            var rb = Build.Body(s);
            rb.UseGravity = false;
            return rb;
        }
        var near = Body(2); var mid = Body(4); var outside = Body(6); var behind = Body(-3);
        // Well within the radius at 1 m, but kinematic, so the explosion must leave it at rest.
        var kin = Body(1); kin.IsKinematic = true;
        foreach (var rb in new[] { near, mid, outside, behind, kin })
            rb.AddExplosionForce(100f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        host.Step();
        // The push falls off in a straight line with distance: 100 × (1 - 2/5) = 60 here, 20 at 4
        // m, and -40 for the body 3 m away on the other side.
        Assert.Equal(100f * (1 - 2f / 5f), near.Velocity.X, 0.5f);   // mass 1: velocity = impulse
        Assert.Equal(100f * (1 - 4f / 5f), mid.Velocity.X, 0.5f);
        Assert.Equal(-100f * (1 - 3f / 5f), behind.Velocity.X, 0.5f);
        QueryTests.AssertNear(Vector3.Zero, outside.Velocity);
        QueryTests.AssertNear(Vector3.Zero, kin.Velocity);
        var lifted = Body(20);
        // Moved with no step before the explosion at x = 20. The push has to use the new place:
        // from the old one the body would sit at the centre, with no sideways direction to be
        // thrown in.
        lifted.Transform.Position = new Vector3(22, 0, 0);
        lifted.AddExplosionForce(10f, new Vector3(20, 0, 0), 0f, 2f, ForceMode.VelocityChange);
        host.Step();
        Assert.True(lifted.Velocity.Y > 0 && lifted.Velocity.X > 0);   // the upward modifier lifts; radius 0 has no fall-off
        // The modifier bends the direction upwards without adding strength, so the speed stays at
        // the 10 m/s asked for.
        Assert.Equal(10f, lifted.Velocity.Length(), 0.2f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_reports_its_speed_alone_and_pushes_what_it_meets()
    {
        using var host = new HeadlessHost(0.02f);
        var paddle = Build.Body(Build.Box(new Vector3(0, 0, 0), Vector3.One, "paddle"));
        paddle.IsKinematic = true;
        var ball = Build.Body(Build.Box(new Vector3(3, 0, 0), Vector3.One, "ball"));
        ball.UseGravity = false;
        host.Step();
        // 2 m/s along +x: alone for the first half metre, then against the box
        for (int i = 1; i <= 60; i++)
        {
            // 0.04 m in a step of 0.02 s is 2 m/s. The centres start 3 m apart and the boxes touch
            // at 1 m, so the paddle arrives near step 50 and the last ten steps push.
            paddle.Transform.Position = new Vector3(i * 0.04f, 0, 0);
            host.Step();
            if (i == 10) Assert.Equal(2f, paddle.Velocity.X, 0.01f);
            // Two 1 m cubes touch with their centres 1 m apart; 0.9 allows a little overlap but
            // not a paddle passing into the box.
            Assert.True(ball.Transform.Position.X - paddle.Transform.Position.X > 0.9f, $"step {i}: {ball.Transform.Position.X} against {paddle.Transform.Position.X}");
        }
        Assert.True(ball.Velocity.X > 1.5f, $"{ball.Velocity.X}");
        // 60 × 0.04 = 2.4: the paddle ends just where its transform was put, not held back by what
        // it pushes.
        QueryTests.AssertNear(new Vector3(2.4f, 0, 0), paddle.Transform.Position);
    }

    [Fact]
    public void Forces_impulses_torques_drag_and_constraints_act_as_stated()
    {
        using var host = new HeadlessHost(0.02f);
        RigidBody Body(float x, float mass = 2f)
        {
            var rb = Build.Body(Build.Box(new Vector3(x, 10, 0), Vector3.One, $"b{x}"), mass);
            rb.UseGravity = false;
            return rb;
        }
        var pushed = Body(0);
        pushed.AddForce(new Vector3(10, 0, 0));                            // 10 N on 2 kg for one 0.02 s step
        var kicked = Body(5);
        // An impulse is divided by the mass, so 4 on 2 kg gives 2 m/s.
        kicked.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        var spun = Body(10);
        // VelocityChange leaves the mass out, so the body turns at 3 rad/s whatever its inertia.
        spun.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        var capped = Body(15);
        capped.MaxAngularVelocity = 1f;
        capped.AngularVelocity = new Vector3(0, 10, 0);
        var dragged = Body(20);
        // One step divides the velocity by 1 + drag × step = 1 + 5 × 0.02 = 1.1.
        dragged.Drag = 5f;
        dragged.Velocity = new Vector3(1, 0, 0);
        var locked = Body(25);
        locked.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
        locked.UseGravity = true;
        // The impulse acts 1 m to the side of the centre and would turn a free body. With rotation
        // frozen only the push remains: 5 / 2 kg = 2.5 m/s along z, about 2.5 m in the second that
        // follows.
        locked.AddForceAtPosition(new Vector3(0, 0, 5), locked.Transform.Position + Vector3.UnitX, ForceMode.Impulse);
        host.Step();
        // 10 N / 2 kg × 0.02 s = 0.1 m/s. A force lasts for one step only, unlike an impulse,
        // which acts in full at once.
        Assert.Equal(0.1f, pushed.Velocity.X, 0.005f);
        Assert.Equal(2f, kicked.Velocity.Z, 0.01f);
        Assert.Equal(3f, spun.AngularVelocity.Y, 0.05f);
        Assert.Equal(1f, capped.AngularVelocity.Length(), 0.01f);
        Assert.Equal(1f / 1.1f, dragged.Velocity.X, 0.01f);
        host.RunSeconds(1);
        Assert.Equal(10f, locked.Transform.Position.Y, 0.01f);            // gravity can't move it down
        QueryTests.AssertNear(Vector3.Zero, locked.AngularVelocity, 0.01f);
        Assert.True(locked.Transform.Position.Z > 2f);
        Assert.True(spun.Transform.EulerAngles.Y != 0);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_carries_and_pushes_dynamic_bodies()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        var lift = Build.Box(new Vector3(0, 0.25f, 0), new Vector3(4, 0.5f, 4), "lift");
        var lb = Build.Body(lift, kinematic: true);
        var crate = Build.Box(new Vector3(0, 1f, 0), Vector3.One, "crate");
        Build.Body(crate);
        host.RunSeconds(0.5);
        float before = crate.Transform.Position.Y;
        // Fifty steps of 0.02 m raise the lift by 1 m, from 0.25 to 1.25, and the crate standing
        // on it has to rise by the same amount.
        for (int i = 0; i < 50; i++) { lift.Transform.Position += new Vector3(0, 0.02f, 0); host.Step(); }
        Assert.Equal(1.25f, lift.Transform.Position.Y, 0.001f);
        Assert.Equal(before + 1f, crate.Transform.Position.Y, 0.08f);
        QueryTests.AssertNear(Vector3.Zero, lb.Velocity + new Vector3(0, -1f, 0), 0.01f);   // 0.02 m per 0.02 s step
    }

    [Fact]
    public void Ignoring_collisions_between_two_colliders_lets_one_fall_through_the_other()
    {
        using var host = new HeadlessHost(0.02f);
        var ground = Build.Ground();
        var a = Build.Box(new Vector3(0, 3, 0), Vector3.One, "a");
        Build.Body(a);
        var b = Build.Box(new Vector3(3, 3, 0), Vector3.One, "b");
        Build.Body(b);
        PhysicsApi.IgnoreCollision(a, ground);
        // Asked with the colliders the other way round, since the pair has no order.
        Assert.True(PhysicsApi.GetIgnoreCollision(ground, a));
        host.RunSeconds(1.5);
        Assert.True(a.Transform.Position.Y < -2f);
        // The second box is the control: it lands on the same ground, so only the ignored pair is
        // let through.
        Assert.Equal(0.5f, b.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_resting_body_wakes_when_its_ground_stops_colliding_with_its_layer()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        var box = Build.Box(new Vector3(0, 0.6f, 0), Vector3.One, "crate");
        var rb = Build.Body(box);
        Assert.True(host.RunUntil(() => rb.IsSleeping, 6));
        PhysicsApi.IgnoreLayerCollision(0, 9);
        // The ground stays on layer 0, so this move puts the pair under the rule just set. The
        // crate is asleep, and a sleeping body would hang in the air unless the change wakes it.
        box.Object.Layer = 9;
        host.RunSeconds(1);
        Assert.True(box.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Deterministic_runs_repeat_exactly()
    {
        // Builds the whole scene anew under its own host, so the two runs share no bodies. The
        // boxes overlap in plan and topple against each other, which would magnify a small
        // difference between runs.
        float Run()
        {
            using var host = new HeadlessHost(0.02f);
            PhysicsApi.Deterministic = true;
            Build.Ground();
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 30; i++)
                bodies.Add(Build.Body(Build.Box(new Vector3(i % 3 * 0.7f, 1 + i * 1.1f, i % 5 * 0.3f), Vector3.One, $"b{i}")));
            host.RunSeconds(2);
            // The different weights keep a shift along one axis from being hidden by an equal and
            // opposite shift along another.
            return bodies.Sum(b => b.Transform.Position.X * 3 + b.Transform.Position.Y + b.Transform.Position.Z * 7);
        }
        // Compared without a tolerance: the two sums must be the same float.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Ragdoll_joints_keep_the_limbs_together_within_their_limits_and_lifted_limits_free_them()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        var torso = Build.Box(new Vector3(0, 3, 0), new Vector3(0.4f, 0.6f, 0.3f), "torso");
        Build.Body(torso, 5);
        var arm = Build.Capsule(new Vector3(0.6f, 3.2f, 0), 0.1f, 0.6f, CapsuleAxis.X, "arm");
        Build.Body(arm, 1);
        var joint = arm.Object.Add<CharacterJoint>();
        // The arm's centre is at x = 0.6, so the joint sits at world (0.25, 3.2, 0), which is
        // (0.25, 0.2, 0) in the torso's own space. The checks below turn both local points into
        // world space and measure how far they have come apart.
        joint.Anchor = new Vector3(-0.35f, 0, 0);
        joint.ConnectedBody = torso.Object.Get<RigidBody>();
        joint.Axis = Vector3.UnitX;
        joint.Swing1Limit = 20; joint.Swing2Limit = 20;
        host.RunSeconds(3);
        var anchor = arm.Transform.TransformPoint(new Vector3(-0.35f, 0, 0));
        var onTorso = torso.Transform.TransformPoint(new Vector3(0.25f, 0.2f, 0));
        Assert.True(Vector3.Distance(anchor, onTorso) < 0.05f, $"joint drifted {Vector3.Distance(anchor, onTorso)}");
        var armAxis = arm.Transform.TransformDirection(Vector3.UnitX);
        var torsoAxis = torso.Transform.TransformDirection(Vector3.UnitX);
        // Rounding can take the dot product of two unit vectors slightly past 1, for which Acos
        // gives NaN, so it is clamped first.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(armAxis, torsoAxis), -1, 1)) * 180 / MathF.PI;
        // 5 degrees over the 20 degree swing limit are allowed for the solver's give.
        Assert.True(angle < 25f, $"swing {angle}");
        // Infinite limits mean free movement. They are set on a joint already in use, so the
        // change has to reach the running simulation.
        joint.LowTwistLimit = float.NegativeInfinity; joint.HighTwistLimit = float.PositiveInfinity;
        joint.Swing1Limit = float.PositiveInfinity; joint.Swing2Limit = float.PositiveInfinity;
        host.RunSeconds(3);
        armAxis = arm.Transform.TransformDirection(Vector3.UnitX);
        torsoAxis = torso.Transform.TransformDirection(Vector3.UnitX);
        angle = MathF.Acos(Math.Clamp(Vector3.Dot(armAxis, torsoAxis), -1, 1)) * 180 / MathF.PI;
        // With no swing limit the arm drops under its own weight, well past the 20 degrees that
        // held it before.
        Assert.True(angle > 45f, $"free arm should hang down, swing {angle}");
        anchor = arm.Transform.TransformPoint(new Vector3(-0.35f, 0, 0));
        onTorso = torso.Transform.TransformPoint(new Vector3(0.25f, 0.2f, 0));
        Assert.True(Vector3.Distance(anchor, onTorso) < 0.05f);
    }
}

/// A ragdoll that lies where it is while a limb goes on twitching (its velocity flickering above the library's
/// sleep threshold, as one pressed against its own parts and the ground does) is put to sleep; a blow wakes it.
public class SettledRagdollTests
{
    /// Spins the arm's library body about its length one way and the other each step until it sleeps: the arm
    /// stays where it is, its velocity never settles. Writing the library body leaves the engine's wake alone.
    sealed class Twitch : Behaviour
    {
        /// <summary>
        /// Has to be set before the first physics step, which reads it without a null check.
        /// </summary>
        public RigidBody? Body;
        public bool Stopped;
        int step;
        protected internal override void OnPhysicsStep()
        {
            var b = Body!.body;
            if (Stopped || b is null) return;
            // Inactive after at least one spin means the engine has put the body to sleep. From
            // then on nothing is written, so a later blow meets an undisturbed body. The check on
            // step keeps a body that is inactive before its first spin from counting as settled.
            if (!b.IsActive && step > 0) { Stopped = true; return; }
            var axis = Vector3.Transform(Vector3.UnitX, Body.Transform.Rotation);
            // Odd steps spin at -4 rad/s and even ones at 4, so the turns cancel out while the
            // speed stays high. The axis is the arm's length in world space, so a capsule spun
            // about it keeps its outline.
            b.AngularVelocity = (axis * (++step % 2 == 0 ? 4f : -4f)).J();
        }
    }

    /// <summary>
    /// Torso and arm start 5 cm above the ground, so they settle almost at once. The anchor at 0.55
    /// - 0.35 = 0.2 lies on the torso's side face. The twitch begins with the first step, before
    /// the ragdoll has come to rest.
    /// </summary>
    static (RigidBody Torso, RigidBody Arm, Twitch Twitch) LyingRagdoll(HeadlessHost host)
    {
        Build.Ground();
        var torso = Build.Box(new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.3f, 0.6f), "torso");
        var torsoBody = Build.Body(torso, 5);
        var arm = Build.Capsule(new Vector3(0.55f, 0.15f, 0), 0.1f, 0.6f, CapsuleAxis.X, "arm");
        var armBody = Build.Body(arm, 1);
        var joint = arm.Object.Add<CharacterJoint>();
        joint.Anchor = new Vector3(-0.35f, 0, 0);
        joint.ConnectedBody = torsoBody;
        joint.Axis = Vector3.UnitX;
        var twitch = arm.Object.Add<Twitch>();
        twitch.Body = armBody;
        return (torsoBody, armBody, twitch);
    }

    [Fact]
    public void A_ragdoll_twitching_where_it_lies_falls_asleep_and_a_blow_wakes_it()
    {
        using var host = new HeadlessHost(0.02f);
        var (torso, arm, twitch) = LyingRagdoll(host);
        // Up to 250 steps, 5 s in all, ending as soon as the arm is seen asleep.
        for (int i = 0; i < 250 && !twitch.Stopped; i++) host.RunSeconds(0.02);
        Assert.True(twitch.Stopped, "the twitching ragdoll stayed awake");
        Assert.True(torso.IsSleeping && arm.IsSleeping);
        var rest = torso.Transform.Position;
        host.RunSeconds(1);
        Assert.True(torso.IsSleeping, "it woke by itself");
        // Exact equality: a sleeping body must not creep at all in that second.
        Assert.Equal(rest, torso.Transform.Position);
        // An impulse of 20 on the 5 kg torso is 4 m/s before the arm drags on it, ample for 0.3 m
        // in half a second.
        torso.AddForce(new Vector3(0, 0, 20), ForceMode.Impulse);
        host.RunSeconds(0.5);
        Assert.True(Vector3.Distance(rest, torso.Transform.Position) > 0.3f, "the blow did not move it");
    }

    [Fact]
    public void A_ragdoll_sliding_down_a_slope_stays_awake()
    {
        using var host = new HeadlessHost(0.02f);
        var slope = Build.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "slope");
        // Tilted about x, so the way down runs along z. No twitch is added here: the ragdoll
        // really travels, and that must not be taken for a twitch in place.
        slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25 * MathF.PI / 180);
        var torso = Build.Body(Build.Box(new Vector3(0, 1.2f, 0), new Vector3(0.4f, 0.3f, 0.6f), "torso"), 5);
        var arm = Build.Body(Build.Capsule(new Vector3(0.55f, 1.15f, 0), 0.1f, 0.6f, CapsuleAxis.X, "arm"), 1);
        var joint = arm.Object.Add<CharacterJoint>();
        joint.Anchor = new Vector3(-0.35f, 0, 0);
        joint.ConnectedBody = torso;
        var start = torso.Transform.Position;
        host.RunSeconds(3);
        Assert.False(torso.IsSleeping);
        // The first drop onto the slope is only about 1 m, so more than 2 m shows that the ragdoll
        // went on sliding.
        Assert.True(Vector3.Distance(start, torso.Transform.Position) > 2f);
    }
}
