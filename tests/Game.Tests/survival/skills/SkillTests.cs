/*
 * Checks skills from the single Stat record up to the palmtop page that spends points on them.
 * StatStateHolder.Instance sits in the middle: it hands out the level's own Stat for a name, keeps
 * the free points and saves both under two separate keys. The page tests go through SkillsPage,
 * which builds the page from its template, and then work the buttons and the description panel
 * while reading the results back from the holder. Tests of loading change the values in memory
 * after saving, so a match can come only from the save.
 */
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.survival.skills;

/// Skills and perks: the skill records, the holder of TestLevel1 with its save, the skill-point step and the
/// palmtop's skills page.
public class SkillTests
{
    /// <summary>
    /// The number of costs is the highest level: three costs, so five increases stop at 3. With an
    /// empty list the maximum is 0, and a new skill already counts as maxed.
    /// </summary>
    [Fact]
    public void Costs_give_the_levels_the_level_is_capped_and_saved_as_a_level_record()
    {
        var stat = new Stat { pointsRequired = new() { 1, 2, 3 } };
        Assert.Equal(3, stat.MaxLevel);
        for (int i = 0; i < 5; i++) stat.IncreaseLevel();
        Assert.Equal(3, stat.Level);
        Assert.True(stat.IsMaxed);
        Assert.Equal("3/3", stat.LevelText);

        stat.level = 2;
        // The record holds the level alone, so the reading Stat needs its own costs. Text that
        // can't be read throws and leaves the level at 2.
        Assert.Equal("{\"savedLevel\":2}", stat.Serialized);
        var other = new Stat { pointsRequired = new() { 1, 2, 3 } };
        other.Deserialize(stat.Serialized);
        Assert.Equal(2, other.Level);
        Assert.ThrowsAny<Exception>(() => other.Deserialize("two"));
        Assert.Equal(2, other.Level);

        var empty = new Stat { pointsRequired = new() };
        Assert.Equal(0, empty.MaxLevel);
        Assert.True(empty.IsMaxed);                      // level 0 of 0
    }

    [Fact]
    public void The_holder_copies_the_five_skills_gives_perk_factors_and_none_for_an_unknown_name()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(2);
        var holder = StatStateHolder.Instance!;
        // Sorted before comparing, so the order in which the holder lists its keys does not
        // matter.
        Assert.Equal(new[] { "accuracy", "charisma", "reloading_speed", "stamina", "weapon_usage" }, holder.Keys.OrderBy(k => k));
        var charisma = holder["charisma"]!;
        // Repeated lookups give one and the same Stat, and it is not the asset's. A level raised
        // through the holder therefore stays for later lookups without changing the asset.
        Assert.Same(charisma, holder["charisma"]);
        Assert.NotSame(StatStateHolder.AllStats.First(s => s.Name == "charisma"), charisma);
        Assert.Equal(300, holder.StatsPoints);
        // The selector gets the perk values and the current level: charisma at level 0 gives 1, at
        // level 3 gives 0.8. BaseItem.CharismaFactor must follow the same level.
        Assert.Equal(1f, holder.Factor("charisma", static (p, l) => p.charisma[l]), 3);
        charisma.level = 3;
        Assert.Equal(0.8f, holder.Factor("charisma", static (p, l) => p.charisma[l]), 3);
        Assert.Equal(0.8f, BaseItem.CharismaFactor, 3);

        // The unknown name is asked for three times, twice by lookup and once through Factor, but
        // is logged once. Factor falls back to 1, which changes nothing when multiplied.
        Log.Clear();
        Assert.Null(holder["luck"]);
        Assert.Null(holder["luck"]);
        Assert.Equal(1f, holder.Factor("luck", static (p, l) => p.charisma[l]));
        Assert.Single(TestGame.Errors(), e => e.Contains("luck"));

        // Points may go below zero in memory: 300 - 301 = -1. Consuming -1 then gives one back,
        // which returns the total to 0.
        holder.AddStatPoints(-301);
        Assert.Equal(-1, holder.StatsPoints);
        holder.ComsumePoints(-1);
        Assert.Equal(0, holder.StatsPoints);

