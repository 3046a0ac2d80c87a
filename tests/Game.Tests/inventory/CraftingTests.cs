/*
 * Covers crafting from the recipe data up to the workbench: matching icons to recipes, reporting
 * faulty recipe lines, the saved book of known recipes, its page in the UI, and the craft itself.
 * The first tests call Recipe, RecipeGroup and RecipesHolder directly, with items copied by
 * Catalogue and recipes built by Make. The workbench tests go through Bench, which loads the
 * level, fixes the two random hooks, opens the workbench and fills its grid. Those hooks are
 * static, so a Bench has to be disposed before other code can count on random rolls again.
 */
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.inventory;

/// Recipes, the recipe book and crafting at the warehouse workbench of the first location.
public class CraftingTests
{
    const string Pickups = "assets/Resources/Items/Pickups/";

    /// <summary>
    /// Finds the item by its full pickup path and copies it, so that setting the count leaves the
    /// catalogue's own entry alone. An unknown pickup name makes First throw.
    /// </summary>
    static BaseItem Catalogue(string pickup, int count = 1)
    {
        var item = Recipe.CraftItemInfo.AllItems.First(i => i.PickUpPath == Pickups + pickup + ".object").Copy();
        item.Count = count;
        return item;
    }

    /// <summary>
    /// Wraps each item in a bare icon outside any grid, which is enough for the matching code; one
    /// item gives one icon whatever its count.
    /// </summary>
    static List<IconItem> Icons(params BaseItem[] items)
        => items.Select(item =>
        {
            var icon = new SceneObject("Icon").Add<IconItem>();
            icon.Item = item;
            return icon;
        }).ToList();

    /// <summary>
    /// Makes a recipe with ingredients only, in the order given. With no lines it has no
    /// ingredients at all, the case that matches an empty grid below.
    /// </summary>
    static Recipe Make(Recipe.RecipeType type, params (string pickup, int count)[] lines)
    {
        var recipe = new Recipe { recipeID = "test", recipeType = type };
        foreach (var (pickup, count) in lines) recipe.ingredients.Add(new Recipe.CraftItemInfo { prefabName = Pickups + pickup + ".object", count = count });
        return recipe;
    }

    /// <summary>
    /// Fixes the language, so expected names don't depend on the one the game is set to.
    /// </summary>
    static string English(BaseItem item) => LocalizationManager.GetLocalized(item.Name, Language.English);

    [Fact]
    public void The_match_needs_the_exact_counts_no_other_icon_and_the_same_craft_type()
    {
        using var game = TestGame.Load("TestLevel1");
        var three = Make(Recipe.RecipeType.Assembly, ("ScrapMetal", 3));
        // Each row changes one thing against a match: the split into icons, the count, an extra
        // icon or the craft type. The last row gives the icons in another order than the
        // ingredients and still matches.
        var cases = new (Recipe recipe, Recipe.RecipeType type, BaseItem[] items, bool match)[]
        {
            (three, Recipe.RecipeType.Assembly, new[] { Catalogue("ScrapMetal", 3) }, true),
            (three, Recipe.RecipeType.Assembly, new[] { Catalogue("ScrapMetal", 2), Catalogue("ScrapMetal", 1) }, false),   // one icon per line
            (three, Recipe.RecipeType.Assembly, new[] { Catalogue("ScrapMetal", 4) }, false),
            (three, Recipe.RecipeType.Assembly, new[] { Catalogue("ScrapMetal", 3), Catalogue("Cloth") }, false),
            (three, Recipe.RecipeType.Disassembly, new[] { Catalogue("ScrapMetal", 3) }, false),
            (Make(Recipe.RecipeType.Disassembly, ("ScrapMetal", 3)), Recipe.RecipeType.Disassembly, new[] { Catalogue("ScrapMetal", 3) }, true),
            (Make(Recipe.RecipeType.Assembly), Recipe.RecipeType.Assembly, Array.Empty<BaseItem>(), true),
            (Make(Recipe.RecipeType.Assembly), Recipe.RecipeType.Assembly, new[] { Catalogue("Cloth") }, false),
            (Make(Recipe.RecipeType.Assembly, ("Cloth", 2), ("Alcohol", 1)), Recipe.RecipeType.Assembly, new[] { Catalogue("Alcohol"), Catalogue("Cloth", 2) }, true),
        };
        for (int i = 0; i < cases.Length; i++)
            Assert.True(cases[i].match == cases[i].recipe.IsMatch(Icons(cases[i].items), cases[i].type), $"case {i}");

        var group = new RecipeGroup();
        var first = Make(Recipe.RecipeType.Assembly, ("ScrapMetal", 3));
        // The third recipe has the same content as the second, so comparing by reference shows
        // that the earlier one in the list wins.
        group.availableRecipes.AddRange(new[] { Make(Recipe.RecipeType.Assembly, ("Cloth", 1)), first, Make(Recipe.RecipeType.Assembly, ("ScrapMetal", 3)) });
        Assert.Same(first, group.GetRecipeFor(Icons(Catalogue("ScrapMetal", 3)), Recipe.RecipeType.Assembly));
        Assert.Null(new RecipeGroup().GetRandomRecipe());
    }

