using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.world;

/// The game-wide objects a scene opened on its own gets, and the catalogue they make ready.
public class GameRootTests
{
    [Fact]
    public void A_level_opened_directly_gets_one_kept_game_root_whose_item_database_readies_the_catalogue()
    {
        // Empties the static catalogue and keeps the previous one for the finally block. Items
        // found below therefore have to come from the level's own item database.
        var before = Inventory.UseCatalogue(null);
        try
        {
            using var game = TestGame.Load("TestLevel1");
            var root = EngineObject.FindFirst<GameRoot>();
            Assert.True(root != null);
            // Being in the kept scene is what lets the root outlive the scene load further down.
            Assert.True(root!.Object.Scene.IsKeptScene);
            var database = ItemDatabase.Instance!;
            Assert.Same(root.GetInChildren<ItemDatabase>(), database);

            Assert.True(game.RunUntil(() => database.Ready, 1));
            Assert.False(database.Failed);
            Assert.Contains(Log.Lines, l => l.Text == "Item database Ready");
            Assert.Contains(Inventory.AllItems, i => i is WeaponItem { Ammo.Count: 8 } && i.Name!.Contains("<en>Pistol</en>"));
            // Two reads must return the same object, so the list is not rebuilt on each access.
            Assert.Same(Inventory.AllItems, Inventory.AllItems);

            // Another scene keeps the same root.
            Scenes.Load("Empty");
            game.Step();
            Assert.Same(root, EngineObject.FindFirst<GameRoot>());
            // Finding the same root is not enough: a second one beside it would also be wrong.
            Assert.Single(EngineObject.FindAll<GameRoot>());
        }
        finally { Inventory.UseCatalogue(before); }
    }
}
