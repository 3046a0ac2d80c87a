/*
 * Drives the player's flashlight through whole simulated games and checks its state, charge, blink
 * count and light after each stretch of time. Each test loads TestLevel1 into its own TestGame,
 * advances it with Step (frames), Run or RunUntil (seconds), and acts through the key, the event
 * manager or the FlashLight itself. The charge runs from 0 to 300 and drops by one a second while
 * the light is on. Saves pass through PlayerSaveManager under FlashLight.SaveKey, which lets some
 * tests plant a bad record before a load. The log is read as evidence that a bad value was
 * reported.
 */
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.survival.devices;

/// The player's flashlight on TestLevel1: the L key, the drain by scaled time, the blinking end, batteries
/// and the save; the HUD's charge bar.
public class FlashlightTests
{
    /// <summary>
    /// Follows one light through its whole cycle, so each stage starts from the state the one
    /// before it left: Off, On, Blink, On again by a battery, Blink, Off. Frames are 0.1 s long,
    /// which gives the charge ranges their half-unit tolerance.
    /// </summary>
    [Fact]
    public void L_lights_the_flashlight_which_drains_by_scaled_time_blinks_out_and_comes_back_with_a_battery()
    {
        using var game = TestGame.Load("TestLevel1", 0.1f);
        game.Step(3);
        var light = game.Player.Object.FlashLight!;
        Assert.NotNull(light);
        Assert.Equal(FlashLight.STATE.Off, light.State);
        Assert.False(light.Light!.Enabled);

        game.Press(Key.L).Step(2);
        Assert.Equal(FlashLight.STATE.On, light.State);
        Assert.True(light.Light.Enabled);
        game.Run(10);
        Assert.InRange(light.BatteryCharge, 289.5f, 290.5f);

        // The pause is held under this test object as its owner, so the release has to name the
        // same object. The five seconds run here must leave the charge at about 290.
        GameTime.HoldPause(this);                       // a pause stops the drain
        game.Run(5);
        GameTime.ReleasePause(this);
        Assert.InRange(light.BatteryCharge, 289.5f, 290.5f);
        var clock = TimeCounter.Instance!;
        clock.TimeScale = 50;                            // the game clock's pace does not count
        game.Run(10);
        clock.TimeScale = 1;
        Assert.InRange(light.BatteryCharge, 279.5f, 280.5f);

        // Half a unit lasts about five frames, so 0.7 s is enough to empty the battery and enter
        // Blink, yet far too short to use up the blinks.
        light.battery = 0.5f;
        game.Run(0.7);
        Assert.Equal(FlashLight.STATE.Blink, light.State);
        float full = light.LightIntensity;
        double blinkStart = GameTime.Now;
        // The count goes down from 30, so below 20 means at least eleven blinks. At 0.5 s at most
        // for each, that takes about 5.5 s, well within the limit of 10.
        Assert.True(game.RunUntil(() => light.BinkCount < 20, 10));
        Assert.True(light.Light.Intensity < full);       // dims on every blink off

        // Uses a copy, so the entry in the shared AllItems list is not the one handed to the game.
        // The battery then reaches the light through an icon and the UseItem event, not by a
        // direct call to Recharge.
        var battery = (BatteryItem)Inventory.AllItems.First(i => i is BatteryItem).Copy();
        var icon = new SceneObject("Icon", game.Scene).Add<IconItem>();
        icon.Item = battery;
        EventManager.Instance.UseItem(icon);
        Assert.Equal(FlashLight.STATE.On, light.State);
        Assert.Equal(full, light.Light.Intensity);
        // A second more shows that the interrupted blinking does not go on to switch the light off
        // after the recharge.
        game.Run(1);
        Assert.Equal(FlashLight.STATE.On, light.State);
        Assert.True(light.Light.Enabled);
        Assert.InRange(light.BatteryCharge, 298, 299.5f); // drains again from full

        // Less than the 0.1 that one frame drains, so two steps are enough to start the blinking
        // before the time is taken.
        light.battery = 0.05f;
        game.Step(2);
        blinkStart = GameTime.Now;
        Assert.True(game.RunUntil(() => light.State == FlashLight.STATE.Off, 20));
        double blinking = GameTime.Now - blinkStart;
        Assert.InRange(blinking, 6, 15.5);               // 30 blinks of 0.2 to 0.5 s
        Assert.Equal(0, light.BinkCount);
        Assert.False(light.Light.Enabled);
        Assert.Equal("The flashlight battery is empty", UIManager.Instance!.ShownText);

        // Clears the text first, so the message found below must come from this key press and not
        // from the light going out.
        UIManager.Instance.ShowText("");
        game.Press(Key.L).Step(2);                       // an empty battery refuses, with the message
        Assert.Equal(FlashLight.STATE.Off, light.State);
        Assert.Equal("The flashlight battery is empty", UIManager.Instance.ShownText);
    }

