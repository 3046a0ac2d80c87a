/*
 * Checks the player camera's rotation, zoom, wall collision and springs, and how zooming shuts out
 * running. Each test builds a PlayerFixture and works on stage.Player.Camera, either directly or
 * through the player's event bus. Snaps and impacts act at once and are asserted without a step,
 * while easing, collision and the turning of the body need frames to pass first.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.player;

public class CameraTests
{
    [Fact]
    public void Setting_the_rotation_wraps_the_pitch_and_snaps_springs_and_zoom()
    {
        using var stage = new PlayerFixture();
        var camera = stage.Player.Camera;
        // The spring is disturbed on purpose, so that the snap has a velocity to clear and the
        // checks below can't pass by default.
        camera.PositionSpring!.AddForce(new Vector3(0, -1, 0));
        camera.ZoomOffset = -20;
        camera.SetRotation(new Vector2(350, 20));
        // A pitch of 350 is past half a turn and becomes 350 - 360 = -10; the yaw of 20 stays as
        // given.
        Assert.Equal((-10f, 20f), (camera.Pitch, camera.Yaw));
        Assert.Equal(camera.PositionOffset, camera.PositionSpring.State);
        Assert.Equal(Vector3.Zero, camera.PositionSpring.Velocity);
        // No step has run since the offset was set, so SetRotation itself must have applied the
        // zoom.
        Assert.Equal(camera.RenderingFieldOfView - 20, camera.Camera.FieldOfView);
        stage.Step(2);
        Assert.Equal(20f, stage.Player.Motor.Transform.EulerAngles.Y, 0.01f);      // the body turns with the yaw
    }

    [Fact]
    public void A_zoom_offset_alone_moves_nothing_and_a_zoom_eases_to_it_over_the_damping_time()
    {
        using var stage = new PlayerFixture();
        var camera = stage.Player.Camera;
        stage.Run(0.3);                                          // the zoom of the start has ended
        float fov = camera.Camera.FieldOfView;
        camera.ZoomOffset = -40;
        stage.Run(0.5);
        Assert.Equal(fov, camera.Camera.FieldOfView);
        camera.Zoom();
        stage.Run(0.1);
        float halfway = camera.Camera.FieldOfView;
        // After 0.1 s the view must have left its start by at least a degree and still be at least
        // a degree short of the target, which rules out both a jump and a standstill.
        Assert.InRange(halfway, fov - 40 + 1, fov - 1);
        stage.Run(0.3);
        Assert.Equal(fov - 40, camera.Camera.FieldOfView, 1f);
        camera.ZoomOffset = 0;
        camera.SnapZoom();
        Assert.Equal(fov, camera.Camera.FieldOfView);
    }

    [Fact]
    public void A_wall_in_front_of_the_eyes_pulls_the_camera_back_for_that_frame()
    {
        using var stage = new PlayerFixture();
        var camera = stage.Player.Camera;
        // Eyes well ahead of the body, so that a wall can stand between them and the body.
        camera.PositionOffset = new Vector3(0, 1.6f, 0.8f);
        // Refresh comes before SnapSprings so that the springs snap to the new offset and not to
        // the old one.
        camera.Refresh();
        camera.SnapSprings();
        stage.Step(2);
        Assert.Equal(Vector3.Zero, camera.CollisionVector);
        Assert.Equal(0.8f, camera.Transform.Position.Z, 0.01f);
        // The box is 0.1 deep around z = 0.65, so its near face is at 0.6, between the body at 0
        // and the eyes at 0.8.
        var wall = stage.Box("Wall", new Vector3(0, 1.5f, 0.65f), new Vector3(4, 3, 0.1f), isStatic: true);
        stage.Step(2);
        Assert.NotEqual(Vector3.Zero, camera.CollisionVector);
        float radius = stage.Player.Bus.Radius.Get();
        Assert.Equal(0.6f - radius, camera.Transform.Position.Z, 0.02f);          // the body's radius from the wall
        EngineObject.DestroyNow(wall);
        // The collision is worked out anew as frames pass: with the wall gone the vector returns
        // to zero and nothing is carried over.
        stage.Step(2);
        Assert.Equal(Vector3.Zero, camera.CollisionVector);
    }

    [Fact]
    public void Impacts_kick_the_springs_and_a_rolled_camera_takes_no_more_head_blows()
    {
        using var stage = new PlayerFixture();
        var camera = stage.Player.Camera;
        var bus = stage.Player.Bus;
        stage.Player.Object.DamageHandler!.AllowFallDamage = false;   // the camera alone: no hurt, so no head shake
        bus.FallImpact.Send(0.2f);
        // The impact of 0.2 is scaled to 0.2 × 55 = 11, weighted by the kneeling setting and
        // smoothed into 0 to 1. The velocity is read before a step, while the spring has not yet
        // moved.
        float p = FPCamera.SmoothStep(0, 1, 0.2f * 55 * camera.PositionKneeling);
        Assert.Equal(-p, camera.PositionSpring!.Velocity.Y, 4);
        // The roll runs the same 11 through the smoothing twice and doubles it. Only its size is
        // compared, so the camera may tip to either side.
        Assert.Equal(2 * FPCamera.SmoothStep(0, 1, FPCamera.SmoothStep(0, 1, 11 * camera.RotationKneeling)), MathF.Abs(camera.RotationSpring!.Velocity.Z), 4);

        // A roll of 30 degrees is set by hand. The head blow must then leave the velocity alone,
        // and once the roll is cleared the same blow adds 20.
        camera.RotationSpring.State = new Vector3(0, 0, 30);
        var v = camera.RotationSpring.Velocity;
        bus.HeadImpact.Send(1);
        Assert.Equal(v, camera.RotationSpring.Velocity);
        camera.RotationSpring.State = Vector3.Zero;
        bus.HeadImpact.Send(1);
        Assert.Equal(v.Z + 20, camera.RotationSpring.Velocity.Z, 3);

        // The stomp travels as an event named by a string and addressed to the player's object.
        // Its strength of 2 becomes a downward velocity of 2 on the second position spring.
        zu_TargetEvent<float>.Send(stage.Player.Object.Object, "CameraGroundStomp", 2);
        Assert.Equal(-2, camera.PositionSpring2!.Velocity.Y, 3);
    }

    [Fact]
    public void Zooming_stops_a_run_and_refuses_a_new_one()
    {
        using var stage = new PlayerFixture();
        var bus = stage.Player.WithoutWeaponRules().Bus;
        InputFeed.Hold(Key.W);                                    // running needs a moving player
        stage.Run(0.5);
        Assert.True(bus.Run.TryStart());
        // The run has to be active before the zoom starts; otherwise the next check would not show
        // that zooming stopped it. The zoom then stays on while a new run is refused.
        Assert.True(bus.Zoom.TryStart());
        Assert.False(bus.Run.Active);
        Assert.False(bus.Run.TryStart());
        Assert.True(stage.Player.Camera.StateEnabled("Zoom"));
    }
}