        new AddSkillPoint { count = new IntegerVariable { IntegerValue = 4 } }.OnEnter(null);
        Assert.Equal(4, holder.StatsPoints);
        Log.Clear();
        // With no count set, the step logs an error and leaves the 4 points as they are.
        new AddSkillPoint().OnEnter(null);
        Assert.Equal(4, holder.StatsPoints);
        Assert.Contains(TestGame.Errors(), e => e.StartsWith("You should set count varialble!"));
    }

    [Fact]
    public void Levels_and_points_round_trip_an_unread_level_keeps_the_asset_level_and_no_lookup_keeps_all()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(2);
        var holder = StatStateHolder.Instance!;
        // Levels are saved just for skills that have been looked up, so this record is empty.
        // Loading it must still bring back the 300 points and leave stamina at the asset's level.
        EventManager.Instance.SaveGame();                 // nothing looked up yet
        Assert.Empty(PlayerSaveManager.LoadSave<Dictionary<string, string>>(StatStateHolder.statKey)!);
        holder.AddStatPoints(-100);
        PlayerSaveManager.Reload();
        EventManager.Instance.LoadGame();
        Assert.Equal(300, holder.StatsPoints);
        Assert.Equal(0, holder["stamina"]!.Level);

        holder["stamina"]!.level = 2;
        holder["accuracy"]!.level = 1;
        holder.AddStatPoints(-50);
        EventManager.Instance.SaveGame();
        var saved = PlayerSaveManager.LoadSave<Dictionary<string, string>>(StatStateHolder.statKey)!;
        Assert.Equal("{\"savedLevel\":2}", saved["stamina"]);
        // Spoils one level in the saved record. WriteSave has to come before the Reload below, or
        // the altered record would not be the one read back.
        saved["accuracy"] = "not a level";
        PlayerSaveManager.AddSave(StatStateHolder.statKey, saved);
        PlayerSaveManager.WriteSave();
        // Moves memory away from the save, so 250 points (300 - 50) and stamina at 2 can only come
        // from the load. Accuracy stays at 1 in memory, so the 0 found later is not a leftover.
        holder["stamina"]!.level = 0;
        holder.AddStatPoints(7);

        PlayerSaveManager.Reload();
        Log.Clear();
        EventManager.Instance.LoadGame();
        Assert.Equal(250, holder.StatsPoints);
        Assert.Equal(2, holder["stamina"]!.Level);
        Assert.Equal(0, holder["accuracy"]!.Level);       // the asset's level
        Assert.Contains(TestGame.Errors(), e => e.StartsWith("Error deserializing stat: "));
    }

    // Points of another kind stopped the load before the levels came back; a level of -7 was taken and the
    // skills page then failed on it.
    [Fact]
    public void Points_of_another_kind_let_the_levels_load_and_a_level_outside_the_skill_is_refused()
    {
        var (game, page, stats, _) = SkillsPage();
        using var __ = game;
        var holder = StatStateHolder.Instance!;
        // Text in place of a number, stored beside one good level and two outside their skill's
        // range. The points and each level are judged apart, so stamina still loads, and the three
        // bad values give exactly three errors.
        PlayerSaveManager.AddSave(StatStateHolder.statsPointKey, "lots");
        PlayerSaveManager.AddSave(StatStateHolder.statKey, new Dictionary<string, string>
        {
            ["stamina"] = "{\"savedLevel\":2}", ["weapon_usage"] = "{\"savedLevel\":-7}", ["accuracy"] = "{\"savedLevel\":99}",
        });
        EventManager.Instance.LoadGame();
        Assert.Equal(300, holder.StatsPoints);
        Assert.Equal(2, holder["stamina"]!.Level);
        Assert.Equal(0, holder["weapon_usage"]!.Level);   // the asset's level
        Assert.Equal(0, holder["accuracy"]!.Level);
        var errors = TestGame.Errors();
        Assert.Equal(3, errors.Length);
        Assert.Single(errors, e => e.Contains("\"player stats points\"") && e.Contains(nameof(StatStateHolder)));
        Assert.Single(errors, e => e.Contains("level of weapon_usage -7"));
        Assert.Single(errors, e => e.Contains("level of accuracy 99"));
        // Showing the page is the real proof: it must still build a button for every skill with
        // the levels that were loaded.
        page.SetState(true);
        game.Step();
        Assert.Equal(5, stats.Buttons.Count);

        // A negative number is of the right kind but is refused on loading, although AddStatPoints
        // may take the total below zero during play.
        PlayerSaveManager.AddSave(StatStateHolder.statsPointKey, -3);
        EventManager.Instance.LoadGame();
        Assert.Equal(300, holder.StatsPoints);
    }

    /// <summary>
    /// Builds the skills page from its template, outside the palmtop, and gives it a frame before
    /// use. The page is not yet shown, so callers do that with SetState(true). They also own the
    /// returned game and must dispose it.
    /// </summary>
    static (TestGame game, PalmtopPage page, StatsPage stats, StatDescriptionPanel panel) SkillsPage()
    {
        var game = TestGame.Load("TestLevel1");
        game.Step(2);
        var template = Assets.Load<Template>("UI/Palmtop/SkillsPage")!;
        var root = template.Instantiate();
        game.Step();
        return (game, root.Get<PalmtopPage>()!, root.Get<StatsPage>()!, root.GetInChildren<StatDescriptionPanel>()!);
    }

    [Fact]
    public void The_page_makes_one_button_per_skill_each_time_it_is_shown_and_learns_with_exactly_the_cost()
    {
        var (game, page, stats, panel) = SkillsPage();
        using var _ = game;
        var holder = StatStateHolder.Instance!;
        // Shown, hidden and shown again: the second showing must replace the first set of buttons.
        // The objects under the list are counted too, as leftovers would not appear in
        // stats.Buttons.
        page.SetState(true);
        game.Step();
        page.SetState(false);
        page.SetState(true);
        game.Step();
        Assert.Equal(5, stats.Buttons.Count);
        Assert.Equal(5, stats.template!.Transform.Parent!.Object.GetAllInChildren<StatButton>().Count);
        Assert.False(panel.Shown);

        var weapon = stats.Buttons.Select(b => b.Get<StatButton>()!).First(b => b.stat!.Name == "weapon_usage");
        Assert.Equal("Weapon handling 0/3 (cost 2)", weapon.text!.Text);
        weapon.Get<Button>()!.Press();
        Assert.True(panel.Shown);
        Assert.Equal("Weapon handling 0/3 (cost 0)", panel.nameText!.Text);
        Assert.Equal("Learn (2)", panel.applyButtonText!.Text);
        var points = page.Object.GetInChildren<FreeSkillPointsText>()!.Get<Label>()!;
        Assert.Equal("Free points: 300", points.Text);

        // 300 - 298 leaves 2, exactly the first cost. The points were changed outside the panel,
        // so its texts are refreshed by hand before learning. Afterwards the next level costs 3
        // with 0 points left, hence the refusal text.
        holder.ComsumePoints(298);                          // exactly the cost left
        panel.UpdateTexts();
        panel.learnButton!.Press();
        Assert.Equal(1, holder["weapon_usage"]!.Level);
        Assert.Equal(0, holder.StatsPoints);
        Assert.Equal("Free points: 0", points.Text);
        Assert.Equal("Weapon handling 1/3 (cost 3)", weapon.text.Text);
        Assert.Equal("Not enough points", panel.applyButtonText.Text);
        var blinker = page.Object.GetInChildren<FreePointsBlinker>()!.Get<CanvasGroup>()!;
        // The pause stops game time, so any blinking seen below has to run on real time.
        GameTime.HoldPause(this);
        game.Step();
        Assert.Equal(0, blinker.alpha);                    // dark once no point is left, also paused
        holder.AddStatPoints(10);
        game.Step(10);
        Assert.True(blinker.alpha > 0);                    // blinks in real time while paused
        GameTime.ReleasePause(this);

        holder["weapon_usage"]!.level = 3;
        int refreshed = 0;
        // The panel calls the given action after a press of learn, even a refused one, so the
        // button that opened it can renew its text. The level stays at 3 and the 10 points are not
        // spent.
        panel.Show(holder["weapon_usage"]!, () => refreshed++);
        panel.learnButton.Press();                          // at the maximum: refused, the button still refreshed
        Assert.Equal(3, holder["weapon_usage"]!.Level);
        Assert.Equal(10, holder.StatsPoints);
        Assert.Equal(1, refreshed);
        Assert.Equal("Mastered", panel.applyButtonText.Text);
        Assert.Equal("Weapon handling (mastered)", panel.nameText.Text);

        panel.closeButton!.Press();
        Assert.False(panel.Shown);
    }

    [Fact]
    public void A_skill_with_no_costs_shows_mastered_from_the_start()
    {
        var (game, page, stats, panel) = SkillsPage();
        using var _ = game;
        var holder = StatStateHolder.Instance!;
        // The costs must go before the page is shown, because SetState(true) makes the buttons and
        // their texts at once, without a frame in between. Level 0 of 0 then reads as mastered.
        holder["accuracy"]!.pointsRequired.Clear();
        page.SetState(true);
        var accuracy = stats.Buttons.Select(b => b.Get<StatButton>()!).First(b => b.stat!.Name == "accuracy");
        Assert.Equal("Accuracy (mastered)", accuracy.text!.Text);
        accuracy.Get<Button>()!.Press();
        Assert.Equal("Mastered", panel.applyButtonText!.Text);
    }
}
