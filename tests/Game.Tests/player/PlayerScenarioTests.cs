/*
 * Plays "TestLevel1" through held keys and mouse moves, then checks where the player ends up and
 * what its motor, camera and bus report. Each test loads a game of its own and typically teleports
 * the player to a named marker, then steps a couple of frames before a key goes down. A held key
 * stays down through later runs until it is released, so the order of Hold, Run and Release in a
 * chain is the scenario itself. MeasureSpeed gives the real speed and SteadySpeed the expected
 * one, while short-lived effects are caught by stepping frame by frame.
 */
using System.Numerics;
using Fallow.Engine.Input;

namespace Fallow.Game.Tests.player;

/// The player on the first location, played through the input layer.
public class PlayerScenarioTests
{
    /// Horizontal speed, metres per second, over the next half second of play.
    static float MeasureSpeed(TestGame game)
    {
        // Uses the straight line between two positions, so a turn or an obstacle within the half
        // second lowers the result. Callers let the speed settle first, and the keys they hold
        // stay in force because this call itself moves the game on.
        var from = game.Player.Position;
        game.Run(0.5);
        var d = game.Player.Position - from;
        return new Vector2(d.X, d.Z).Length() / 0.5f;
    }

    /// The steady speed a drive of that acceleration and damping reaches: per physics step the drive grows by
    /// a tenth of the acceleration and is divided by 1 + damping, in units per 30th of a second.
    static float SteadySpeed(FPController motor) => 30 * 0.1f * motor.MotorAcceleration / motor.MotorDamping;

    /// <summary>
    /// Single fails unless exactly one field of the preset has this name, so a missing or doubled
    /// entry stops the test instead of giving a wrong number.
    /// </summary>
    static float PresetValue(string path, string field)
    {
        var preset = new zu_ComponentPreset();
        Assert.True(preset.LoadFromResources(path));
        return (float)preset.Fields.Single(f => f.FieldHandle.Name == field).Args!;
    }

    [Fact]
    public void Walking_and_running_reach_the_speeds_their_presets_give()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player.TeleportTo(game.Find("RunLane"));
        // The 1.5 seconds let the walk build up to its steady speed; measuring at once would
        // average in the acceleration.
        game.Step(2).Hold(Key.W).Run(1.5);
        float walk = MeasureSpeed(game);
        // At the steady speed a step changes nothing: v = (v + 0.1a) / (1 + d), which gives v =
        // 0.1a / d, and the factor 30 turns that into units per second.
        Assert.Equal(SteadySpeed(player.Motor), walk, 0.05f);
        // The expected speed above comes from the motor's own values, so it would follow any
        // change to them; this fixed range also ties the walk to absolute numbers.
        Assert.InRange(walk, 2.4f, 2.9f);

        // W is still down from the walk, so Shift only adds the run to it.
        game.Hold(Key.LeftShift).Run(1.5);
        Assert.True(player.Bus.Run.Active);
        Assert.Equal(PresetValue("Presets/Player/MotorRun", "MotorAcceleration"), player.Motor.MotorAcceleration);
        float run = MeasureSpeed(game);
        Assert.Equal(SteadySpeed(player.Motor), run, 0.05f);
        Assert.True(run > walk * 1.6f, $"running at {run} against walking at {walk}");
        Assert.True(player.Camera.StateEnabled("Run"));