    [Fact]
    public void The_loaded_recipes_find_their_items_and_faulty_lines_are_reported_with_their_file()
    {
        using var game = TestGame.Load("TestLevel1");
        // The lines below resolve their items, so the database has to be ready first.
        Assert.True(game.RunUntil(() => ItemDatabase.Instance!.Ready, 3));
        game.Step(2);
        var dressing = Recipe.GetRecipeByID("field_dressing")!;
        Assert.Equal(Recipe.RecipeType.Assembly, dressing.Type);
        Assert.Equal(new[] { "Cloth", "Alcohol" }, dressing.Ingredients.Select(l => English(l.Item!)));
        Assert.NotNull(dressing.Ingredients[0].Image);
        Assert.Equal(new[] { 0.7f, 0.3f }, dressing.ResultingItems.Select(l => l.Probability));
        // Ids are case-sensitive: a capital F finds nothing.
        Assert.Null(Recipe.GetRecipeByID("Field_dressing"));
        Assert.DoesNotContain(TestGame.Errors(), e => e.Contains("assets/Resources/Recipes/"));

        // The reported file path is built from Name, "Broken", and not from recipeID, "broken".
        var faulty = new Recipe { Name = "Broken", recipeID = "broken" };
        faulty.ingredients.Add(new Recipe.CraftItemInfo { prefabName = Pickups + "Nothing.object" });
        // One line with two faults. Together with the missing prefab above that makes the three
        // reports expected below, so a fault doesn't hide the next one on the same line.
        faulty.resultingItems.Add(new Recipe.ResutingCraftInfo { prefabName = Pickups + "Cloth.object", count = -2, probability = 1.5f });
        faulty.ReportFaults(true);
        var errors = TestGame.Errors().Where(e => e.StartsWith("assets/Resources/Recipes/Broken.asset: ")).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.Contains(errors, e => e.Contains("Nothing.object"));
        Assert.Contains(errors, e => e.Contains("negative count -2"));
        Assert.Contains(errors, e => e.Contains("1.5"));
    }

    [Fact]
    public void The_book_keeps_one_entry_per_recipe_saves_its_ids_and_a_bad_save_or_an_unknown_id_leaves_it_sound()
    {
        using var game = TestGame.Load("TestLevel1");
        var book = RecipesHolder.Instance!;
        var dressing = Recipe.GetRecipeByID("field_dressing");
        var knives = Recipe.GetRecipeByID("knives");
        // Four entries leave two ids: the null is skipped with a warning and the second dressing
        // is already known. The order of learning is kept, which puts knives at index 1.
        RecipesHolder.Teach(new[] { dressing, null, knives, dressing });
        Assert.Equal(new[] { "field_dressing", "knives" }, book.data.FoundRecipes);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Empty recipe found.");
        Assert.Same(knives, book.GetRecipe(1));

        book.Save();
        var saved = Newtonsoft.Json.Linq.JObject.Parse(PlayerSaveManager.LoadSave<string>(RecipesHolder.SaveKey)!);
        // The property name is part of the save format, spelled as it is; under another name,
        // books already saved would no longer be read.
        Assert.Equal(new[] { "foudRecipes" }, saved.Properties().Select(p => p.Name));
        Assert.Equal(new[] { "field_dressing", "knives" }, saved["foudRecipes"]!.Select(t => (string)t!));

        game.SaveAndReload();
        Assert.True(game.RunUntil(() => RecipesHolder.Instance != null && RecipesHolder.Instance.RecipesCount == 2, 3), "the reloaded book lost its entries");

        // An id without a recipe stays in the list and yields null at its index. Were it dropped
        // on loading, knives would move from index 1 to 0.
        PlayerSaveManager.AddSave(RecipesHolder.SaveKey, "{\"foudRecipes\": [\"gone\", \"knives\"]}");
        var reloaded = RecipesHolder.Instance!;
        reloaded.Load();
        Assert.Null(reloaded.GetRecipe(0));
        Assert.Same(knives, reloaded.GetRecipe(1));
        // Text that can't be parsed is logged and the list from the load before stays, so "gone"
        // and "knives" are still there.
        PlayerSaveManager.AddSave(RecipesHolder.SaveKey, "not json");
        reloaded.Load();
        Assert.Equal(new[] { "gone", "knives" }, reloaded.data.FoundRecipes);
        Assert.Contains(TestGame.Errors(), e => e.StartsWith("The saved recipe book can't be read"));
    }

