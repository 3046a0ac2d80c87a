/*
 * Checks CraftPanel on two levels: its static Draw and Percent as plain arithmetic, and a panel
 * made from its template and stepped through a whole craft. In the timed test Show gets a recipe,
 * a count and a callback; the panel lists the possible results, waits, draws an index, passes it
 * to the callback and lists what comes back before it hides. CraftPanel.Chance is a static hook
 * which the crafting tests set too, so a test that replaces it has to put the random roll back.
 * Entries reads the cards and RunUntil steps the stage.
 */
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.inventory;

/// The crafting panel from its template: the draw, the chances shown, the trash count and its paused wait.
public class CraftPanelTests
{
    /// <summary>
    /// Builds an assembly recipe with one result per chance, in the order given. No line names a
    /// prefab, so the recipe serves for chances and counts, not for names or pictures.
    /// </summary>
    static Recipe TwoWays(params float[] chances)
    {
        var recipe = new Recipe { recipeType = Recipe.RecipeType.Assembly };
        foreach (var c in chances) recipe.resultingItems.Add(new Recipe.ResutingCraftInfo { count = 2, probability = c });
        recipe.ingredients.Add(new Recipe.CraftItemInfo { count = 1 });
        return recipe;
    }

    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.31f, 1)]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void The_draw_is_the_first_entry_whose_running_sum_reaches_the_chance(float chance, int index)
        => Assert.Equal(index, CraftPanel.Draw(TwoWays(0.3f, 0.7f).resultingItems, chance));

    [Fact]
    public void Chances_that_never_reach_the_draw_give_no_entry_and_halves_round_to_even()
    {
        // The sums end at 0.5, short of 0.9, and Draw answers -1; a fallback is the caller's
        // business. In Percent 12.5 goes down to 12 and 37.5 up to 38, each to its even neighbour.
        Assert.Equal(-1, CraftPanel.Draw(TwoWays(0.2f, 0.3f).resultingItems, 0.9f));
        Assert.Equal((12, 38, 50), (CraftPanel.Percent(0.125f), CraftPanel.Percent(0.375f), CraftPanel.Percent(0.5f)));
    }

    [Fact]
    public void The_panel_shows_the_chances_then_the_trash_with_the_consumed_count_and_holds_the_game_for_both_waits()
    {
        using var stage = new CombatStage();
        var root = new SceneObject("Canvas");
        root.Add<Canvas>();
        var panel = Assets.Load<Template>("UI/CraftPanel")!.Instantiate(root.Transform).Get<CraftPanel>()!;
        stage.Step();
        var other = new object();
        GameTime.HoldPause(other);                          // another pause stays when the panel lets go of its own
        // Stands for "callback not run yet"; -1 would not do, since Draw can return it.
        int drawn = -2;
        // The running sums are 0.125 and 1, so a roll of 0.31 passes the first entry and takes
        // index 1.
        CraftPanel.Chance = () => 0.31f;
        try
        {
            var recipe = TwoWays(0.125f, 0.875f);
            panel.Show(recipe, 5, (index, create) =>
            {
                drawn = index;
                return new List<Recipe.CraftItemInfo> { recipe.resultingItems[index], new Recipe.CraftItemInfo { count = 9 } };
            });
            stage.Step(2);
            Assert.True(panel.IsShown);
            Assert.Equal("Nothing useful came of it", panel.title!.Text);
            var possible = Entries(panel.possibleCraftsPanel!);
            Assert.Equal(new[] { ("2", "12 %"), ("2", "88 %") }, possible.Select(e => (e.countText!.Text, e.probabilityText!.Text)));
            // Real time is measured because the game is paused during both waits. The panel has
            // already run a little by now, hence the looser lower bounds.
            double start = GameTime.RealNow;
            Assert.True(RunUntil(stage, () => drawn != -2, 10));
            Assert.InRange(GameTime.RealNow - start, panel.delay - 0.2, panel.delay + 0.1);
            Assert.Equal(1, drawn);
            stage.Step();
            var made = Entries(panel.craftedItemsPanel!);
            // The 5 passed to Show replaces the lines' own counts, 2 and 9.
            Assert.Equal(new[] { "5", "5" }, made.Select(e => e.countText!.Text));
            Assert.False(made[1].probabilityText!.Object.ActiveSelf);   // an ingredient entry shows no chance
            Assert.True(RunUntil(stage, () => !panel.IsShown, 10));
            Assert.InRange(GameTime.RealNow - start, panel.delay + panel.delayAfterCraft - 0.2, panel.delay + panel.delayAfterCraft + 0.1);
            Assert.True(GameTime.Paused);                   // the other hold
            GameTime.ReleasePause(other);
            Assert.False(GameTime.Paused);
        }
        finally
        {
            // Released again in case an assertion failed before the release above; a pause left
            // held would reach later tests.
            GameTime.ReleasePause(other);
            CraftPanel.Chance = () => (float)Random.Shared.NextDouble();
        }
    }

    [Fact]
    public void Each_card_shows_its_items_picture_and_name_and_a_line_without_an_item_no_empty_picture()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(2);
        var panel = EngineObject.FindFirst<CraftPanel>(true)!;
        var recipe = Recipe.GetRecipeByID("field_dressing")!;
        // The appended line names no prefab and so has no item. It comes last, which is why the
        // loop stops one short and the final asserts read the last card.
        var lines = recipe.ingredients.Concat(recipe.resultingItems).Append(new Recipe.CraftItemInfo { count = 1 }).ToList();
        panel.DisplayItems(lines, panel.possibleItemPrefab, panel.possibleCraftsPanel, -1);
        var cards = Entries(panel.possibleCraftsPanel!);
        Assert.Equal(lines.Count, cards.Count);
        for (int i = 0; i < lines.Count - 1; i++)
        {
            var item = lines[i].Item!;
            Assert.Equal(Fallow.Game.Localization.LocalizationManager.GetLocalized(item.Name, Fallow.Engine.Platform.Language.English), cards[i].nameText!.Text);
            Assert.Same(lines[i].Image, cards[i].icon!.sprite);
            Assert.True(cards[i].icon!.Enabled && cards[i].icon!.sprite != null);
        }
        Assert.Equal("", cards[^1].nameText!.Text);
        Assert.False(cards[^1].icon!.Enabled);
    }

    /// <summary>
    /// Keeps the child order, so a card's index matches its line's; children without a
    /// CraftItemIcon are skipped.
    /// </summary>
    static List<CraftItemIcon> Entries(RectTransform parent)
    {
        var list = new List<CraftItemIcon>();
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            var o = parent.Transform.GetChild(i).Object;
            var e = o.Get<CraftItemIcon>();
            if (o && e != null) list.Add(e!);
        }
        return list;
    }

    /// <summary>
    /// Counts 60 steps to a second, so 10 seconds allow 600. The condition is tested before each
    /// step and once after the last; a timeout returns false for the caller to assert.
    /// </summary>
    static bool RunUntil(CombatStage stage, Func<bool> condition, double seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (condition()) return true;
            stage.Step();
        }
        return condition();
    }
}
