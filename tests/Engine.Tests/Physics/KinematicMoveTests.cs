using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Engine.Tests.Physics;

/// Kinematic bodies that move a little every frame (animated hit boxes) and bodies that turn dynamic where they
/// rest: queries find them where they stand, they push what they meet, and nothing falls through the ground.
public class KinematicMoveTests
{
    [Fact]
    public void A_kinematic_body_moved_a_centimetre_a_frame_is_hit_where_it_stands_and_pushes_a_ball()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        var pusher = Build.Box(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 0.5f), "pusher");
        Build.Body(pusher, kinematic: true);
        var ball = Build.Sphere(new Vector3(2.5f, 0.3f, 0), 0.3f, "ball");
        Build.Body(ball);
        host.RunSeconds(1);
        float ballAtRest = ball.Transform.Position.X;

        for (int i = 0; i < 150; i++)
        {
            pusher.Transform.Position += new Vector3(0.01f, 0, 0);
            host.Step();
        }
        Assert.True(PhysicsApi.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(pusher, hit.Collider);
        Assert.True(PhysicsApi.Raycast(new Vector3(0.9f, 5, 0), -Vector3.UnitY, out hit));
        Assert.NotSame(pusher, hit.Collider);                               // gone from where it stood

        for (int i = 0; i < 150; i++)
        {
            pusher.Transform.Position += new Vector3(0.01f, 0, 0);
            host.Step();
        }
        Assert.True(ball.Transform.Position.X > ballAtRest + 0.4f, $"the ball stayed at {ball.Transform.Position.X}");
    }

    /// A body moved by its transform every frame, fast or slow, there and back: a ray each frame finds it where it
    /// stands and not where it stood a moment before, while the broadphase keeps its box only now and then.
    [Theory]
    [InlineData("kinematic, running", 0.16f)]
    [InlineData("kinematic, walking", 0.02f)]
    [InlineData("static", 0.05f)]
    [InlineData("static trigger", 0.16f)]
    public void A_body_moved_every_frame_is_hit_where_it_stands_there_and_back(string kind, float perFrame)
    {
        using var host = new HeadlessHost(0.02f);
        var mover = Build.Box(new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), "mover", trigger: kind == "static trigger");
        if (kind.StartsWith("kinematic")) Build.Body(mover, kinematic: true);
        // others in the broadphase, so that a box it kept for the mover would hide it from rays
        for (int i = 0; i < 8; i++) Build.Box(new Vector3(-8 + i * 2, 1, 3), new Vector3(0.5f, 0.5f, 0.5f), "post");
        host.Step();
        for (int i = 0; i < 120; i++)
        {
            float step = i < 60 ? perFrame : -perFrame;
            mover.Transform.Position += new Vector3(step, 0, 0);
            // asked between steps, as game code asks, and again after the step
            for (int k = 0; k < 2; k++)
            {
                float x = mover.Transform.Position.X;
                Assert.True(PhysicsApi.Raycast(new Vector3(x + 0.2f * MathF.Sign(step), 5, 0), -Vector3.UnitY, out var hit, 10, -1, TriggerRule.Include), $"missed at frame {i}");
                Assert.Same(mover, hit.Collider);
                Assert.False(PhysicsApi.Raycast(new Vector3(x - 0.3f * MathF.Sign(step), 5, 0), -Vector3.UnitY, out _, 10, -1, TriggerRule.Include), $"hit behind at frame {i}");
                host.Step();
            }
        }
    }

    [Fact]
    public void A_kinematic_body_running_into_a_resting_ball_pushes_it()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        var runner = Build.Box(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 0.5f), "runner");
        Build.Body(runner, kinematic: true);
        var ball = Build.Sphere(new Vector3(4, 0.3f, 0), 0.3f, "ball");
        var rb = Build.Body(ball);
        Assert.True(host.RunUntil(() => rb.IsSleeping, 6));
        for (int i = 0; i < 40; i++)
        {
            runner.Transform.Position += new Vector3(0.1f, 0, 0);       // 5 m/s
            host.Step();
        }
        Assert.True(ball.Transform.Position.X > runner.Transform.Position.X + 0.5f, $"the ball stayed at {ball.Transform.Position.X}");
    }

    [Fact]
    public void A_kinematic_body_resting_on_the_ground_and_turned_dynamic_stays_on_it()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        var box = Build.Box(new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), "crate");
        var rb = Build.Body(box, kinematic: true);
        host.RunSeconds(1);
        rb.IsKinematic = false;
        host.RunSeconds(2);
        Assert.Equal(0.25f, box.Transform.Position.Y, 0.03f);
    }
}
