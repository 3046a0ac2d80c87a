/*
 * Types commands into the options window's console and checks both their effect on the game and
 * the text in the result fields. Open loads the level and brings the window up, Enter sends one
 * line through the input layer, and Below reads what the console answered. Answers pile up in the
 * result fields until a wait runs out, so the tests compare the whole text and not just the last
 * line. A separate class checks the frame rate display on a host without a level.
 */
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.ui;

/// The console in the options window of the first location, typed into through the input layer.
public class ConsoleTests
{
    const string Console = "LevelServices/HUD/Options/Console";

    static TestGame Open()
    {
        var game = TestGame.Load("TestLevel1");
        game.Step(5);
        game.Press(Key.Escape).Step(2);
        Assert.True(game.Find("LevelServices/HUD/Options").Get<OptionsWindow>()!.isActive);
        return game;
    }

    static InputField Field(TestGame game) => game.Find(Console + "/Field").Get<InputField>()!;
    static string Below(TestGame game) => game.Find(Console + "/ResultBelow").Get<Label>()!.Text;
    /// A second result field beside the console's own one, as a designer may give it.
    static Label AddResultField(TestGame game)
    {
        var extra = RectTransform.Create("Extra result", game.Find(Console).Transform).Object.Add<Label>();
        // Joining the manager's list is enough to make the label receive the same text as the
        // console's own field.
        Field(game).Object.Get<CheatManager>()!.resultFields.Add(extra);
        return extra;
    }

    static void Enter(TestGame game, string line)
    {
        var field = Field(game);
        // An entered line takes the focus away, so a following line has to ask for it again.
        if (!field.IsFocused) field.Focus();
        // Focus, typing and the Enter key get a frame apiece, so the field has the focus before
        // the text arrives and the text before the key.
        game.Step();
        InputFeed.Type(line);
        game.Step();
        InputFeed.Press(Key.KeypadEnter);
        game.Step();
    }

