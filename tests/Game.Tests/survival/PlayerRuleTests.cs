/*
 * Checks when the player may run, what running costs in energy, how carried weight limits
 * movement, and what is refused while busy, along with breath and footstep sounds. The two drain
 * tests load a whole level through TestGame and share one helper that brings the player to a run;
 * the other tests with a world build a PlayerFixture, and two theories call a static rule
 * directly. Inside a world, a test holds keys or sets state by hand, steps frames so the player
 * can react, and then reads the result. Each world belongs to its own test and is disposed at its
 * end.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Content;
using Fallow.Engine.Input;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.player;

namespace Fallow.Game.Tests.survival;

/// The player's movement rules, energy and load state.
public class PlayerRuleTests
{
    /// Starts a run on the first location with that carried weight, energy drain factor and energy; answers the
    /// energy when the run began and half a second later.
    static (float Before, float After) HalfASecondOfRunning(TestGame game, float weight, float drainFactor, float startEnergy)
    {
        // The order matters: weight and drain factor are in place before the energy is set and the
        // player is moved to the start, so the measured half second runs wholly under the
        // requested values.
        var player = game.Player;
        var energy = player.Object.EnergyHandler;
        var inventory = game.EmptyInventory();
        inventory.Grid.TotalWeight = weight;
        // The factor goes in through the cheat command instead of a field. Invariant formatting
        // keeps a decimal point in the text whatever culture the machine uses.
        player.Object.OnCheat(CheatManager.Split(Cheats.EnergyCheat + " " + drainFactor.ToString(System.Globalization.CultureInfo.InvariantCulture)), _ => { });
        energy.Energy = startEnergy;
        player.TeleportTo(game.Find("PlayerStart"));
        game.Step(2);

        // W comes half a second ahead of Shift because a run needs a speed of at least 0.2, which
        // a player at rest does not have.
        game.Hold(Key.W).Run(0.5).Hold(Key.LeftShift);
        Assert.True(game.RunUntil(() => player.Bus.Run.Active, 0.2), "the run never started");
        // Sampled once the run is active, so whatever the energy did during the walk does not
        // count towards the measured drain.
        float before = energy.Energy;
        game.Run(0.5);
        return (before, energy.Energy);
    }

    /// <summary>
    /// Follows one run from start to exhaustion. Starting near 24, half a second at 20 a second
    /// leaves about 14, which lasts roughly another 0.7 seconds and so fits the one-second limit
    /// for the run to end.
    /// </summary>
    [Fact]
    public void Running_drains_by_the_carried_weight_per_clock_second_and_ends_below_a_tenth_with_one_pant()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player;
        var energy = player.Object.EnergyHandler;
        var (before, after) = HalfASecondOfRunning(game, weight: 20, drainFactor: 10, startEnergy: 24);   // 0.1 x 10 x 20 = 20 a second
        Assert.Equal(before - 10, after, 0.25f);

        Assert.True(game.RunUntil(() => !player.Bus.Run.Active, 1), "the run never ended");
        Assert.True(energy.Energy < 0.1f);
        var audio = AudioManager.Instance!;
        var pant = audio.GetClip(AudioManager.SoundName.pant)!;
        game.Run(0.3);                                            // Shift still held: no new run, no new pant
        Assert.False(player.Bus.Run.Active);
        // Assert.Single demands exactly one match: no pant at all fails just as a second one
        // would. Clips are compared by reference, so another clip that is playing does not count.
        Assert.Single(EngineObject.FindAll<SoundSource>(true), s => ReferenceEquals(s.Clip, pant) && s.IsPlaying);

        game.Release(Key.LeftShift).Release(Key.W);
        // Taken after the keys are released, so the second that follows measures recovery alone,
        // without any running drain.
        float low = energy.Energy;
        game.Run(1);
        Assert.Equal(low + 1, energy.Energy, 0.1f);               // standing recovers one a second
    }

    [Fact]
    public void Running_with_less_than_one_unit_of_weight_drains_as_if_one_were_carried()
    {
        // The factor of 100 makes the floor visible: half a second costs 5 with it and 1.25
        // without, far further apart than the 0.3 tolerance.
        using var game = TestGame.Load("TestLevel1");
        var (before, after) = HalfASecondOfRunning(game, weight: 0.25f, drainFactor: 100, startEnergy: 100);   // 0.1 x 100 x 1 = 10 a second
        Assert.True(game.Player.Bus.Run.Active);
        Assert.Equal(before - 5, after, 0.3f);                  // not the 1.25 that a quarter unit would drain
        game.Release(Key.LeftShift).Release(Key.W);
    }

    /// <summary>
    /// Both bounds are inclusive, as the first row shows. Each refused row fails one condition and
    /// satisfies the others with room to spare, so a refusal can be traced to a single rule.
    /// </summary>
    [Theory]
    [InlineData(false, 20f, 0.2f, true)]
    [InlineData(false, 19.99f, 5f, false)]
    [InlineData(false, 100f, 0.199f, false)]
    [InlineData(true, 100f, 5f, false)]                        // not while attacking
    public void Running_needs_20_energy_and_a_speed_of_0_2(bool attacking, float energy, float speed, bool allowed)
        => Assert.Equal(allowed, Player.CanStartRun(attacking, energy, speed));

    [Fact]
    public void The_run_button_starts_a_run_at_exactly_20_energy_and_not_below()
    {
        using var stage = new PlayerFixture();
        var energy = stage.Player.Object.EnergyHandler;
        // With growth left on, 19.99 could climb to 20 during the half second of walking and the
        // refusal below would be tested at the wrong value.
        energy.GrowthSpeed = 0;                                   // the energy stays where it is put
        energy.Energy = 19.99f;
        InputFeed.Hold(Key.W);
        stage.Run(0.5);
        InputFeed.Hold(Key.LeftShift);
        stage.Step(3);
        Assert.False(stage.Player.Bus.Run.Active);
        // Shift is let go for a frame so that the second attempt is a fresh press made at exactly
        // 20, not a leftover of the refused one.
        InputFeed.Release(Key.LeftShift);
        stage.Step();
        energy.Energy = 20;
        InputFeed.Hold(Key.LeftShift);
        stage.Step(2);
        Assert.True(stage.Player.Bus.Run.Active);
    }

    [Theory]
    [InlineData(0.5)]                                           // Shift held first, W half a second later
    [InlineData(0)]                                             // both in the same frame
    public void Shift_held_before_W_or_with_it_runs_once_the_player_moves(double shiftAhead)
    {
        using var stage = new PlayerFixture();
        InputFeed.Hold(Key.LeftShift);
        // With 0 no frame passes between the two keys, so both reach the player in the same one.
        // The standing-still check therefore tells something in the 0.5 row alone.
        if (shiftAhead > 0) stage.Run(shiftAhead);
        Assert.False(stage.Player.Bus.Run.Active);               // standing still: no run
        InputFeed.Hold(Key.W);
        stage.Run(0.5);
        Assert.True(stage.Player.Bus.Run.Active, "holding Shift and then W never ran");
        // W stays down here, so the run ends because of Shift and not because the player stopped.
        InputFeed.Release(Key.LeftShift);
        stage.Step(2);
        Assert.False(stage.Player.Bus.Run.Active);
        InputFeed.Release(Key.W);
    }

    /// <summary>
    /// The first value picks the rule to ask, the second says where the busy state lives: a named
    /// state on the motor, or an activity on the player's bus. A new row needs the matching kind,
    /// since anything other than "motor" is looked up as an activity.
    /// </summary>
    [Theory]
    [InlineData("Jump", "motor", "Freeze")]
    [InlineData("Jump", "motor", "Crouch")]
    [InlineData("Jump", "motor", "Stuck")]
    [InlineData("Climb", "activity", "Zoom")]
    [InlineData("Climb", "activity", "Binoculars")]
    [InlineData("Climb", "activity", "Reload")]
    [InlineData("Interact", "activity", "Zoom")]
    [InlineData("Interact", "activity", "Binoculars")]
    public void Jumping_climbing_and_interacting_are_refused_while_busy(string rule, string kind, string busy)
    {
        using var stage = new PlayerFixture();
        var player = stage.Player.Object;
        Func<bool> allowed = rule switch { "Jump" => player.CanJump, "Climb" => player.CanClimb, _ => player.CanInteract };
        // The rule has to allow the action first; otherwise a player refused for some unrelated
        // reason would pass the check after the busy state is set.
        Assert.True(allowed());
        if (kind == "motor") stage.Player.Motor.SetState(busy, true, false, false);
        else stage.Player.Activity(busy).Active = true;
        Assert.False(allowed());
        // Jump is also tried through the bus, which shows that the activity itself honours the
        // rule and not just the method that answers it.
        if (rule == "Jump") Assert.False(stage.Player.Bus.Jump.TryStart());
    }

    [Fact]
    public void Interacting_with_nothing_in_view_stays_on_and_a_second_player_destroys_itself()
    {
        using var stage = new PlayerFixture();
        var bus = stage.Player.Bus;
        Assert.True(bus.Interact.TryStart());
        Assert.True(bus.Interact.Active);                         // until the input's own stop

        var first = stage.Player.Object;
        // StartConditions is a multicast delegate, so its invocation list counts the registered
        // conditions. A second player that hooked itself up before its destruction would leave the
        // count higher.
        int conditions = bus.Run.StartConditions.GetInvocationList().Length;
        var second = Assets.Load<Template>("Player/Player")!.Instantiate(new Vector3(5, 0, 0), Quaternion.Identity);
        stage.Step(2);
        // Nothing reassigns the variable, so this relies on a destroyed engine object comparing
        // equal to null.
        Assert.True(second == null, "the second player is still there");
        Assert.Same(first, Player.Instance);
        Assert.Equal(conditions, bus.Run.StartConditions.GetInvocationList().Length);
        Assert.Same(first.Eyes, EventManager.Instance.GetLookItem!.Target);   // the first one's look probe
    }

    /// <summary>
    /// Each bound belongs to the lighter state: 56 is still None and 70 still Overload, while a
    /// hundredth more moves to the next one.
    /// </summary>
    [Theory]
    [InlineData(0f, WeightHandler.STATE.None)]
    [InlineData(56f, WeightHandler.STATE.None)]                // the overload weight: 80 % of 70
    [InlineData(56.01f, WeightHandler.STATE.Overload)]
    [InlineData(70f, WeightHandler.STATE.Overload)]            // the maximum
    [InlineData(70.01f, WeightHandler.STATE.Stuck)]
    public void The_load_state_follows_the_weight_bounds(float weight, WeightHandler.STATE state)
        => Assert.Equal(state, WeightHandler.StateFor(weight));

    /// <summary>
    /// Walks the weight up and down and checks that growth is adjusted by adding and subtracting.
    /// If getting unstuck set the growth to 1 outright, ending the kit would compute 1 - 4 and fall
    /// below zero.
    /// </summary>
    [Fact]
    public void Weight_notices_move_the_load_state_and_an_energy_kit_used_while_stuck_ends_at_1()
    {
        using var stage = new PlayerFixture();
        var player = stage.Player.Object;
        var energy = player.EnergyHandler;
        var motor = stage.Player.Motor;
        var heard = new List<WeightHandler.STATE>();
        player.OnChangeState += heard.Add;
        var events = EventManager.Instance;

        events.UpdatePlayerItemsWeight(60);
        Assert.Equal(0f, energy.GrowthSpeed);
        events.UpdatePlayerItemsWeight(80);
        Assert.True(motor.StateEnabled("Stuck"));
        Assert.False(player.CanJump());
        Assert.Equal(0f, energy.GrowthSpeed);
        // 79 is still above the maximum of 70, so the state stays Stuck and the list of heard
        // changes must not grow.
        events.UpdatePlayerItemsWeight(79);                       // no change, no notice
        events.UpdatePlayerItemsWeight(10);
        Assert.False(motor.StateEnabled("Stuck"));
        Assert.Equal(1f, energy.GrowthSpeed);

        events.UpdatePlayerItemsWeight(80);
        energy.GrowthSpeed += Config.energyKit;                   // an energy kit while stuck: 0 + 4
        events.UpdatePlayerItemsWeight(10);                       // 4 + 1
        player.DisableEnergyKit();                                // its end: 5 - 4
        Assert.Equal(1f, energy.GrowthSpeed);
        // The five entries answer the weights 60, 80, 10, 80 and 10. The second 80 goes from None
        // straight to Stuck, with no Overload reported in between.
        Assert.Equal(new[] { WeightHandler.STATE.Overload, WeightHandler.STATE.Stuck, WeightHandler.STATE.None,
            WeightHandler.STATE.Stuck, WeightHandler.STATE.None }, heard);

        // A negative growth speed is refused and logged, and the previous value of 1 stays in
        // force.
        energy.GrowthSpeed = -1;
        Assert.Equal(1f, energy.GrowthSpeed);
        Assert.Contains("Can't set negative energy growth speed", TestGame.Errors());
    }

    [Fact]
    public void The_breath_is_louder_and_higher_as_health_falls_and_silent_once_dead()
    {
        using var stage = new PlayerFixture();
        var health = stage.Player.Object.DamageHandler!;
        var source = stage.Player.Object.Object.GetInChildren<BreathHandler>()!.Source!;
        // The source is read after a step each time, because the breath follows health as frames
        // pass. This first reading at full health is the baseline for the comparison below.
        stage.Step();
        float fullVolume = source.Volume, fullPitch = source.Pitch;
        health.SetCurrentHealth(health.MaxHealth / 4);
        stage.Step();
        Assert.True(source.Volume > fullVolume && source.Pitch > fullPitch, $"{fullVolume}/{fullPitch} to {source.Volume}/{source.Pitch}");
        health.Damage(new DamageInfo(500, null, DamageInfo.DamageType.Explosion));
        stage.Step();
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void Without_a_footstep_table_a_step_plays_nothing()
    {
        using var stage = new PlayerFixture();
        var source = stage.Player.Object.AudioSource!;
        // A leftover clip is put on the source so that there is something to play. Without it, a
        // step that wrongly started the source might go unnoticed.
        source.Clip = new SoundClip("Old", new float[8]);
        stage.Player.Object.PlayFootStepSound();
        Assert.False(source.IsPlaying);
    }
}
