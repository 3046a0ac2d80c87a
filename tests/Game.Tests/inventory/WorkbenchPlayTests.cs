/*
 * Plays one chain through a loaded TestLevel1: craft a bandage, loot the shelf, read the note,
 * find its recipe in the palmtop. UseAt stands the player before an object and presses F, and
 * CloseInventory clears the windows between stages. The stages build on one another: the bandage
 * and the note taken early are looked up in the inventory later, and the recipe row is expected
 * once the note's text was shown. The order of the steps therefore matters.
 */
using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Engine.Platform;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.inventory;

/// The warehouse corner of the first location played through: F on the workbench, the craft button, the
/// shelf's survey note read in the item view, and its recipe in the palmtop's book.
public class WorkbenchPlayTests
{
    static string English(BaseItem item) => LocalizationManager.GetLocalized(item.Name, Language.English);

    /// <summary>
    /// Stands the player at height 0, standBack short of the object along Z, with yaw 0 so that the
    /// object lies ahead. The steps before the key press let the move and the camera pitch take
    /// effect.
    /// </summary>
    static void UseAt(TestGame game, string path, float standBack, float pitch = 35)
    {
        var at = game.Find(path).Transform.Position;
        game.Player.TeleportTo(new Vector3(at.X, 0, at.Z - standBack), yaw: 0);
        game.Player.Camera.SetRotation(new Vector2(pitch, 0));
        game.Step(3);
        game.Press(Key.F).Step(2);
    }

    static void CloseInventory(TestGame game)
    {
        if (Inventory.Instance!.isActive) Inventory.Instance.SetActive(false);
        if (Equpment.Instance!.isActive) Equpment.Instance.SetActive(false);
        game.Step(2);
    }

    [Fact]
    public void A_bandage_is_crafted_at_the_bench_and_the_read_note_puts_its_recipe_in_the_palmtop_book()
    {
        using var game = TestGame.Load("TestLevel1");
        game.EmptyInventory();
        // The craft roll is a static delegate, so a fixed 0.5 makes the outcome repeatable. The
        // finally block installs a random roll even when an assertion fails, or the fixed one
        // would leak into other tests.
        CraftPanel.Chance = () => 0.5f;
        try
        {
            UseAt(game, "Crafting/Workbench", 1.2f);
            var bag = DropBag.Instance!;
            Assert.True(bag.isActive, "F at the workbench did not open it");
            Assert.True(bag.craftButton!.interactable);
            bag.craftButton.onClick.Invoke();
            // Crafting takes game time, so the game is run until the bandage shows or the limit of
            // 12 is reached. Icons without an item are skipped before the name is read.
            Assert.True(game.RunUntil(() => bag.cellHolder!.icons.Any(i => i.Item is not null && English(i.Item!) == "Bandage"), 12), "no bandage came of it");
            bag.TakeAllButtonClick();
            bag.SetActive(false);
            Assert.False(bag.craftButton.interactable);
            CloseInventory(game);

            UseAt(game, "Crafting/DocumentShelf", 1.3f, 45);
            // Workbench and shelf open the same bag window, so the box behind it tells which of
            // them F reached.
            Assert.Same(game.Find("Crafting/DocumentShelf").Get<Box>(), bag.Box);
            bag.TakeAllButtonClick();
            bag.SetActive(false);
            var inventory = Inventory.Instance!;
            var note = Enumerable.Range(0, inventory.IconsCount).Select(inventory.GetIcon).First(i => English(i.Item!) == "Survey note");
            Assert.Contains(Enumerable.Range(0, inventory.IconsCount), i => English(inventory.GetIcon(i).Item!) == "Bandage");

            UIManager.Instance!.ShowPropertiesWindow(note.Item, null);
            var window = EngineObject.FindFirst<ItemProperties>()!;
            window.inspect!.onClick.Invoke();
            var inspector = EngineObject.FindFirst<ItemInspector>()!;
            Assert.True(inspector.isVisible);
            inspector.showTextButton!.onClick.Invoke();
            inspector.Hide();
            window.Close();
            CloseInventory(game);

            game.Press(Key.Tab);
            Assert.True(game.RunUntil(() => Palmtop.Current != null, 2), "Tab did not open the palmtop");
            game.Step(3);
            EngineObject.FindAll<OpenPageButton>().First(b => b.PageName == "Recipes").Button!.Press();
            game.Step(2);
            var rows = EngineObject.FindAll<RecipeItem>().Select(r => r.recipeItemText!.Text).ToArray();
            // The whole array is compared, so an extra or repeated recipe fails as surely as a
            // missing one.
            Assert.Equal(new[] { "Field dressing" }, rows);
            Assert.True(EngineObject.FindAll<PalmtopPage>().First(p => p.pageName == "Recipes").IsVisible);
        }
        finally { CraftPanel.Chance = () => (float)Random.Shared.NextDouble(); }
    }
}