    [Fact]
    public void A_battery_fills_to_300_the_state_round_trips_and_a_lit_light_drains_again_after_loading()
    {
        using var game = TestGame.Load("TestLevel1", 0.1f);
        game.Step(3);
        var light = game.Player.Object.FlashLight!;
        // 250 + 300 stops at 300, and 300 - 400 stops at 0: Recharge keeps the charge within its
        // range at both ends.
        light.battery = 250;
        light.Recharge(FlashLight.MaxBattery);
        Assert.Equal(300, light.BatteryCharge);
        light.Recharge(-400);
        Assert.Equal(0, light.BatteryCharge);

        light.battery = 120;
        light.SetState(FlashLight.STATE.On);
        game.Run(1);
        game.SaveAndResume();                            // a new player reads the saved light
        Assert.NotSame(light, game.Player.Object.FlashLight);
        // The old variable still points at the former player's light, so it must be fetched again
        // before anything is checked.
        light = game.Player.Object.FlashLight!;
        Assert.Equal(FlashLight.STATE.On, light.State);
        Assert.True(light.Light!.Enabled);
        float loaded = light.BatteryCharge;
        Assert.InRange(loaded, 118.5f, 119.5f);
        game.Run(2);
        Assert.InRange(light.BatteryCharge, loaded - 2.3f, loaded - 1.7f);

        var save = PlayerSaveManager.LoadSave<FlashLight.Save>(FlashLight.SaveKey)!;
        Assert.Equal(FlashLight.STATE.On, save.State);
        Assert.Equal(30, save.BinkCount);
        Assert.Equal(light.LightIntensity, save.LightIntensity);

        // Here the light is not fetched again after the reload, unlike after SaveAndResume above.
        light.SetState(FlashLight.STATE.Off);
        game.SaveAndReload();
        Assert.Equal(FlashLight.STATE.Off, light.State);
        Assert.False(light.Light.Enabled);
    }

    // A record of another kind threw out of the flashlight's load at a level-reload end; the listeners after it
    // (the bleeding, toxicity and radiation meters) were then never restored.
    [Fact]
    public void A_flashlight_record_of_another_kind_at_a_level_reload_leaves_the_light_and_the_meters_still_load()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Run(1);
        var player = game.Player.Object;
        // Raises the three meters, saves, notes the values and then takes off more than was added.
        // Without that last step the meters would match the saved values even if nothing had been
        // loaded.
        player.RadiationHandler!.Irradiate(20);
        player.ToxicityHandler!.AddToxicity(15);
        player.BleedingHandler!.AddBleeding(5);
        EventManager.Instance.SaveGame();
        var saved = (player.RadiationHandler.AccumulatedRadiation, player.ToxicityHandler.ToxicityLevel, player.BleedingHandler.BleedingLevel);
        player.RadiationHandler.Deradiate(100);
        player.ToxicityHandler.Detoxicate(100);
        player.BleedingHandler.RemoveBleeding(100);
        var light = player.FlashLight!;
        float charge = light.BatteryCharge;
        // Replaces the flashlight's record with a plain long after the save, since SaveGame would
        // otherwise write a proper record over it. The log is cleared so that the single error
        // expected below belongs to this load.
        PlayerSaveManager.AddSave(FlashLight.SaveKey, 12L);
        Log.Clear();

        EventManager.Instance.LevelReloadEnd();
        game.Step(3);
        // Back as saved, less what three frames take off again.
        Assert.Equal(saved.AccumulatedRadiation, player.RadiationHandler.AccumulatedRadiation, 0.5f);
        Assert.Equal(saved.ToxicityLevel, player.ToxicityHandler.ToxicityLevel, 0.5f);
        Assert.Equal(saved.BleedingLevel, player.BleedingHandler.BleedingLevel, 0.5f);
        // The light is off, so nothing drains, and a refused record leaves the charge it had.
        Assert.Equal(charge, light.BatteryCharge);
        Assert.Contains("FlashLight: the saved value \"flashLight\" is refused", Assert.Single(TestGame.Errors()));
    }

    [Fact]
    public void A_charge_blink_count_or_state_out_of_range_takes_a_new_games_value()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Run(1);
        var light = game.Player.Object.FlashLight!;
        // Three bad fields give three errors, one for each, and Load still returns true because
        // the record itself is of the right kind.
        PlayerSaveManager.AddSave(FlashLight.SaveKey, new FlashLight.Save { BatteryCharge = float.NaN, BinkCount = -3, State = (FlashLight.STATE)9 });
        Assert.True(light.Load());
        Assert.Equal((FlashLight.MaxBattery, FlashLight.MaxBlinks, FlashLight.STATE.Off), (light.BatteryCharge, light.BinkCount, light.State));
        Assert.Equal(3, TestGame.Errors().Length);
        // Fields are judged one by one: the charge of 1e30 becomes 300, while the blink count of 4
        // is in range and is kept.
        PlayerSaveManager.AddSave(FlashLight.SaveKey, new FlashLight.Save { BatteryCharge = 1e30f, BinkCount = 4, State = FlashLight.STATE.Off });
        Assert.True(light.Load());
        Assert.Equal((FlashLight.MaxBattery, 4), (light.BatteryCharge, light.BinkCount));
    }

    [Fact]
    public void The_hud_bar_shows_the_charge()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(3);
        var bar = EngineObject.FindFirst<FlashlightChargeLevelDisplayer>()!;
        Assert.NotNull(bar);
        // 75 of 300 is a quarter of the bar. The bar takes the new charge in the next frame, hence
        // the step.
        game.Player.Object.FlashLight!.battery = 75;
        game.Step();
        Assert.Equal(0.25f, bar.image!.fillAmount, 3);
    }
}
