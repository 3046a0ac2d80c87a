/*
 * Tests worn devices that touch other systems: night vision and the charger work on the
 * flashlight's battery, and the watch reads the TimeCounter. Devices are put on through a bare
 * slot made by Slot, with items from the catalogue, and amounts are compared with the clock
 * seconds measured over the same frames. Night vision also shares a static count between its
 * instances and stores its state in the item, so the order of wearing, switching and taking off
 * within that test matters. The watch is tested once with times set by hand and once against the
 * scene's clock.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.survival.devices;

/// Night vision, the watch and the detectors on TestLevel1, worn through a device slot.
public class DeviceTests
{
    static IconItem CatalogueIcon(TestGame game, string pickup) => SpecialFeatureTests.CatalogueIcon(game, pickup);
    static double ClockSeconds(TestGame game, int frames) => SpecialFeatureTests.ClockSeconds(game, frames);
    /// <summary>
    /// Each call makes a separate slot, which is what lets one test wear two pairs of goggles at
    /// once.
    /// </summary>
    static SpecialItemHolder Slot(TestGame game) => new SceneObject("Slot", game.Scene).Add<SpecialItemHolder>();

    [Fact]
    public void Night_vision_runs_on_the_flashlight_battery_by_game_time_tints_the_fade_and_keeps_its_state_in_the_item()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(3);
        var battery = game.Player.Object.FlashLight!;
        var listener = new SceneObject("Listener", game.Scene).Add<NightVisionListener>();
        var heard = new List<bool>();
        listener.updateNightVisionState.AddListener(heard.Add);

        var slot = Slot(game);
        var icon = CatalogueIcon(game, "NightVision");
        slot.WearItem(icon);
        var goggles = slot.CurrentItem!.Get<NightVision>()!;
        Assert.False(goggles.TurnedOn);
        Assert.False(goggles.Light!.Enabled);
        // The UI toggle is the switch: the goggles, their light, the count and the item's property
        // follow at once, while listener and fade are checked after a frame.
        goggles.toggle!.IsOn = true;
        Assert.True(goggles.TurnedOn);
        Assert.True(goggles.Light.Enabled);
        Assert.Equal(1, NightVision.NightVisionsCount);
        Assert.True(icon.Item!.GetPropertyOrDefault(NightVision.turnedOnPropertyName, false));
        game.Step();
        Assert.True(heard[^1]);
        var fade = EngineObject.FindFirst<FadeController>()!;
        Assert.Equal(new Color(0, 1, 0, 1), fade.CurrentColor);   // no fade: the green base

        battery.battery = 100;
        double clock = ClockSeconds(game, 60);
        // The drain is 0.01 for each clock second, so 60 clock seconds would leave 99.4.
        Assert.Equal(100 - 0.01 * clock, battery.BatteryCharge, 3);

        // A second pair: two on, and the listener holds until both are off.
        var second = Slot(game);
        second.WearItem(CatalogueIcon(game, "NightVision"));
        var other = second.CurrentItem!.Get<NightVision>()!;
        other.toggle!.IsOn = true;
        Assert.Equal(2, NightVision.NightVisionsCount);
        // Two on, one off: the count falls to 1, and the listener's last value must still be true.
        // It turns false only at 0, after the first pair is taken off.
        other.toggle.IsOn = false;
        game.Step();
        Assert.Equal(1, NightVision.NightVisionsCount);
        Assert.True(heard[^1]);

        // Taken off: off, but the item remembers it was on and comes back on when worn again.
        slot.TakeOffItem();
        game.Step();
        Assert.Equal(0, NightVision.NightVisionsCount);
        Assert.False(heard[^1]);
        Assert.NotEqual(new Color(0, 1, 0, 1), fade.CurrentColor);
        Assert.True(icon.Item!.GetPropertyOrDefault(NightVision.turnedOnPropertyName, false));
        slot.WearItem(icon);
        // The goggles are fetched again because taking off removed the old device; only the icon's
        // item carries the state over to the new one.
        goggles = slot.CurrentItem!.Get<NightVision>()!;
        Assert.True(goggles.TurnedOn);
        Assert.True(goggles.toggle!.IsOn);

        // A battery nearly empty: it comes on and goes off in the next frame.
        goggles.toggle.IsOn = false;
        // Enough to start, since only 0.01 or less is refused, but too little to stay on for a
        // frame. The toggle and the item must follow the goggles when they go off by themselves.
        battery.battery = 0.05f;
        goggles.toggle.IsOn = true;
        Assert.True(goggles.TurnedOn);
        game.Step();
        Assert.False(goggles.TurnedOn);
        Assert.False(goggles.toggle.IsOn);
        // The default is true here, so the check passes only if false was really stored, not if
        // the property is missing.
        Assert.False(icon.Item!.GetPropertyOrDefault(NightVision.turnedOnPropertyName, true));
        battery.battery = 0.01f;
        goggles.TurnOn(false);
        Assert.False(goggles.TurnedOn);                                // at 0.01 it does not start
    }

    [Fact]
    public void A_worn_charger_fills_the_battery_by_its_feature_per_game_second_except_while_blinking()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(3);
        var battery = game.Player.Object.FlashLight!;
        battery.battery = 10;
        var slot = Slot(game);
        slot.WearItem(CatalogueIcon(game, "Charger"));
        // The 2 comes from the item's feature, and the battery gains it for each clock second: 10
        // clock seconds would bring it from 10 to 30.
        Assert.Equal(2, slot.CurrentItem!.Get<ChargeBattery>()!.amountPerSecond);
        double clock = ClockSeconds(game, 30);
        Assert.Equal(10 + 2 * clock, battery.BatteryCharge, 2);
        // In the Blink state the charge must stay exactly the same, although the charger is still
        // worn.
        battery.State = FlashLight.STATE.Blink;
        float before = battery.BatteryCharge;
        game.Step(5);
        Assert.Equal(before, battery.BatteryCharge);
    }

    /// <summary>
    /// English uses twelve hours, with 12 for both midnight and noon; Russian and Portuguese use
    /// twenty-four. Hours keep their leading zero in both forms.
    /// </summary>
    [Theory]
    [InlineData(Language.English, 0.5, "12:30 AM")]
    [InlineData(Language.English, 9 * 60 + 5, "09:05 AM")]
    [InlineData(Language.English, 12 * 60, "12:00 PM")]
    [InlineData(Language.English, 12 * 60 + 1, "12:01 PM")]
    [InlineData(Language.English, 13 * 60, "01:00 PM")]
    [InlineData(Language.English, 23 * 60 + 59, "11:59 PM")]
    [InlineData(Language.Russian, 13 * 60 + 5, "13:05")]
    [InlineData(Language.Russian, 9 * 60 + 5, "09:05")]
    [InlineData(Language.Portuguese, 13 * 60 + 5, "13:05")]
    [InlineData(Language.Portuguese, 0.5, "00:00")]
    public void The_watch_shows_the_time_of_day_in_the_form_of_the_language(Language language, double minutes, string shown)
    {
        using var game = TestGame.Load("TestLevel1");
        var watch = new SceneObject("Watch", game.Scene);
        watch.Add<Label>();
        var w = watch.Add<Watch>();
        // Keeps the watch from following the scene's clock, so that SetTime alone decides what it
        // shows.
        w.manualUpdate = true;
        game.Step();
        try
        {
            LocalizationManager.CurrentLanguage = language;
            // 00:30 is asked as a half hour; the rest as whole minutes.
            double t = minutes == 0.5 ? (language == Language.English ? 30 : 0.5) / (24 * 60) : minutes / (24 * 60);
            // SetTime takes a fraction of the day: 13:00 is 780 / 1440, about 0.542. The case 0.5
            // means 30 minutes for English, but half a minute for Portuguese, which must show
            // 00:00 and not round up.
            w.SetTime((float)t);
            Assert.Equal(shown, w.Shown);
        }
        finally { LocalizationManager.CurrentLanguage = Language.English; }
    }

    [Fact]
    public void The_hud_watch_follows_the_clock_and_without_a_clock_shows_unknown_with_a_warning()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(2);
        var watch = EngineObject.FindFirst<Watch>()!;
        var clock = TimeCounter.Instance!;
        // Half a minute past 15:40, away from both minute borders, and the clock is stopped so
        // that the Step can't move it.
        clock.NormalizedTimeOfDay = (15 * 60 + 40.5) / (24.0 * 60);
        clock.TimeScale = 0;
        game.Step();
        Assert.Equal("03:40 PM", watch.Shown);
        EngineObject.DestroyNow(clock.Object);
        // Clearing the log after the clock is destroyed ties the warning found below to the frame
        // without a clock.
        Log.Clear();
        game.Step();
        Assert.Equal("Unknown", watch.Shown);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "No time counter in the scene");
    }
}