    [Fact]
    public void A_typed_money_line_sets_the_money_in_every_result_field_while_two_blanks_do_nothing_and_a_comma_works()
    {
        using var game = Open();
        var field = Field(game);
        var second = AddResultField(game);
        Assert.True(field.IsFocused);                // the window's showing gave it the focus
        var player = Player.Instance!;

        // Two blanks leave an empty word between command and number. That makes three words, and
        // the line is ignored without an answer.
        Enter(game, "coins.tweak.mopdyr  700");
        Assert.NotEqual(700, player.Money);
        Assert.Equal("", Below(game));
        Enter(game, "coins.tweak.mopdyr 500");
        Assert.Equal(500, player.Money);
        Assert.Equal("\nSet 500 money amount", Below(game));
        Assert.Equal(Below(game), second.Text);
        Assert.Equal(("", false), (field.Text, field.IsFocused));
        Enter(game, "coins.tweak.mopdyr,42");
        Assert.Equal(42, player.Money);
        Enter(game, "coins.tweak.mopdyr 1,5");   // three words
        // The capital C makes it an unknown command, as the match minds the case. The money stays
        // at 42.
        Enter(game, "Coins.tweak.mopdyr 9");
        Assert.Equal(42, player.Money);
        // Every answer starts with a line break and is added below the earlier ones; the ignored
        // lines left no trace.
        Assert.Equal("\nSet 500 money amount\nSet 42 money amount", Below(game));
        Assert.Empty(TestGame.Errors());

        game.Press(Key.Escape).Step(2);              // the window goes: the field lets its focus go
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Every_command_refuses_a_number_that_is_not_finite_and_says_so_and_the_player_still_walks()
    {
        using var game = Open();
        var player = Player.Instance!;
        var motor = game.Player.Motor;
        var health = player.DamageHandler!;
        float healthBefore = health.CurrentHealth;
        // 1e39 is above the largest float, about 3.4e38, so it becomes infinite although it is
        // written as a plain number. Words and commands are paired by index, so the two arrays
        // must stay equally long.
        var words = new[] { "NaN", "Infinity", "-Infinity", "1e39", "NaN" };
        var commands = new[] { "dash.rate.tweak.mopdyr", "leap.tweak.mopdyr", "harmed.tweak.mopdyr", "vitals.tweak.mopdyr", "vigour.tweak.mopdyr" };
        for (int i = 0; i < words.Length; i++) Enter(game, commands[i] + " " + words[i]);
        Enter(game, "coins.tweak.mopdyr NaN");      // no whole number: ignored, as any word that is no number
        Assert.Equal(string.Concat(words.Select(w => "\nRefused " + w + ": not a finite number")), Below(game));
        Assert.Equal(words.Length, TestGame.Errors().Count(e => e.StartsWith("The console refused")));
        // The scalers still hold 1, so the refusal comes before anything is assigned.
        Assert.Equal((1f, 1f, 1f, 1f), (motor.SpeedScaler, motor.MotorJumpForceScaler, health.damageScaler, player.EnergyHandler.ReduceEnergySpeed));
        Assert.Equal(healthBefore, health.CurrentHealth);

        game.Press(Key.Escape).Step(2);
        var from = game.Player.Position;
        // Walking is the proof in play: a speed or position that had become NaN would fail the
        // distance check.
        game.Hold(Key.W).Run(1).Release(Key.W);
        Assert.True(System.Numerics.Vector3.Distance(from, game.Player.Position) > 1, $"stood still at {game.Player.Position}");
    }

    [Fact]
    public void God_mode_enters_five_lines_in_order_and_a_second_result_restarts_the_two_second_wait()
    {
        using var game = Open();
        var second = AddResultField(game);
        Enter(game, "nodeath.tweak.mopdyr on");
        Assert.Equal("\nNew health multiplier is 0\nThe speed scaler changed to 3\nHealed 100 amount\nEnergy reduce was set to 0\nThe jump scaler changed to 3", Below(game));
        // An unknown argument adds no answer, so the count stays at five.
        Enter(game, "nodeath.tweak.mopdyr maybe");
        Assert.Equal(5, Below(game).Count(c => c == '\n'));

        game.Run(1.5);                               // paused: the wait runs on real time
        Enter(game, "nodeath.tweak.mopdyr off");
        // Three seconds have now passed since the first answer but 1.5 since the second. The text
        // is still there, five lines plus four, so the second answer restarted the wait. Another
        // 0.6 makes 2.1 and clears both fields.
        game.Run(1.5);
        Assert.Equal(9, Below(game).Count(c => c == '\n'));
        game.Run(0.6);
        Assert.Equal(("", ""), (Below(game), second.Text));
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void The_transition_word_matches_target_scenes_in_lower_case_and_is_refused_while_a_level_loads()
    {
        using var game = Open();
        var other = new SceneObject("To the first location").Add<Teleport>();
        other.transfer.scene = new SceneReference("assets/Scenes/TestLevel1.scene.json");
        other.Object.SetActive(false);               // inactive ones count too
        game.Step();
        // The word is compared in lower case with the scene path: "Level" fits both TestLevel1 and
        // TestLevel_GlobalMap, "GLOBALMAP" just the latter.
        Assert.Equal(2, CheatManager.MatchingTeleports("Level").Count);
        Assert.Single(CheatManager.MatchingTeleports("GLOBALMAP"));
        Assert.Empty(CheatManager.MatchingTeleports("encounter"));

        Enter(game, "via.passageway.tweak.mopdyr nowhere");
        Assert.False(SceneLoadManager.LevelLoading);
        Enter(game, "via.passageway.tweak.mopdyr globalmap");
        Assert.True(game.RunUntil(() => !SceneLoadManager.LevelLoading && Scenes.ActivePath.Contains("TestLevel_GlobalMap"), 15));
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void The_lock_command_wins_every_enabled_lock_handlers_game_and_the_locations_command_shows_hidden_places()
    {
        using var game = Open();
        Enter(game, "undo.bolts.tweak.mopdyr");
        Assert.Equal("", Below(game));                // no handler: no line

        var shed = game.Find("Usables/ShedDoor");
        var door = shed.Get<Door>()!;
        // The command reaches locks through this handler; the same line did nothing before it was
        // added.
        shed.Add<LockCheatHandler>();
        var hidden = new SceneObject("Hidden place");
        hidden.Add<GlobalMapLocation>();
        game.Step(2);
        Assert.False(hidden.ActiveSelf);              // not discovered: it hid itself when it started
        Enter(game, "undo.bolts.tweak.mopdyr");
        Assert.False(door.IsLocked);
        Assert.Equal("\nThe doors on location has been opened", Below(game));
        // The place is inactive by now, so the command has to find inactive objects as well.
        Enter(game, "undo.mapplaces.tweak.mopdyr");
        Assert.True(hidden.ActiveSelf);
        Assert.Empty(TestGame.Errors());
    }
}

/// <summary>
/// Runs on a fixed frame length, which makes the displayed text exact.
/// </summary>
public class FrameRateDisplayTests
{
    [Fact]
    public void The_display_shows_frame_time_and_rate_each_real_second_and_goes_with_its_component()
    {
        using var data = new services.TestData();
        // A sixtieth of a second per frame is 1000 / 60 = 16.67 ms, shown below as 16.7ms and
        // 60.00FPS.
        using var host = new Fallow.Engine.Hosting.HeadlessHost(1f / 60f);
        var show = new SceneObject("Counter").Add<ShowFps_1>();
        var enabler = show.Object.Add<CheatEnabler>();
        host.Step();
        Assert.True(enabler.IsDestroyed);             // bindings are data only
        Assert.Null(show.gui);
        // The display is made at the first refresh, after a full second, and not when the
        // component starts.
        host.RunSeconds(1.1);
        Assert.NotNull(show.gui);
        host.RunSeconds(1);                          // a whole interval after the first refresh
        Assert.Equal("16.7ms 60.00FPS", show.gui!.Text);
        // The label sits below its own root object. That root is what must go when the component
        // is disabled, or an empty display would stay behind.
        var display = show.gui.Object.Transform.Root.Object;
        Assert.Equal("FPS Display", display.Name);
        show.Enabled = false;
        Assert.True(display.IsDestroyed);
    }
}
