/*
 * Builds a PlayerFixture for each test, asks for actions on the player's Bus or holds keys through
 * InputFeed, steps the stage, and reads the outcome from the motor and the bus. TryStart and
 * TryStop can be turned down and say so in their result, and a refusal or an ended action may set
 * the next allowed time, which several tests compare with GameTime.Now. Plain Start and Stop are
 * used for death and for loss of control. The order of setup matters in places: the console must
 * exist before the player, and the map before the motor is enabled.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.player;

/// The motor's rules on a small stage: head room, the console's commands, pushing, forces, death and the
/// global map.
public class MotorRuleTests
{
    [Fact]
    public void Under_a_low_ceiling_the_crouch_holds_and_is_asked_again_only_after_a_second()
    {
        using var stage = new PlayerFixture();
        var bus = stage.Player.Bus;
        Assert.True(bus.Crouch.TryStart());
        // The slab's underside is at 1.4 - 0.1 = 1.3, too low for the standing height of 1.8. It
        // is added after the crouch has started, so the player is already down when it appears.
        var ceiling = stage.Box("Ceiling", new Vector3(0, 1.4f, 0), new Vector3(4, 0.2f, 4), isStatic: true);
        stage.Run(0.6);
        Assert.False(bus.Crouch.TryStop());
        float retry = bus.Crouch.NextAllowedStopTime;
        // The lower bound leaves 0.1 seconds of slack because the refusal that set this time may
        // have come from the input during the run above, a little before the explicit TryStop.
        Assert.InRange(retry, (float)GameTime.Now + 0.9f, (float)GameTime.Now + 1.001f);   // the input asks every frame
        // With the ceiling gone there is room to stand, so the next refusal can only come from the
        // waiting time.
        EngineObject.DestroyNow(ceiling);
        stage.Run(0.5);
        Assert.False(bus.Crouch.TryStop());                       // still inside the second
        Assert.Equal(retry, bus.Crouch.NextAllowedStopTime);      // and no new test pushed it on
        // Together with the 0.5 seconds above this makes 1.1 since the ceiling went, past the
        // one-second wait.
        stage.Run(0.6);
        Assert.False(bus.Crouch.Active);                          // the input's next try, with the C key up
        Assert.Equal(1.8f, bus.Height.Get(), 3);
        // The skin of 0.08 is added at both ends: 1.8 + 0.16 = 1.96.
        Assert.Equal(1.8f + 2 * 0.08f, stage.Player.Motor.BodyCollider!.Height, 3);   // the trigger follows the body
    }

    [Fact]
    public void A_jump_into_a_low_ceiling_ends_with_a_blow_to_the_head_and_a_pause_before_the_next()
    {
        using var stage = new PlayerFixture();
        var bus = stage.Player.Bus;
        // The underside is at 2.3 - 0.1 = 2.2. A player of 1.8 with feet at 0.08 has the head at
        // 1.88, which leaves about 0.32 to rise before the blow.
        stage.Box("Ceiling", new Vector3(0, 2.3f, 0), new Vector3(4, 0.2f, 4), isStatic: true);
        var blows = new List<float>();
        bus.HeadImpact.Send += blows.Add;
        InputFeed.Hold(Key.Space);
        Assert.True(stage.Host.RunUntil(() => blows.Count > 0, 1), "the head never hit the ceiling");
        stage.Step(2);                                            // the next physics step ends the jump
        Assert.False(bus.Jump.Active);                            // though Space is still held
        Assert.InRange(bus.Jump.NextAllowedStartTime - (float)GameTime.Now, 0.9f, 1.001f);
        InputFeed.Release(Key.Space);
        // Feet at 2.2 - 1.8 = 0.4 would put the head right at the underside, so anything higher
        // means the body has entered the ceiling.
        Assert.True(stage.Player.Position.Y < 2.2f - 1.8f, $"went through the ceiling to {stage.Player.Position}");
        stage.Run(1);
        Assert.Equal(0.08f, stage.Player.Position.Y, 0.02f);
    }

    [Fact]
    public void Crouching_stops_a_run_and_a_run_cannot_start_from_a_crouch()
    {
        using var stage = new PlayerFixture();
        var bus = stage.Player.Bus;
        InputFeed.Hold(Key.W);                                    // running needs a moving player
        stage.Run(0.5);
        // The run has to be under way first, or the check that crouching ended it would pass
        // without proving anything.
        Assert.True(bus.Run.TryStart());
        Assert.True(bus.Crouch.TryStart());
        Assert.False(bus.Run.Active);
        Assert.False(bus.Run.TryStart());
    }

    /// <summary>
    /// A null answer marks a line the motor must ignore: one has a word where a number belongs, the
    /// other an argument too many. Neither may produce a reply or move the scaler from 1.
    /// </summary>
    [Theory]
    [InlineData("dash.rate.tweak.mopdyr 0", "The speed scaler changed to 0")]
    [InlineData("leap.tweak.mopdyr 0", "The jump scaler changed to 0")]
    [InlineData("dash.rate.tweak.mopdyr fast", null)]
    [InlineData("dash.rate.tweak.mopdyr 0 1", null)]
    public void The_console_scales_running_and_jumping(string line, string? answer)
    {
        // A motor hooks every console present when it starts: the console is made before the player.
        CheatManager console = null!;
        using var stage = new PlayerFixture(beforePlayer: () => console = new SceneObject("Console").Add<CheatManager>());
        var results = new List<string>();
        var second = stage.Player.Motor;
        stage.Step(2);
        console.OnCheatEntered.Invoke(CheatManager.Split(line), results.Add);
        if (answer is null)
        {
            Assert.Empty(results);
            Assert.Equal(1f, second.SpeedScaler);
            return;
        }
        Assert.Equal(answer, Assert.Single(results));
        var bus = (FPPlayerEventHandler)second.Player!;
        // The effect is tested, not just the reply. With a speed scaler of 0, half a second of
        // forward input must leave the throttle at exactly zero; with a jump scaler of 0, the jump
        // is still allowed to start but must give no lift.
        if (line.StartsWith("dash"))
        {
            bus.InputMoveVector.Set(new Vector2(0, 1));
            stage.Run(0.5);
            Assert.Equal(0f, second.MotorThrottle.Length());
        }
        else
        {
            Assert.True(bus.Jump.TryStart());
            stage.Step();
            Assert.True(second.MotorThrottle.Y <= 0, $"still rising: {second.MotorThrottle}");
        }
    }

    [Theory]
    [InlineData("loose", true)]
    [InlineData("debris", false)]
    [InlineData("kinematic", false)]
    [InlineData("static", false)]
    public void Walking_into_a_body_pushes_only_loose_bodies(string kind, bool pushed)
    {
        using var stage = new PlayerFixture();
        // The 0.8 cube stands on the ground with its near face at Z 1.2, straight in the way of a
        // player walking along +Z.
        var crate = stage.Box("Crate", new Vector3(0, 0.4f, 1.6f), new Vector3(0.8f, 0.8f, 0.8f), mass: 5,
            layer: kind == "debris" ? zu_Layer.Debris : 0);
        var body = crate.Get<RigidBody>()!;
        if (kind == "kinematic") body.IsKinematic = true;
        if (kind == "static") crate.IsStatic = true;
        var start = crate.Transform.Position;
        stage.Player.Bus.InputMoveVector.Set(new Vector2(0, 1));
        // The input is written again before each step, so the walk does not depend on the vector
        // lasting from one step to the next.
        for (int i = 0; i < 60; i++)
        {
            stage.Player.Bus.InputMoveVector.Set(new Vector2(0, 1));
            stage.Step();
        }
        float moved = crate.Transform.Position.Z - start.Z;
        // The two limits lie far apart, 0.2 against 0.02, so a small settling of the crate counts
        // neither as a push nor as a failure.
        if (pushed) Assert.True(moved > 0.2f, $"moved {moved}");
        else Assert.True(moved < 0.02f, $"moved {moved}");
    }

    [Fact]
    public void Soft_forces_spread_and_a_strong_push_throws_the_player_out_of_control()
    {
        using var stage = new PlayerFixture();
        var motor = stage.Player.Motor;
        var bus = stage.Player.Bus;
        // A force of 1 over 10 parts gives 1 / 10 = 0.1 at once. The rest arrives in later steps,
        // which is why the external force has grown when it is read again.
        motor.AddSoftForce(new Vector3(1, 0, 0), 10);
        Assert.Equal(0.1f, motor.ExternalForce.X, 4);
        stage.Run(0.05);
        Assert.True(motor.ExternalForce.X > 0.1f);

        // Sent as a targeted event to the motor's object, not through a motor method, so this also
        // covers the motor's listening for it.
        zu_TargetEvent<Vector3>.Send(motor.Object, "ForceImpact", new Vector3(0, 0, 0.5f));
        stage.Step(2);
        Assert.True(bus.OutOfControl.Active);
        // Nothing in the test stops the state: it has to run out by itself within three seconds.
        stage.Run(3);
        Assert.False(bus.OutOfControl.Active);

        // The time scale is shared by the whole process, hence the finally: a failed check must
        // not leave later tests with time stopped.
        GameTime.Scale = 0;
        try
        {
            var before = motor.ExternalForce;
            motor.AddForce(new Vector3(5, 0, 0));                 // spread by the time scale: skipped while it is 0
            Assert.Equal(before, motor.ExternalForce);
        }
        finally { GameTime.Scale = 1; }
    }

    [Fact]
    public void A_dead_player_keeps_falling_but_takes_no_movement_input()
    {
        // Starting 3 units up gives the dead player a fall to finish; landing at 0.08 later shows
        // that gravity and collision still work.
        using var stage = new PlayerFixture(new Vector3(0, 3, 0));
        var bus = stage.Player.Bus;
        bus.Dead.Start();
        bus.InputMoveVector.Set(new Vector2(0, 1));
        stage.Step(2);
        Assert.Equal(Vector2.Zero, bus.InputMoveVector.Get());    // cleared at the physics step
        stage.Run(1.5);
        Assert.Equal(0.08f, stage.Player.Position.Y, 0.02f);
        Assert.True(stage.Player.Position.Z < 0.1f, $"walked to {stage.Player.Position}");   // one step's drive dies out
        // Control is lost while the player is dead, and ending death must end that state as well.
        bus.OutOfControl.Start();
        bus.Dead.Stop();
        Assert.False(bus.OutOfControl.Active);
    }

    [Fact]
    public void On_the_global_map_the_motor_locks_input_until_the_map_is_left()
    {
        using var stage = new PlayerFixture();
        var map = new SceneObject("Map").Add<GlobalMapController>();
        var motor = stage.Player.Motor;
        // The map was made after the player, so the motor is switched off and on to go through
        // enabling again with the map present; that is when it locks the input.
        motor.Enabled = false;
        motor.Enabled = true;
        Assert.True(EventManager.Instance.IsInputFreezed);
        motor.Enabled = false;
        Assert.True(EventManager.Instance.IsInputFreezed);        // disabling does not unlock
        motor.Enabled = true;
        EventManager.Instance.SendExitFromGlobalMap();
        Assert.False(EventManager.Instance.IsInputFreezed);
        EngineObject.DestroyNow(map.Object);
    }
}
