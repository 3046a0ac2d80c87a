/*
 * Checks components that move or turn an object frame by frame: zu_Bob, zu_AngleBob,
 * PlayerFollower and FreeMove. The two bob tests put a bare object on a HeadlessHost with a fixed
 * frame time, so the expected numbers follow from counting frames. The wind and free camera tests
 * load TestLevel1 through TestGame, since they need a player or objects placed in that level.
 * Input or a changed property comes first, then steps, and the result is read from the transform.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.player;

public class BobAndFollowerTests
{
    [Fact]
    public void A_bob_hovers_a_tenth_up_and_down_every_1_571_s_and_starts_over_from_its_place_when_enabled_again()
    {
        using var host = new HeadlessHost(1f / 100);
        var sign = new SceneObject("Sign");
        sign.Transform.Position = new Vector3(1, 2, 3);
        var bob = sign.Add<zu_Bob>();
        host.Step();
        float low = float.MaxValue, high = float.MinValue;
        var positions = new List<Vector3>();
        // 315 frames of 0.01 s are 3.15 s, about two full periods, so the samples pass close to
        // both the lowest and the highest point.
        for (int i = 0; i < 315; i++)
        {
            host.Step();
            var p = sign.Transform.Position;
            positions.Add(p);
            low = Math.Min(low, p.Y); high = Math.Max(high, p.Y);
            Assert.Equal((1f, 3f), (p.X, p.Z));                      // axes without a rate keep still
        }
        Assert.Equal(1.9f, low, 3);
        Assert.Equal(2.1f, high, 3);
        Assert.Equal(positions[0].Y, positions[157].Y, 2);           // 2π / 4 ≈ 1.571 s, 157 frames
        // 78 frames are about half a period, where the height lies on the other side of the
        // middle.
        Assert.NotEqual(positions[0].Y, positions[78].Y, 2);

        bob.Enabled = false;
        // The sign is moved while the bob is off, and no step follows the enabling, so the old
        // place must be restored by setting Enabled itself.
        sign.Transform.Position = new Vector3(9, 9, 9);
        bob.Enabled = true;
        Assert.Equal(new Vector3(1, 2, 3), sign.Transform.Position);
    }

    [Fact]
    public void A_swaying_lamp_fading_to_its_target_covers_the_frame_times_share_of_the_turn_each_frame()
    {
        using var host = new HeadlessHost(1f / 50);
        var lamp = new SceneObject("Lamp");
        var bob = lamp.Add<zu_AngleBob>();
        bob.FadeToTarget = true;
        // With no swing left, the target is the offset of 30 degrees alone. The first frame of
        // 1/50 s then covers 30 / 50 = 0.6 degrees.
        bob.BobAmp = Vector3.Zero;
        bob.YOffset = 30;
        host.Step();
        float first = lamp.Transform.EulerAngles.Y;
        Assert.Equal(30f / 50, first, 0.05f);
        // If each of the 400 frames closes 1/50 of what is left, 30 × 0.98^400 ≈ 0.01 degrees
        // remain, well within the tolerance of 0.1.
        host.RunSeconds(8);
        Assert.Equal(30f, lamp.Transform.EulerAngles.Y, 0.1f);
    }

    [Fact]
    public void The_wind_follows_the_players_camera_and_without_a_player_a_follower_stays()
    {
        // The block disposes this host before the level is loaded, so the follower without a
        // player is tested in a scene of its own.
        using (var host = new HeadlessHost())
        {
            var lone = new SceneObject("Lone");
            lone.Transform.Position = new Vector3(3, 4, 5);
            lone.Add<PlayerFollower>();
            host.Run(3);
            Assert.Equal(new Vector3(3, 4, 5), lone.Transform.Position);
        }

        using var game = TestGame.Load("TestLevel1");
        var wind = game.Find("GroundSounds/Wind");
        // The player is moved first, so that equal positions show the wind has followed and not
        // just that both began in one place.
        game.Player.TeleportTo(game.Find("RunLane"));
        game.Step(3);
        Assert.Equal(game.Player.Camera.Transform.Position, wind.Transform.Position);
        Assert.True(wind.Get<Fallow.Engine.Audio.SoundSource>()!.IsPlayingClip);
    }

    [Fact]
    public void The_free_camera_pitches_no_further_than_straight_up_or_down_and_flies_by_the_frame()
    {
        using var game = TestGame.Load("TestLevel1");
        var camera = game.Find("GroundSounds/FreeCamera");
        var free = camera.Get<FreeMove>()!;
        camera.SetActive(true);
        // By the 0.1 × 15 = 1.5 degrees per pixel used further down, 200 pixels ask for 300
        // degrees, so the limit has to hold at exactly 90.
        for (int i = 0; i < 20; i++) game.MoveMouse(0, 200).Step();
        Assert.Equal(90f, free.rotationY);
        Assert.True(camera.Transform.Forward.Y > 0.999f, $"looking along {camera.Transform.Forward}");
        for (int i = 0; i < 40; i++) game.MoveMouse(0, -200).Step();
        Assert.Equal(-90f, free.rotationY);
        Assert.True(camera.Transform.Forward.Y < -0.999f);
        for (int i = 0; i < 30; i++) game.MoveMouse(200, 0).Step();
        // The yaw is neither limited nor wrapped at 360, so it adds up over the turns.
        Assert.True(free.rotationX > 720, $"turned only {free.rotationX}");

        // The pitch goes back to its upper limit to give the move down to level a known start.
        for (int i = 0; i < 20; i++) game.MoveMouse(0, 200).Step();
        game.MoveMouse(0, -200 * 0.3f).Step(2);                        // 90 - 0.1 × 60 × 15 = 0: level
        Assert.Equal(0f, free.rotationY, 0.01f);
        var from = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        // One frame with the key held moves the camera 15 units along its view. The second step
        // comes after the release and must add nothing.
        game.Hold(Key.W).Step().Release(Key.W).Step();
        Assert.Equal(15f, Vector3.Dot(camera.Transform.Position - from, forward), 0.01f);
    }
}