    [Fact]
    public void Teaching_without_a_book_says_so()
    {
        using var game = TestGame.Load("TestLevel1");
        // Teach is static and can be called when no holder exists; it then logs an error instead
        // of throwing.
        EngineObject.DestroyNow(RecipesHolder.Instance!.Object);
        RecipesHolder.Teach(new[] { Recipe.GetRecipeByID("knives") });
        Assert.Contains("Can't open recipe. RecipeHolder not found", TestGame.Errors());
    }

    [Fact]
    public void The_book_page_makes_a_row_per_known_recipe_and_shows_chances_only_for_assemblies()
    {
        using var game = TestGame.Load("TestLevel1");
        // Teach takes recipes, so an id without one has to be written straight into the list. Four
        // ids give three rows, and the list's height counts rows, not ids.
        RecipesHolder.Instance!.data.foudRecipes.AddRange(new[] { "field_dressing", "gone", "rifle_parts", "knives" });
        var canvas = new SceneObject("Canvas");
        canvas.Add<Fallow.Engine.UI.Canvas>();
        var page = Fallow.Engine.Resources.Assets.Load<Fallow.Engine.Content.Template>("UI/Palmtop/RecipesPage")!.Instantiate(canvas.Transform);
        var list = page.GetInChildren<RecipesPanel>()!;
        game.Step(3);
        var rows = list.Object.GetAllInChildren<RecipeItem>().ToList();
        Assert.Equal(new[] { "Field dressing", "Strip a rifle", "Three knives" }, rows.Select(r => r.recipeItemText!.Text));
        Assert.Equal(3 * list.recipeHeight, Fallow.Engine.UI.RectTransform.Of(list.Object).SizeDelta.Y);
        // Writes each icon as its count, with "@" and the chance only while the chance panel is
        // active. For the dressing, 0.7 and 0.3 become "2@70% 1@30%"; the rifle's disassembly
        // gives just "4 1". The percent sign has no space before it here, unlike on the craft
        // panel.
        string Chances(RectTransform area) => string.Join(" ", area.Object.GetAllInChildren<RecipeItemIcon>().Select(i =>
            i.countText!.Text + (i.probabilityPanel!.Object.ActiveSelf ? "@" + i.probabilityText!.Text : "")));
        Assert.Equal(("2 1", "2@70% 1@30%"), (Chances(rows[0].recipeIngredientsPanel!), Chances(rows[0].recipeResultsPanel!)));
        Assert.Equal(("1", "4 1"), (Chances(rows[1].recipeIngredientsPanel!), Chances(rows[1].recipeResultsPanel!)));
        Assert.NotNull(rows[0].recipeIngredientsPanel!.Object.GetInChildren<RecipeItemIcon>()!.image!.sprite);
    }

    // ---- the workbench

    sealed class Bench : IDisposable
    {
        public readonly TestGame Game = TestGame.Load("TestLevel1");
        public Workbench Workbench => Game.Find("Crafting/Workbench").Get<Workbench>()!;
        public DropBag Bag => DropBag.Instance!;
        public CellHolder Grid => Bag.cellHolder!;
        public CraftPanel Panel => EngineObject.FindFirst<CraftPanel>()!;

        /// <summary>
        /// The chance is the roll that picks a recipe's result; pick is the index that a recipe
        /// group gets for its random choice, whatever the group's size. The inventory is emptied so
        /// that the level's starting items don't mix with those of the test.
        /// </summary>
        public Bench(float chance = 0.5f, int pick = 0)
        {
            CraftPanel.Chance = () => chance;
            RecipeGroup.Pick = _ => pick;
            Game.EmptyInventory();
        }

        /// Opens the bench; with keep its own contents stay, else the grid holds only the items given.
        public Bench Open(params BaseItem[] items) => Open(false, items);

        /// <summary>
        /// The bench puts its own contents into the grid when used, so clearing comes after the
        /// steps and before the given items are created. Returns itself, so that a using
        /// declaration can hold the opened bench.
        /// </summary>
        public Bench Open(bool keep, params BaseItem[] items)
        {
            Workbench.OnUse(Game.Player.Object);
            Game.Step(2);
            if (!keep) Grid.DestroyItems();
            foreach (var item in items) Grid.CreateItem(item, true);
            return this;
        }

        /// <summary>
        /// Skips empty cells and icons without an item, and keeps the grid's order, which the
        /// expected arrays rely on.
        /// </summary>
        public List<(string name, int count)> Shown()
            => Grid.icons.Where(i => i != null && i.Item is not null).Select(i => (English(i.Item!), i.Item!.Count)).ToList();