        // Going back to the measured walking speed shows that the run preset's values are undone
        // when the run ends.
        game.Release(Key.LeftShift).Run(1.5);
        Assert.False(player.Bus.Run.Active);
        Assert.Equal(walk, MeasureSpeed(game), 0.05f);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void Walking_backwards_goes_at_the_motors_backward_factor()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player.TeleportTo(game.Find("RunLane"));
        game.Step(2).Hold(Key.W).Run(1.5);
        float forward = MeasureSpeed(game);
        // The second without keys lets the forward motion die away, so it does not mix into the
        // backward measurement.
        game.Release(Key.W).Run(1).Hold(Key.S).Run(1.5);
        float backward = MeasureSpeed(game);
        Assert.Equal(forward * player.Motor.MotorBackwardsSpeed, backward, 0.05f);
        // With a factor of 1 the comparison above would pass even if the motor ignored the factor.
        Assert.True(player.Motor.MotorBackwardsSpeed < 1);
    }

    [Fact]
    public void A_running_jump_lands_the_player_on_the_box_that_blocks_a_walk()
    {
        // First the box must stop a plain walk, then the same approach with a jump must end on top
        // of it. Shift is not pressed, so the jump starts from walking keys.
        using var game = TestGame.Load("TestLevel1");
        var box = game.Find("JumpBox").Transform;
        var player = game.Player.TeleportTo(game.Find("BeforeJumpBox"));
        game.Step(2).Hold(Key.W).Run(1.5).Release(Key.W).Run(0.5);
        Assert.True(player.Position.Z < box.Position.Z - 0.7f, $"walked into the box at {player.Position}");
        // A standing player's position is expected 0.08 above the surface under it, here the
        // ground at 0. The same offset returns in the later height checks.
        Assert.Equal(0.08f, player.Position.Y, 0.02f);

        player.TeleportTo(game.Find("BeforeJumpBox"));
        // W is let go after 0.85 seconds so that the player does not carry on over the far side,
        // Space stays down for another 0.8, and the last 0.3 leave time to settle.
        game.Step(2).Hold(Key.W).Hold(Key.Space).Run(0.85).Release(Key.W).Run(0.8).Release(Key.Space).Run(0.3);
        var p = player.Position;
        Assert.True(MathF.Abs(p.Z - box.Position.Z) < 0.7f, $"not over the box: {p}");
        Assert.Equal(0.7f + 0.08f, p.Y, 0.02f);
        Assert.True(player.Motor.Grounded);
        // Height alone could match another surface, so the ground the motor reports must be the
        // box's own transform.
        Assert.Same(box, player.Motor.GroundTransform);
        Assert.False(player.Bus.Jump.Active);
    }

    [Fact]
    public void Crouching_under_the_beam_keeps_the_player_down_until_there_is_head_room()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player.TeleportTo(game.Find("CrawlStart"));
        // Taken before any crouch, since the last check wants exactly this offset back, without
        // tolerance.
        float standingEyes = player.Camera.PositionOffset.Y;

        // Standing, the beam blocks the way.
        game.Step(2).Hold(Key.W).Run(1.5).Release(Key.W);
        Assert.True(player.Position.Z < -5.3f, $"walked under the beam standing: {player.Position}");

        // The crouch gets 0.6 seconds to take effect; the height then reads 0.9, half of the
        // standing 1.8.
        game.Hold(Key.C).Run(0.6);
        Assert.True(player.Bus.Crouch.Active);
        Assert.Equal(0.9f, player.Bus.Height.Get(), 0.001f);
        Assert.True(player.Camera.PositionOffset.Y < standingEyes - 0.5f);
        // The player crawls in with C held, then both keys go up together. The following 1.5
        // seconds would be enough to stand up if the beam did not prevent it.
        game.Hold(Key.W).Run(1.0).Release(Key.W).Release(Key.C).Run(1.5);
        var under = game.Find("UnderBeam").Transform.Position;
        Assert.True(MathF.Abs(player.Position.Z - under.Z) < 0.9f, $"not under the beam: {player.Position}");
        Assert.True(player.Bus.Crouch.Active, "stood up under the beam");
        Assert.Equal(0.9f, player.Bus.Height.Get(), 0.001f);
        // This reads the camera's actual transform rather than its target offset, so eyes that
        // drift up through the beam are noticed as well.
        Assert.True(player.Camera.Transform.LocalPosition.Y < 1f, "the eyes rose under the beam");

        // Out the other side the crouch ends by itself, the C key being up.
        game.Hold(Key.W).Run(2.5).Release(Key.W).Run(1.5);
        Assert.False(player.Bus.Crouch.Active);
        Assert.Equal(1.8f, player.Bus.Height.Get(), 0.001f);
        Assert.Equal(standingEyes, player.Camera.PositionOffset.Y);
    }

    [Fact]
    public void The_slope_too_steep_to_walk_slides_the_player_down_and_refuses_a_climb()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player.TeleportTo(game.Find("OnSteepSlope"));
        float start = player.Position.Y;
        bool slid = false;
        // Single steps are needed because the slide is over by the end. The flag latches once
        // motor and camera both have the Slide state in the same frame.
        for (int i = 0; i < 90; i++)
        {
            game.Step();
            slid |= player.Motor.Sliding && player.Motor.StateEnabled("Slide") && player.Camera.StateEnabled("Slide");
        }
        Assert.True(slid, "the Slide state never came on");
        // The start height is checked too, so a marker placed low on the slope could not make the
        // descent pass by itself.
        Assert.True(player.Position.Y < 0.2f && start > 2.5f, $"from {start} to {player.Position}");
        Assert.False(player.Motor.StateEnabled("Slide"));

        player.TeleportTo(game.Find("SlopeFoot"));
        game.Step(2).Hold(Key.W).Run(3);
        Assert.True(player.Position.Y < 0.6f, $"climbed the steep slope to {player.Position}");
    }

    [Fact]
    public void The_stairs_lead_onto_the_roof_and_a_step_off_it_lands_with_a_fall_impact()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player.TeleportTo(game.Find("StairsFoot"));
        game.Step(2).Hold(Key.W);
        // Stops as soon as the player is past the top step, and fails if that does not happen
        // within the limit, which is how a player caught on a step shows up.
        Assert.True(game.RunUntil(() => player.Position.Z > 10.4f, 6), $"stuck on the stairs at {player.Position}");
        game.Release(Key.W).Run(0.3);
        Assert.Equal(3f + 0.08f, player.Position.Y, 0.03f);                      // the landing at the top
        // Teleporting to its own position only turns the player to face 90 degrees, so that W now
        // leads from the landing to the roof.
        player.TeleportTo(player.Position, 90);
        game.Step(2).Hold(Key.W).Run(1.5).Release(Key.W).Run(0.3);
        Assert.Equal(3.25f + 0.08f, player.Position.Y, 0.03f);

        // Subscribed only after the climb, so bumps on the stairs are not counted and the single
        // impact expected below belongs to the drop.
        var impacts = new List<float>();
        player.Bus.FallImpact.Send += impacts.Add;
        player.TeleportTo(game.Find("RoofEdge"));
        game.Step(2).Hold(Key.W);
        float lowestEyes = float.MaxValue;
        // The dip of the eyes on landing is brief, so the lowest value of the spring is kept over
        // the 120 frames while W stays held.
        for (int i = 0; i < 120; i++)
        {
            game.Step();
            lowestEyes = Math.Min(lowestEyes, player.Camera.PositionSpring!.State.Y);
        }
        Assert.Equal(0.08f, player.Position.Y, 0.02f);
        // The roof position of 3.33 and the ground position of 0.08 make a drop of 3.25, which
        // lies just under the upper bound of 3.3 before the multiplier.
        float impact = Assert.Single(impacts);
        // The fall is measured from where it was first seen (within a step or two of the edge) to the ground.
        Assert.InRange(impact, 2.6f * zu_Controller.FALL_IMPACT_MULTIPLIER, 3.3f * zu_Controller.FALL_IMPACT_MULTIPLIER);
        Assert.True(lowestEyes < player.Camera.PositionOffset.Y - 0.05f, $"the eyes dipped only to {lowestEyes}");
        Assert.False(player.Bus.OutOfControl.Active);
    }

    [Fact]
    public void Walking_into_a_crate_pushes_it_along()
    {
        using var game = TestGame.Load("TestLevel1");
        var crate = game.Find("Crate1").Transform;
        var before = crate.Position;
        var player = game.Player.TeleportTo(game.Find("BeforeCrates"));
        game.Step(2).Hold(Key.W).Run(2.5);
        // Both checks look along X: the crate must have moved more than 0.5, and the player must
        // have followed to within 1 of where the crate began.
        Assert.True(crate.Position.X - before.X > 0.5f, $"the crate moved from {before} to {crate.Position}");
        Assert.True(player.Position.X > before.X - 1f, $"the player was held back at {player.Position}");
    }

    [Fact]
    public void The_mouse_turns_the_view_and_the_pitch_stops_at_its_limits()
    {
        using var game = TestGame.Load("TestLevel1");
        var camera = game.Player.Camera;
        var motor = game.Player.Motor;
        game.Step(2);
        Assert.True(InputState.CursorLocked, "the cursor locker did not lock the cursor");
        float yaw = camera.Yaw;
        for (int i = 0; i < 20; i++) game.MoveMouse(20, 0).Step();
        game.Step(5);
        // 20 moves of 20 pixels are 400 pixels; times 0.1 and 1.5 that is a turn of 60 degrees.
        Assert.Equal(yaw + 20 * 20 * 0.1f * 1.5f, camera.Yaw, 1f);            // 0.1 per pixel times the sensitivity
        Assert.Equal(camera.Yaw, motor.Transform.EulerAngles.Y, 0.5f);          // the body turns with the view

        // 8000 pixels push far past the limit, so the pitch can equal -85 exactly only by being
        // clamped. Negative pitch looks up, and the sine of 85 degrees is about 0.996, hence the
        // 0.99 below.
        for (int i = 0; i < 40; i++) game.MoveMouse(0, 200).Step();
        Assert.Equal(-85f, camera.Pitch);
        Assert.True(camera.Forward.Y > 0.99f, $"looking up along {camera.Forward}");
        // Twice as many moves as before, because the view now has to cross the whole range from
        // one limit to the other.
        for (int i = 0; i < 80; i++) game.MoveMouse(0, -200).Step();
        Assert.Equal(85f, camera.Pitch);
        Assert.True(camera.Forward.Y < -0.99f, $"looking down along {camera.Forward}");
    }

    [Fact]
    public void Walking_bobs_the_camera_and_ticks_a_step_about_every_half_second()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player.TeleportTo(game.Find("RunLane"));
        int steps = 0;
        player.Camera.BobStepCallback += () => steps++;
        game.Step(2);
        (float low, float high) RecordEyes(double seconds)
        {
            // Starting from the opposite extremes makes the first frame set both bounds. The loop
            // counts 60 frames to the second.
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < seconds * 60; i++)
            {
                game.Step();
                float y = player.Camera.Transform.LocalPosition.Y;
                lo = Math.Min(lo, y); hi = Math.Max(hi, y);
            }
            return (lo, hi);
        }
        var still = RecordEyes(1);
        Assert.Equal(0, steps);
        Assert.True(still.high - still.low < 1e-4f);

        game.Hold(Key.W).Run(1);
        // The steps of the first second, while the walk gets going, are thrown away so that the
        // count covers steady walking only.
        steps = 0;
        var walking = RecordEyes(4.5);
        // The period is about 0.449 seconds, so 4.5 seconds hold about ten steps, with one allowed
        // either way for where the phase begins.
        Assert.InRange(steps, 9, 11);                                            // one per 2π / (10 × 1.4) s
        Assert.True(walking.high - walking.low > 0.01f, $"the eyes moved only {walking.high - walking.low}");
    }

    /// A usable object for the look probe.
    sealed class Notice : Fallow.Engine.Scene.Behaviour, InteractionObject
    {
        public int Uses, Seen;
        public bool Usable = true;
        public void OnUse(Player player) => Uses++;
        public Fallow.Engine.Rendering.Sprite? GetSprite => null;
        public string? GetName => "Notice";
        public bool CanInteract(Player player) => Usable;
        public void OnSeenByPlayer() => Seen++;
    }

    [Fact]
    public void The_look_probe_announces_the_noticeboard_in_view_and_interaction_uses_it()
    {
        using var game = TestGame.Load("TestLevel1");
        // Added before the player is moved in front of the board, so the probe finds a usable
        // object at its first look.
        var notice = game.Find("Noticeboard/Board").Add<Notice>();
        var announced = new List<InteractionObject?>();
        EventManager.Instance.OnGetInteractionObject += announced.Add;
        var player = game.Player.TeleportTo(game.Find("NoticeboardFront"));
        game.Step(3);
        // Three frames give one announcement, so the event marks a change of the object in view
        // and is not repeated while it stays the same.
        Assert.Same(notice, Assert.Single(announced));
        Assert.Same(notice, EventManager.Instance.GetLookItem!());
        Assert.Equal(1, notice.Seen);
        var button = game.Find("LevelServices/HUD/LookButton").Get<LookButton>()!;
        Assert.True(button.isActive);
        Assert.Equal("Notice", game.Find("LevelServices/HUD/LookButton/Name").Get<Fallow.Engine.UI.Label>()!.Text);

        game.Press(Key.F).Step(3);
        Assert.Equal(1, notice.Uses);
        Assert.False(player.Bus.Interact.Active);

        // Turning round on the spot takes the board out of view, which is announced as null and
        // switches the button off.
        player.TeleportTo(player.Position, 180);
        game.Step(3);
        Assert.Null(announced[^1]);
        Assert.Null(EventManager.Instance.GetLookItem!());
        Assert.False(button.isActive);
        // The manager is reached through a static, so the handler is taken off again. The removal
        // works because two delegates for the same method and list compare equal.
        EventManager.Instance.OnGetInteractionObject -= announced.Add;
    }
}
