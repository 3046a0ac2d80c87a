/*
 * Checks the player's hunger, thirst, bleeding and toxicity, the colour states they pass through,
 * and the icons, harm and saves that depend on them. The level helper starts listening for damage
 * before it hands over the player, so the tests can read from one list which hits landed and in
 * what order. A test usually puts a meter just below or on a limit and then steps the game or
 * calls the meter directly. Calls such as Eat and Burn take the new state at once, while a value
 * written to the hungry field shows its state after the next frame. Exact comparisons are made
 * where no frame has passed, because hunger and thirst rise with the clock.
 */
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.survival;

/// The colour states, the hunger and thirst meters, bleeding and toxicity, on TestLevel1 with its HUD icons.
public class MeterTests
{
    /// <summary>
    /// A state begins strictly above its threshold, so 500 is still Green. The thresholds are
    /// passed in rising order.
    /// </summary>
    [Theory]
    [InlineData(250f, ColorTransition.State.None)]
    [InlineData(250.01f, ColorTransition.State.Green)]
    [InlineData(500f, ColorTransition.State.Green)]
    [InlineData(750f, ColorTransition.State.Yellow)]
    [InlineData(750.01f, ColorTransition.State.Red)]
    public void A_level_on_a_threshold_belongs_to_the_lower_state(float level, ColorTransition.State expected)
        => Assert.Equal(expected, ColorTransition.TargetState(level, 250, 500, 750));

    [Fact]
    public void The_ratio_state_is_the_last_record_reached_and_none_for_an_empty_list()
    {
        // Here the lower bound belongs to the record, unlike the thresholds above: a ratio of
        // exactly 0.7 already gives the third one. The records stand in rising order of minRatio.
        var states = new List<ToxicityHandler.State> { new() { minRatio = 0 }, new() { minRatio = 0.3f }, new() { minRatio = 0.7f } };
        Assert.Same(states[0], ColorTransition.FindRatioState(states, 0));
        Assert.Same(states[1], ColorTransition.FindRatioState(states, 0.5f));
        Assert.Same(states[2], ColorTransition.FindRatioState(states, 0.7f));
        Assert.Null(ColorTransition.FindRatioState(new List<ToxicityHandler.State>(), 1));
        // Two transitions with the same states are equal by value, whichever instance they are.
        var change = new ColorTransition.Transition(ColorTransition.State.None, ColorTransition.State.Red);
        Assert.Equal(new ColorTransition.Transition(ColorTransition.State.None, ColorTransition.State.Red), change);
        Assert.Equal("From state None, to state Red", change.ToString());
    }

    static (TestGame game, Player player, List<DamageInfo> hits) Level(float frameDelta = 1f / 60f)
    {
        var game = TestGame.Load("TestLevel1", frameDelta);
        var player = game.Player.Object;
        var hits = new List<DamageInfo>();
        // Hits are collected from here on; a test that needs a clean list clears it after its own
        // preparation.
        player.DamageHandler!.OnDamage.AddListener(hits.Add);
        return (game, player, hits);
    }

    /// <summary>
    /// The icon belongs to no inventory; it only carries the item into the use notice.
    /// </summary>
    static IconItem Icon(TestGame game, BaseItem item)
    {
        var icon = new SceneObject("Icon", game.Scene).Add<IconItem>();
        icon.Item = item;
        return icon;
    }

    /// <summary>
    /// Takes a copy so that using the item does not change the catalogue that other tests read. The
    /// pickup name is matched at the end of the path, and a name that is not there throws.
    /// </summary>
    static T Catalogue<T>(string pickup) where T : BaseItem
        => (T)Inventory.AllItems.First(i => i is T && i.PickUpPath!.EndsWith(pickup + ".object")).Copy();