        public void WaitForPanel() => Assert.True(Game.RunUntil(() => !Panel.IsShown, 12), "the craft panel never closed");

        /// <summary>
        /// Later tests in the same process would otherwise roll this bench's fixed values.
        /// </summary>
        public void Dispose()
        {
            CraftPanel.Chance = () => (float)Random.Shared.NextDouble();
            RecipeGroup.Pick = n => Random.Shared.Next(n);
            Game.Dispose();
        }
    }

    [Fact]
    public void Opening_shows_the_craft_buttons_and_a_bandage_is_made_after_the_panel_waited_closing_hides_them_again()
    {
        // The dressing's chances are 0.7 and 0.3; a roll of 0.5 is reached by the first, so two
        // bandages come out.
        using var bench = new Bench(chance: 0.5f);
        bench.Open(keep: true);
        Assert.Equal(new[] { ("Cloth", 2), ("Alcohol", 1) }, bench.Shown());   // the bench's own contents
        Assert.True(bench.Bag.craftButton!.interactable);
        bench.Bag.OnCreate();
        Assert.Empty(bench.Shown());                                           // consumed at once
        bench.Game.Step(30);
        Assert.Empty(bench.Shown());
        bench.WaitForPanel();
        Assert.Equal(new[] { ("Bandage", 2) }, bench.Shown());
        Assert.False(GameTime.Paused);
        // Closing moves what lies in the grid back into the workbench, which is where the bandage
        // is looked for afterwards.
        bench.Bag.SetActive(false);
        Assert.False(bench.Bag.craftButton!.interactable);
        Assert.Equal(new[] { "Bandage" }, bench.Workbench.Items!.Select(i => English(i!)));
    }

    [Fact]
    public void Results_follow_the_craft_kind()
    {
        // (what goes in, assembly?, the results)
        var cases = new (BaseItem[] input, bool assembly, (string, int)[] made)[]
        {
            // a failed craft of 7 units makes 7 of the rolled failure result
            (new[] { Catalogue("ScrapMetal", 5), Catalogue("Knife"), Catalogue("Pistol") }, true, new[] { ("Scrap metal", 7) }),
            // a disassembly makes every line, one with probability 0 too
            (new[] { Catalogue("AssaultRifle") }, false, new[] { ("Scrap metal", 4), ("Silencer", 1) }),
            // three of an item that does not stack are three icons
            (new[] { Catalogue("ScrapMetal", 3) }, true, new[] { ("Knife", 1), ("Knife", 1), ("Knife", 1) }),
        };
        foreach (var (input, assembly, made) in cases)
        {
            // A new bench for each case, disposed at the end of the pass, so no result is carried
            // into the next one.
            using var bench = new Bench(chance: 0.1f).Open(input);
            if (assembly) bench.Bag.OnCreate(); else bench.Bag.OnDissasemble();
            bench.WaitForPanel();
            Assert.Equal(made, bench.Shown());
        }
    }

    [Fact]
    public void A_roll_reaching_no_line_takes_the_last_and_closing_during_the_display_puts_the_results_in_the_bench()
    {
        // Chances adding up to 1 can't reach a roll of 2, so Draw finds no entry and the craft
        // falls back to the recipe's last result, the medkit.
        using var bench = new Bench(chance: 2f).Open(Catalogue("Cloth", 2), Catalogue("Alcohol"));
        bench.Bag.OnCreate();
        bench.Game.Step(5);
        // Closed while the panel is still waiting, before any result has been placed. The craft
        // runs on, and with no open grid to fill, its result goes into the workbench's own items.
        bench.Bag.SetActive(false);
        bench.WaitForPanel();
        Assert.Equal(new[] { "Medkit" }, bench.Workbench.Items!.Select(i => English(i!)));
    }

    [Fact]
    public void Without_a_craft_panel_or_with_nothing_in_the_grid_nothing_is_consumed()
    {
        using var bench = new Bench().Open();
        bench.Bag.OnCreate();                                                  // empty: the failure group's warning
        // The warning counts as the panel being shown, so it has to be hidden before IsShown turns
        // false.
        Assert.True(bench.Panel.noItemsPanel!.IsShown);
        bench.Panel.noItemsPanel.Hide();
        Assert.False(bench.Panel.IsShown);
        bench.Grid.CreateItem(Catalogue("ScrapMetal", 3), true);
        // Three scrap metal would make knives, so only the missing panel stops this craft. The
        // grid must still hold them: the panel is looked for before anything is consumed.
        EngineObject.DestroyNow(bench.Panel.Object);
        bench.Bag.OnCreate();
        Assert.Equal(new[] { ("Scrap metal", 3) }, bench.Shown());
        Assert.Contains("No craft panel in the scene: nothing is crafted", TestGame.Errors());
    }
}
