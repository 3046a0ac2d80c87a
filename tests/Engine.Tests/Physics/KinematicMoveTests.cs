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
