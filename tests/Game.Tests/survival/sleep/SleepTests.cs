/*
 * Plays the bed and its sleep panel from the key press to the panel's end. AtTheBed places the
 * player in front of the bed, Open presses F and returns the panel, and Panel finds it again or
 * gives null once it is gone. The tests then watch three things the panel changes outside itself:
 * the clock's TimeScale, the input lock and the sleep events. Each way of closing must put these
 * back, whether sleep has ended, was cancelled, never began, or the panel was destroyed.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.survival.sleep;

/// The bed in TestLevel1's shed and the sleep panel it opens: the refusals, the hours, the fast clock and
/// every way the panel closes.
public class SleepTests
{
    /// <summary>
    /// Frames last 1/30 s here, and the clock sums below depend on that. The steps after the
    /// teleport and the turn let the player's aim settle on the bed before F is pressed. The caller
    /// disposes the game.
    /// </summary>
    static TestGame AtTheBed()
    {
        var game = TestGame.Load("TestLevel1", 1f / 30f);
        game.Step(3);
        game.Player.TeleportTo(new Vector3(-15.2f, 0.05f, 12.9f));
        game.Player.Camera.SetRotation(new Vector2(45, 0));     // looking down at the mattress
        game.Step(3);
        return game;
    }

    /// <summary>
    /// The panel exists just while it is open, so null is the test for closed.
    /// </summary>
    static SleepPanel? Panel() => EngineObject.FindFirst<SleepPanel>();

    static SleepPanel Open(TestGame game)
    {
        game.Press(Key.F).Step(3);
        var panel = Panel();
        Assert.NotNull(panel);
        return panel!;
    }

    [Fact]
    public void F_on_the_bed_refuses_near_an_enemy_or_in_a_bad_condition_and_else_opens_the_panel_with_input_locked()
    {
        using var game = AtTheBed();
        var bed = game.Find("RestAndSkills/Bed").Get<Bed>()!;
        // At the default 50 m the level's creatures and bandits are in reach; the shed's bed asks 15 m.
        bed.minEnemyRadius = 50;
        game.Press(Key.F).Step(3);
        Assert.Null(Panel());
        Assert.Equal("You can't sleep while enemies are near", UIManager.Instance!.ShownText);
        // Clears the message, so the same text seen for the next enemy is known to be new.
        UIManager.Instance.ShowText("");
        bed.minEnemyRadius = 15;

        // The centre lies exactly 15 m away, and the collider's 0.3 m brings its surface to 14.7
        // m, so an enemy on the edge of the radius still blocks sleep.
        var enemy = new SceneObject("Enemy", game.Scene) { Layer = 25 };
        enemy.Transform.Position = bed.Transform.Position + new Vector3(15, 0, 0);   // on the radius
        enemy.Add<SphereCollider>().Radius = 0.3f;
        game.Step();
        game.Press(Key.F).Step(3);
        Assert.Null(Panel());
        Assert.Equal("You can't sleep while enemies are near", UIManager.Instance!.ShownText);
        EngineObject.DestroyNow(enemy);
        game.Step(2);

        var toxicity = game.Player.Object.ToxicityHandler!;
        // Keeps the level from before the overdose and writes it back afterwards, so the next
        // press is no longer refused for the player's condition.
        float safe = toxicity.ToxicityLevel;
        toxicity.AddToxicity(1000);
        game.Press(Key.F).Step(3);
        Assert.Null(Panel());
        Assert.Equal("You can't sleep in this condition", UIManager.Instance.ShownText);
        toxicity.ToxicityLevel = safe;
        game.Step(2);

        var panel = Open(game);
        Assert.True(EventManager.Instance.IsInputFreezed);
        Assert.Equal(TimeCounter.SecondsInHour, panel.timeToSleep);    // opens with one hour
        Assert.Equal("Sleep for 1 h", panel.timeText!.Text);
        // The slider counts hours while timeToSleep is in seconds: 8 gives 8 * 3600 = 28800.
        panel.timeSlider!.Value = 8;
        Assert.Equal(8 * TimeCounter.SecondsInHour, panel.timeToSleep);
        Assert.Equal("Sleep for 8 h", panel.timeText.Text);
        game.Step();
        var clock = TimeCounter.Instance!;
        // A second Watch, set by hand to the clock's time plus eight hours, gives the expected
        // text, so the test need not know how a watch writes the time.
        var preview = new SceneObject("Preview", game.Scene);
        preview.Add<Fallow.Engine.UI.Label>();
        var expected = preview.Add<Watch>();
        expected.SetTime((float)TimeCounter.CalculateNormalizedTimeOfDay(clock.TimeSinceStart + 8 * 3600));
        Assert.Equal(expected.Shown, panel.targetTimeWatch!.Shown);   // the wake-up time
    }

    [Fact]
    public void Eight_hours_of_sleep_pass_at_600_times_and_restore_the_clock_scale_and_close_the_panel()
    {
        using var game = AtTheBed();
        var clock = TimeCounter.Instance!;
        // A scale other than the usual 1, so the check after waking tells restoring the old value
        // from resetting it.
        clock.TimeScale = 2;
        var hudWatch = EngineObject.FindAll<Watch>().First(w => !w.manualUpdate);
        int starts = 0, ends = 0;
        // Held in variables because the finally block must remove the very same delegates from the
        // shared EventManager, even after a failed assertion.
        Action start = () => starts++, end = () => ends++;
        EventManager.Instance.OnSleepStart += start;
        EventManager.Instance.OnSleepEnd += end;
        try
        {
            var panel = Open(game);
            panel.timeSlider!.Value = 8;
            double before = clock.HoursSinceStart;
            panel.sleepButton!.Press();
            Assert.Equal(1, starts);
            Assert.Equal(600, clock.TimeScale);
            Assert.False(panel.sleepButton.interactable);
            Assert.False(panel.timeSlider.interactable);
            // Each frame moves the clock 100 * 600 / 30 = 2000 s, about 0.56 h, so eight hours
            // take some 15 frames, half a second of play.
            Assert.True(game.RunUntil(() => !panel.IsSleeping, 30));
            double slept = clock.HoursSinceStart - before;
            // The allowance is two such frames, about 1.11 h, since sleep can only end on a frame
            // boundary.
            Assert.InRange(slept, 8, 8 + 2 * 100 * 600 / 30.0 / 3600 + 0.01);   // the end is checked once a frame
            Assert.Equal(2, clock.TimeScale);
            Assert.NotNull(Panel());                                  // a second of waking
            game.Run(1.1);
            Assert.Null(Panel());
            Assert.Equal(1, ends);
            Assert.False(EventManager.Instance.IsInputFreezed);
            var hours = clock.NormalizedTimeOfDay * 24;
            var watch = new SceneObject("Check", game.Scene);
            watch.Add<Fallow.Engine.UI.Label>();
            var check = watch.Add<Watch>();
            check.SetTime((float)clock.NormalizedTimeOfDay);
            Assert.Equal(check.Shown, hudWatch.Shown);                // the HUD watch moved on with the clock
        }
        finally
        {
            EventManager.Instance.OnSleepStart -= start;
            EventManager.Instance.OnSleepEnd -= end;
        }
    }

    [Fact]
    public void Cancel_stops_the_sleep_next_frame_closing_unslept_raises_the_end_and_a_destroyed_panel_restores_the_scale()
    {
        using var game = AtTheBed();
        var clock = TimeCounter.Instance!;
        int ends = 0;
        Action end = () => ends++;
        EventManager.Instance.OnSleepEnd += end;
        try
        {
            var panel = Open(game);
            // Twelve hours need about 22 frames, so sleep can't end by itself within the six run
            // here.
            panel.timeSlider!.Value = 12;
            double before = clock.HoursSinceStart;
            panel.OnSleep();
            game.Step(5);
            panel.cancelButton!.Press();
            game.Step();
            Assert.False(panel.IsSleeping);
            Assert.Equal(1, clock.TimeScale);
            // Six frames give about 3.3 h, and the range leaves roughly one frame on either side.
            Assert.InRange(clock.HoursSinceStart - before, 2.7, 3.9);   // six frames of 0.56 h: the time passed stays
            game.Run(1.1);
            Assert.Null(Panel());
            Assert.Equal(1, ends);

            panel = Open(game);                                          // closed without sleeping
            // Without sleep there is no second of waking: the panel is gone after one frame, but
            // the end event is raised all the same.
            panel.cancelButton!.Press();
            game.Step();
            Assert.Null(Panel());
            Assert.Equal(2, ends);
            Assert.False(EventManager.Instance.IsInputFreezed);

            panel = Open(game);                                          // destroyed mid-sleep
            panel.timeSlider!.Value = 12;
            panel.OnSleep();
            game.Step(2);
            Assert.Equal(600, clock.TimeScale);
            // No frame runs after this, so the scale, the event and the input lock must be put
            // back by the destruction itself.
            EngineObject.DestroyNow(panel.Object);
            Assert.Equal(1, clock.TimeScale);
            Assert.Equal(3, ends);
            Assert.False(EventManager.Instance.IsInputFreezed);
        }
        finally { EventManager.Instance.OnSleepEnd -= end; }
    }

    [Fact]
    public void Without_a_clock_the_sleep_ends_at_once_and_the_panel_closes_after_its_second()
    {
        using var game = AtTheBed();
        var panel = Open(game);
        // The clock goes after the panel has opened, so OnSleep is the call that meets its
        // absence. IsSleeping is already false when it returns, without a frame, and the usual
        // second of waking then closes the panel and frees the input.
        EngineObject.DestroyNow(TimeCounter.Instance!.Object);
        panel.OnSleep();
        Assert.False(panel.IsSleeping);
        game.Run(1.1);
        Assert.Null(Panel());
        Assert.False(EventManager.Instance.IsInputFreezed);
    }
}