    [Fact]
    public void Hunger_rises_with_the_clock_through_its_states_and_wounds_from_yellow_on()
    {
        var (game, player, hits) = Level(0.1f);
        using var _ = game;
        var hunger = player.HungryHandler!.HungryLevel;
        var icon = hunger.Icon;
        Assert.False(icon.Shown);
        game.Run(10);
        Assert.InRange(hunger.Level, 9.8f, 10.2f);             // one per second of the clock

        // 245 + 4.9 is 249.9, just under the first threshold of 250; the 0.2 s after it lead to
        // 250.1.
        hunger.hungry = 245;
        game.Run(4.9);
        Assert.Equal(ColorTransition.State.None, hunger.State);
        game.Run(0.2);
        Assert.Equal(ColorTransition.State.Green, hunger.State);
        Assert.True(icon.Shown);
        Assert.Equal(hunger.firstColor, icon.Highlight!.color);
        Assert.Empty(hits);

        // One frame of 0.1 s takes the level from 499.95 to 500.05.
        hunger.hungry = 499.95f;
        game.Step();                                            // past 500: the first hit lands in this frame
        Assert.Equal(ColorTransition.State.Yellow, hunger.State);
        var hit = Assert.Single(hits);
        Assert.Equal(DamageInfo.DamageType.Hungry, hit.Type);
        // The hits after the first fall at 1 s and 2 s, and the extra 0.05 s keeps the second of
        // them clear of the frame's edge.
        game.Run(2.05);
        Assert.Equal(3, hits.Count);                             // then one a second

        hunger.hungry = 749.95f;
        game.Step();
        Assert.Equal(ColorTransition.State.Red, hunger.State);
        // The same object is expected, not an equal one: the meter switches to the damage record
        // of its state.
        Assert.Same(hunger.redStateDamage, hunger.DamageData);
        Assert.Equal(hunger.thirdColor, icon.Highlight!.color);

        hunger.Eat(1000);                                        // several thresholds at once: one action, harm stops
        Assert.Equal(ColorTransition.State.None, hunger.State);
        Assert.False(icon.Shown);
        // The count is taken right after the meal, so any later hit would show.
        int count = hits.Count;
        game.Run(3);
        Assert.Equal(count, hits.Count);
        // "From state" is how a transition prints itself, so none of those passed here was
        // reported as an error.
        Assert.DoesNotContain(TestGame.Errors(), e => e.Contains("From state"));
    }

    [Fact]
    public void Eating_and_drinking_through_the_use_notice_and_a_jump_from_none_to_red()
    {
        var (game, player, hits) = Level();
        using var _ = game;
        // No frame is stepped in this test, so the meters do not rise between the calls and can be
        // compared exactly.
        var meters = player.HungryHandler!;
        meters.HungryLevel.hungry = 200;
        // 200 less 300 stops at 0 and does not go below it.
        EventManager.Instance.UseItem(Icon(game, Catalogue<FoodItem>("CannedMeat")));   // 300 calories
        Assert.Equal(0, meters.HungryLevel.Level);
        meters.ThirstyLevel.hungry = 600;
        // 600 less 400 is 200, and the hunger checked after it stays untouched by the water.
        EventManager.Instance.UseItem(Icon(game, Catalogue<AquaItem>("WaterBottle")));  // 400
        Assert.Equal(200, meters.ThirstyLevel.Level);
        Assert.Equal(0, meters.HungryLevel.Level);
        EventManager.Instance.UseItem(Icon(game, Catalogue<DrugItem>("Bandage")));       // not edible: nothing
        Assert.Equal(200, meters.ThirstyLevel.Level);

        meters.ThirstyLevel.Burn(-300);                          // a negative burn lowers the level
        Assert.Equal(0, meters.ThirstyLevel.Level);
        // From 0 to 900 in one call: the state, the icon and the first hit follow inside the call.
        meters.ThirstyLevel.Burn(900);
        Assert.Equal(ColorTransition.State.Red, meters.ThirstyLevel.State);
        Assert.True(meters.ThirstyLevel.Icon.Shown);
        Assert.Equal(meters.ThirstyLevel.thirdColor, meters.ThirstyLevel.Icon.Highlight!.color);
        Assert.Equal(DamageInfo.DamageType.Thirsty, Assert.Single(hits).Type);
        Assert.False(meters.IsSafe);
    }

