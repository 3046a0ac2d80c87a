using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;

namespace Fallow.Engine.Tests.Physics;

/// A body with continuous detection is swept in the steps where it moves fast enough to pass through something,
/// and for a while after it slowed down, but not once it has rested.
public class ContinuousDetectionTests
{
    [Fact]
    public void A_fast_small_block_stops_at_a_thin_wall_and_is_no_longer_swept_once_it_rests()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        Build.Box(new Vector3(5, 1, 0), new Vector3(0.05f, 2, 4), "wall");
        var ball = Build.Box(new Vector3(0, 0.6f, 0), new Vector3(0.2f, 0.2f, 0.2f), "block");
        var body = Build.Body(ball);
        body.UseGravity = false;
        body.ContinuousDetection = true;
        body.Velocity = new Vector3(150, 0, 0);   // 3 m a step: far past the wall without sweeps
        host.Step();
        Assert.True(body.body!.EnableCcd);
        host.RunSeconds(0.5);
        Assert.True(ball.Transform.Position.X < 5, $"the block passed the wall: {ball.Transform.Position}");

        // on the ground and kept awake: swept for two seconds after it slowed down, then no more
        body.UseGravity = true;
        for (int i = 0; i < 100; i++) { body.WakeUp(); host.Step(); }
        Assert.True(body.body!.EnableCcd);
        for (int i = 0; i < 100; i++) { body.WakeUp(); host.Step(); }
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.False(body.IsSleeping);
        Assert.False(body.body!.EnableCcd, "a body at rest is still swept");
        Assert.True(body.ContinuousDetection);

        // thrown again: swept from the next step
        body.Velocity = new Vector3(-150, 0, 0);
        host.Step();
        Assert.True(body.body!.EnableCcd);
    }

    /// A continuous body that falls asleep soon after it lands is not swept while it sleeps, and is swept again
    /// once it wakes: in the step it is thrown in (thrown at a thin wall, it stops at it), and in the step after
    /// a falling ball woke it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sleeping_body_is_not_swept_and_is_swept_again_once_it_wakes(bool hitByBall)
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        Build.Box(new Vector3(5, 1, 0), new Vector3(0.05f, 2, 4), "wall");
        var block = Build.Box(new Vector3(0, 0.3f, 0), new Vector3(0.2f, 0.2f, 0.2f), "block");
        var body = Build.Body(block);
        body.ContinuousDetection = true;
        for (int i = 0; i < 150 && !body.IsSleeping; i++) host.Step();
        Assert.True(body.IsSleeping, "the block never fell asleep");
        host.Step();
        Assert.True(body.ContinuousDetection);
        Assert.False(body.body!.EnableCcd, "a sleeping body is swept");

        if (hitByBall)
        {
            Build.Body(Build.Sphere(new Vector3(0, 0.8f, 0), 0.1f, "ball"));
            for (int i = 0; i < 50 && body.IsSleeping; i++) host.Step();
            Assert.False(body.IsSleeping, "the ball did not wake the block");
            host.Step();
            Assert.True(body.body!.EnableCcd, "a woken body is not swept");
            return;
        }
        body.UseGravity = false;
        body.Velocity = new Vector3(150, 0, 0);   // 3 m a step: far past the wall without sweeps
        host.RunSeconds(0.5);
        Assert.True(block.Transform.Position.X < 5, $"the block passed the wall: {block.Transform.Position}");
    }

    /// A ragdoll's parts are swept only in the steps that could carry one through something: thrown at a thin
    /// wall they stop at it; sliding over the ground at a walk they go without sweeps.
    [Fact]
    public void Jointed_bodies_are_swept_only_while_a_step_could_carry_them_through_a_wall()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        Build.Box(new Vector3(5, 1, 0), new Vector3(0.05f, 2, 4), "wall");
        var a = Build.Body(Build.Box(new Vector3(0, 0.6f, 0), new Vector3(0.2f, 0.2f, 0.2f), "upper"));
        var b = Build.Body(Build.Box(new Vector3(-0.25f, 0.6f, 0), new Vector3(0.2f, 0.2f, 0.2f), "lower"));
        var joint = b.Object.Add<CharacterJoint>();
        joint.Anchor = new Vector3(0.125f, 0, 0);
        joint.ConnectedBody = a;
        foreach (var body in new[] { a, b }) { body.UseGravity = false; body.ContinuousDetection = true; body.Velocity = new Vector3(150, 0, 0); }
        host.Step();
        Assert.True(a.body!.EnableCcd && b.body!.EnableCcd);
        host.RunSeconds(0.5);
        Assert.True(a.Transform.Position.X < 5 && b.Transform.Position.X < 5, $"a part passed the wall: {a.Transform.Position}, {b.Transform.Position}");

        // 1 m/s: 2 cm a step, a tenth of the blocks' size
        foreach (var body in new[] { a, b }) { body.Velocity = new Vector3(-1, 0, 0); body.AngularVelocity = Vector3.Zero; }
        for (int i = 0; i < 15; i++) { foreach (var body in new[] { a, b }) body.Velocity = new Vector3(-1, 0, 0); host.Step(); }
        Assert.False(a.body!.EnableCcd || b.body!.EnableCcd, "slow parts are still swept");
    }
}