    [Fact]
    public void The_levels_round_trip_and_a_level_restored_at_the_maximum_takes_its_state_at_once()
    {
        var (game, player, _) = Level();
        using var __ = game;
        var meters = player.HungryHandler!;
        meters.HungryLevel.hungry = 1000;
        meters.ThirstyLevel.hungry = 321.5f;
        game.SaveAndResume();                                   // a new player reads the saved levels at its start
        // The handlers fetched before belong to the former player, so they have to be fetched
        // again.
        meters = game.Player.Object.HungryHandler!;
        Assert.Equal(1000, meters.HungryLevel.Level);
        Assert.Equal(321.5f, meters.ThirstyLevel.Level, 1);       // and rose for a frame
        Assert.Equal(ColorTransition.State.Red, meters.HungryLevel.State);

        // Brings the level down first; the Red state checked below can then come only from the
        // load.
        meters.HungryLevel.Eat(1000);
        PlayerSaveManager.AddSave(HungryHandler.SaveKey, new HungryHandler.Save { HungryLevel = 1000, ThirstyLevel = 0 });
        // Makes the living player read the save. The states are checked without a frame in
        // between.
        EventManager.Instance.LevelReloadEnd();
        Assert.Equal(ColorTransition.State.Red, meters.HungryLevel.State);
        Assert.Equal(ColorTransition.State.None, meters.ThirstyLevel.State);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_saved_meter_of_the_wrong_kind_is_one_error_and_that_meter_starts_at_0()
    {
        using var game = TestGame.Load("TestLevel1");
        // Writes a complete save first, then replaces four entries, so that only the replaced ones
        // can be at fault.
        EventManager.Instance.SaveGame();
        // A text and a truth value stand where these meters expect their own data. The number for
        // toxicity and the money after them are valid and must load in spite of the two faults.
        PlayerSaveManager.AddSave(HungryHandler.SaveKey, "starving");
        PlayerSaveManager.AddSave(BleedingHandler.SaveKey, true);
        PlayerSaveManager.AddSave(ToxicityHandler.saveName, 42.0);
        PlayerSaveManager.AddSave(Player.MoneyKey, 77);
        var player = game.Player.Object;
        // Set away from 0, so that the 0 found afterwards shows a reset and not a value that was
        // there already.
        player.HungryHandler!.HungryLevel.hungry = 100;
        player.BleedingHandler!.BleedingLevel = 50;
        EventManager.Instance.LevelReloadEnd();
        game.Step(2);
        // Two frames after the load hunger has risen by about 0.03, hence a range and not 0.
        Assert.InRange(player.HungryHandler.HungryLevel.Level, 0, 0.1f);
        Assert.Equal(0, player.BleedingHandler.BleedingLevel);
        Assert.Equal(42, player.ToxicityHandler!.ToxicityLevel);
        Assert.Equal(77, player.Money);
        var errors = TestGame.Errors();
        Assert.Single(errors, e => e.Contains("\"hungryState\""));
        Assert.Single(errors, e => e.Contains("\"bleeding\""));
        Assert.Equal(2, errors.Length);
    }

    [Fact]
    public void A_wound_bleeds_when_the_draw_is_within_the_chance_times_the_factor()
    {
        var (game, player, _) = Level();
        using var __ = game;
        var bleeding = player.BleedingHandler!;
        // Inserted at the front because the first record for a damage type decides. The one after
        // it has the same type and an amount of 99, which would show if it were used.
        var sure = new BleedingHandler.BleedingData { type = DamageInfo.DamageType.Bullet, bleedingChanceOverDamage = Curve.Constant(0, 100, 1) };
        bleeding.data.Insert(0, sure);
        bleeding.data.Insert(1, new BleedingHandler.BleedingData { type = DamageInfo.DamageType.Bullet, bleedingAmountOverDamage = Curve.Constant(0, 100, 99) });
        float amount = sure.bleedingAmountOverDamage.Evaluate(20);   // 16

        // The chance of 1 is multiplied by 0.65, and a draw equal to the result still bleeds. The
        // amount is scaled too: 0.65 * 16 = 10.4.
        foreach (var (draw, bleeds) in new[] { (0.65f, true), (0.66f, false) })
        {
            bleeding.BleedingLevel = 0;
            bleeding.Draw = () => draw;
            bleeding.OnDamage(new DamageInfo(20, null, DamageInfo.DamageType.Bullet));
            Assert.Equal(bleeds ? 0.65f * amount : 0, bleeding.BleedingLevel, 4);
        }
        // A draw of 0 is within any chance, so a level that stays at 0 can only come from the
        // missing record.
        bleeding.Draw = () => 0;
        bleeding.BleedingLevel = 0;
        bleeding.OnDamage(new DamageInfo(50, null, DamageInfo.DamageType.Heat));     // no record for heat
        bleeding.OnDamage(new DamageInfo(50, null, DamageInfo.DamageType.Bleeding)); // nor for bleeding itself
        Assert.Equal(0, bleeding.BleedingLevel);

        // Through the player's health: the amount after armour and difficulty decides.
        player.DamageHandler!.Damage(new DamageInfo(40, null, DamageInfo.DamageType.Bullet));
        // The health passes on 40 * 0.65 = 26, so the curve is read at 26 and its result scaled by
        // 0.65 once more. The direct call above read it at the unscaled 20.
        Assert.Equal(0.65f * sure.bleedingAmountOverDamage.Evaluate(40 * 0.65f), bleeding.BleedingLevel, 3);
    }

    [Fact]
    public void Bleeding_harms_above_its_threshold_runs_down_in_25_seconds_and_is_silent_at_low_ratios()
    {
        var (game, player, hits) = Level();
        using var _ = game;
        var bleeding = player.BleedingHandler!;
        bleeding.BleedingLevel = 5;
        game.Step(1);
        bleeding.BleedingLevel = 5;
        hits.Clear();
        // Without this the level would sink below 5 in the first frame, and the case of exactly 5
        // would not be tested.
        bleeding.removeBleedingSpeed = 0;
        game.Step(3);
        Assert.Empty(hits);                                     // exactly the threshold deals nothing
        Assert.Equal(0, bleeding.bleedingSound!.Volume);

        bleeding.BleedingLevel = 20;
        game.Step(1);
        Assert.Equal(0, bleeding.bleedingSound.Volume);          // ratio 0.2: silent
        // The latest hit is the one of this frame.
        var hit = hits[^1];
        Assert.Equal(DamageInfo.DamageType.Bleeding, hit.Type);
        Assert.Equal(2f / 60f * 0.65f, hit.Damage, 4);           // the curve's 2 per second, this frame's share
        Assert.True(bleeding.Active);
        bleeding.BleedingLevel = 50;
        game.Step(1);
        // Half the maximum gives half the volume, while a ratio of 0.2 gives none: at low ratios
        // the volume does not follow the level.
        Assert.Equal(0.5f, bleeding.bleedingSound.Volume, 3);

        // At 4 per second 100 lasts 25 s. After 24.9 s about 0.4 is left, and 0.2 s later the
        // level has stopped at 0.
        bleeding.removeBleedingSpeed = 4;
        bleeding.BleedingLevel = 100;
        game.Run(24.9);
        Assert.InRange(bleeding.BleedingLevel, 0.01f, 1f);
        game.Run(0.2);
        Assert.Equal(0, bleeding.BleedingLevel);
        Assert.False(bleeding.Active);
        // The icon is hidden by making it transparent, so the alpha is what shows it.
        Assert.Equal(0, bleeding.Icon.Back!.color.A);
        hits.Clear();
        game.Step(2);
        Assert.Empty(hits);
    }

    [Fact]
    public void Bleeding_refuses_negatives_and_the_options_menu_hides_every_icon()
    {
        var (game, player, _) = Level();
        using var __ = game;
        var bleeding = player.BleedingHandler!;
        bleeding.BleedingLevel = 30;
        bleeding.AddBleeding(-1);
        bleeding.RemoveBleeding(-1);
        Assert.Equal(30, bleeding.BleedingLevel);
        // The whole list is compared, so the order of the two calls above counts and any further
        // error fails the test.
        Assert.Equal(new[] { "Can't add negative bleeding level", "Can't remove negative amount for bleeding" }, TestGame.Errors());
        Assert.True(bleeding.Active);
        var toxicity = player.ToxicityHandler!;
        toxicity.ToxicityLevel = 30;
        var hunger = player.HungryHandler!.HungryLevel;
        // 300 is past the first threshold, which the icon needs in order to be shown at all.
        hunger.Burn(300);
        Assert.True(toxicity.Icon.Shown && hunger.Icon.Shown);

        // The toxicity and hunger icons hide on the notice itself. The bleeding icon follows with
        // its next refresh, which the call below brings about.
        UIManager.SendOptionsMenuState(true);
        bleeding.RemoveBleeding(1);                              // the next refresh hides it
        Assert.False(bleeding.Active);
        Assert.Equal(0, bleeding.Icon.Highlight!.color.A);
        Assert.False(toxicity.Icon.Shown);
        Assert.False(hunger.Icon.Shown);
        UIManager.SendOptionsMenuState(false);
        bleeding.RemoveBleeding(1000);                           // 30 less 1000 leaves 0
        Assert.Equal(0, bleeding.BleedingLevel);
        // Closing the menu brings back the icons whose meters are still raised.
        Assert.True(toxicity.Icon.Shown && hunger.Icon.Shown);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Every_meter_refuses_an_amount_that_is_not_finite_with_a_line(float bad)
    {
        var (game, player, _) = Level();
        using var __ = game;
        var hunger = player.HungryHandler!;
        var radiation = player.RadiationHandler!;
        var toxicity = player.ToxicityHandler!;
        var bleeding = player.BleedingHandler!;
        var energy = player.EnergyHandler;
        // These four start away from 0, so that a wrong change in either direction would show.
        radiation.Irradiate(10);
        toxicity.ToxicityLevel = 10;
        bleeding.BleedingLevel = 10;
        energy.ChangeEnergy(50);
        // Read before and after without a frame in between, so nothing but the refused calls could
        // change the values.
        float[] Levels() => new[] { hunger.HungryLevel.Level, hunger.ThirstyLevel.Level, radiation.AccumulatedRadiation, toxicity.ToxicityLevel,
            bleeding.BleedingLevel, energy.Energy, energy.ReduceEnergySpeed, energy.ConsumingRatio, energy.GrowthSpeed };
        var before = Levels();
        // Every way in is tried, the methods as well as the setters. Adding the bad amount to
        // Energy hands its setter a value that is not finite either.
        var entries = new Action[]
        {
            () => hunger.HungryLevel.Eat(bad), () => hunger.HungryLevel.Burn(bad), () => hunger.ThirstyLevel.Eat(bad), () => hunger.ThirstyLevel.Burn(bad),
            () => radiation.Irradiate(bad), () => radiation.Deradiate(bad),
            () => toxicity.AddToxicity(bad), () => toxicity.Detoxicate(bad), () => toxicity.ToxicityLevel = bad,
            () => bleeding.AddBleeding(bad), () => bleeding.RemoveBleeding(bad), () => bleeding.BleedingLevel = bad,
            () => energy.ChangeEnergy(bad), () => energy.UseEnergy(bad), () => energy.Energy += bad,
            () => energy.ReduceEnergySpeed = bad, () => energy.ConsumingRatio = bad, () => energy.GrowthSpeed = bad,
        };
        Engine.Platform.Log.Clear();
        foreach (var entry in entries) entry();
        // A single changed value fails the comparison; the count after it expects one line for
        // each of the 18 entries.
        Assert.Equal(before, Levels());
        // Each refused with its line (a negative infinity of growth speed meets the negative rule first).
        Assert.Equal(entries.Length, TestGame.Errors().Count(e => e.Contains("not a finite number") || e == "Can't set negative energy growth speed"));
    }

    [Fact]
    public void Toxicity_scales_what_it_takes_in_and_its_state_hook_deals_chemical_damage_per_second()
    {
        var (game, player, hits) = Level();
        using var _ = game;
        var toxicity = player.ToxicityHandler!;
        Assert.True(game.RunUntil(() => toxicity.updating));    // once the item database is ready
        toxicity.AddToxicity(10);
        // What comes in is multiplied by 0.65: 10 becomes 6.5.
        Assert.Equal(6.5f, toxicity.ToxicityLevel, 4);
        toxicity.Detoxicate(10);
        Assert.Equal(0, toxicity.ToxicityLevel);
        toxicity.AddToxicity(-1);
        toxicity.Detoxicate(-1);
        Assert.Equal(new[] { "Can't add negative toxicity level", "Can't remove negative amount for toxicity" }, TestGame.Errors());
        // The setter limits the level to the maximum of 100.
        toxicity.ToxicityLevel = 500;
        Assert.Equal(100, toxicity.ToxicityLevel);

        toxicity.ToxicityLevel = 10;                              // below the first state: hidden, safe, nothing runs
        game.Run(1);
        Assert.Empty(hits);
        Assert.False(toxicity.Icon.Shown);
        Assert.True(toxicity.IsSafe);
        // Opening and closing the menu must not show an icon that was hidden for its low level.
        UIManager.SendOptionsMenuState(true);
        UIManager.SendOptionsMenuState(false);
        Assert.False(toxicity.Icon.Shown);

        // The setter takes the new state at once, so the icon and the safety are checked without a
        // frame.
        toxicity.ToxicityLevel = 60;                              // the state of 2 per second
        Assert.True(toxicity.Icon.Shown);
        Assert.False(toxicity.IsSafe);
        float before = player.DamageHandler!.CurrentHealth;
        game.Run(2);
        Assert.All(hits, h => Assert.Equal(DamageInfo.DamageType.Chemical, h.Type));
        // The loss is 2 per second for 2 s, scaled by 0.65, which is 2.6. This also shows that
        // hits did land, since the check above would pass on an empty list.
        Assert.Equal(2 * 2 * 0.65f, before - player.DamageHandler.CurrentHealth, 1);
    }
}
