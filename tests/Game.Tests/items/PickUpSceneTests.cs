using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.items;

/// The pickups of the first location: placed once the item database is ready, looked at and taken through the
/// input layer, and stored back into the running game's database.
public class PickUpSceneTests
{
    /// The pickups the item database places in the first location by default: its rows in the shipped source.
    internal static readonly int DefaultPickups = System.Text.RegularExpressions.Regex.Matches(
        ItemData.ShippedSql, @"^INSERT INTO ""PickUpData"".*'TestLevel1'\);\r?$", System.Text.RegularExpressions.RegexOptions.Multiline).Count;

    const string Level = "TestLevel1";

    /// The first location with its default pickups placed.
    static (TestGame Game, PickUpManager Manager) LevelWithPickups()
    {
        Inventory.UseCatalogue(null);
        var game = TestGame.Load(Level);
        var manager = PickUpManager.Instance!;
        Assert.True(game.RunUntil(() => manager.PickUpItems.Count > 0, 2), "no pickups were placed");
        return (game, manager);
    }

    static PickUpItem Pickup(PickUpManager manager, string englishName)
        => manager.PickUpItems.First(p => LocalizationManager.GetLocalized(p.Item!.Name, Language.English) == englishName);

    [Fact]
    public void After_ready_the_default_pickups_lie_at_their_places_and_then_fall_together()
    {
        var (game, manager) = LevelWithPickups();
        using (game)
        {
            var rows = SQLite.Instance.GetPickUp(Level, true);
            Assert.Equal(DefaultPickups, rows.Count);
            Assert.Equal(rows.Select(r => (r.Id, r.Item.Name, r.Position)), manager.PickUpItems.Select(p => (p.Id, p.Item!.Name, p.Transform.Position)));
            Assert.All(manager.PickUpItems, p => Assert.False(p.Body!.IsKinematic));
            Assert.All(manager.PickUpItems, p => Assert.Equal(zu_Layer.Pickup, p.Object.Layer));
            Assert.Contains(Log.Lines, l => l.Text == "Start to put pickups for " + Level);
            Assert.Contains(Log.Lines, l => l.Text == "End of pickup creation");

            game.Run(2);
            foreach (var (pickup, row) in manager.PickUpItems.Zip(rows))
            {
                Assert.True(pickup.Body!.IsSleeping, pickup.Object.Name + " is still moving");
                var moved = pickup.Transform.Position - row.Position;
                Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.1f, pickup.Object.Name + " slid away");
            }
            Assert.InRange(Pickup(manager, "Pistol").Transform.Position.Y, 0.95f, 1.03f);   // on the bench
            Assert.InRange(Pickup(manager, "Light vest").Transform.Position.Y, -0.05f, 0.05f); // fell to the ground
            Assert.Empty(TestGame.Errors());
        }
    }

    // A host with a loading time places them as the level loads, after the starts: the same pickups, while the
    // database still turns Ready only as the first frame ends and the first frame places nothing more. Before the
    // starts there is no preparation to finish, and the first frame places them as without the call.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Placed_while_the_level_loads_the_default_pickups_are_those_of_the_first_frame_and_placed_once(bool afterStarts)
    {
        Inventory.UseCatalogue(null);
        using var game = TestGame.LoadOnly(Level);
        if (afterStarts) Fallow.Engine.Hosting.EngineLoop.RunLoadedStarts();
        var manager = PickUpManager.Instance!;
        Assert.Equal(afterStarts, PickUpManager.PlaceStartLevelWhileLoading());
        Fallow.Engine.Hosting.EngineLoop.RunLoadedStarts();   // the pickups' own starts, as the desktop runs them
        Assert.False(ItemDatabase.Instance!.Ready);
        if (!afterStarts)
        {
            Assert.Empty(manager.PickUpItems);
            game.Step();
        }
        var rows = SQLite.Instance.GetPickUp(Level, true);
        Assert.Equal(DefaultPickups, rows.Count);
        Assert.Equal(rows.Select(r => (r.Id, r.Item.Name, r.Position)), manager.PickUpItems.Select(p => (p.Id, p.Item!.Name, p.Transform.Position)));

        game.Step();
        Assert.True(ItemDatabase.Instance!.Ready);
        Assert.Equal(DefaultPickups, manager.PickUpItems.Count);
        Assert.Single(Log.Lines, l => l.Text == "Start to put pickups for " + Level);
        Assert.All(manager.PickUpItems, p => Assert.False(p.Body!.IsKinematic));
        Assert.True(TestGame.Errors().Length == 0, string.Join("\n", TestGame.Errors()));
    }

    [Fact]
    public void The_player_walks_to_the_pistol_sees_its_name_and_rounds_and_takes_it_with_F()
    {
        var (game, manager) = LevelWithPickups();
        using (game)
        {
            game.Run(1);
            var pistol = Pickup(manager, "Pistol");
            var item = pistol.Item!;
            var button = game.Find("LevelServices/HUD/LookButton");
            var name = button.Transform.Find("Name")!.Object.Get<Label>()!;
            var detail = button.Transform.Find("Detail")!.Object.Get<Label>()!;
            var player = game.Player;
            player.TeleportTo(new Vector3(6.5f, 0, pistol.Transform.Position.Z), yaw: 90);
            player.Camera.SetRotation(new Vector2(25, 90));       // eyes down on the bench

            game.Hold(Key.W);
            Assert.True(game.RunUntil(() => name.Enabled && name.Text == "Pistol", 3), "the pistol never came into view");
            game.Release(Key.W);
            Assert.Equal(("8/8", new Color(0.5f, 0.5f, 0.5f, 1)), (detail.Text, detail.color));

            // Without the inventory nobody takes picked-up items: the pistol stays, and says why.
            var inventory = Inventory.Instance!;
            inventory.Enabled = false;
            game.Press(Key.F).Step(2);
            Assert.True(pistol != null);
            Assert.Contains(TestGame.Errors(), e => e.StartsWith("Nothing takes picked-up items"));

            inventory.Enabled = true;
            BaseItem? taken = null;
            EventManager.Instance.OnPickUpItem += item => taken = item;
            game.Press(Key.F).Step(2);
            Assert.True(pistol == null);
            Assert.Same(item, taken);
            Assert.True(inventory.HasItem(item));
            Assert.Equal(DefaultPickups - 1, manager.PickUpItems.Count);
            Assert.True(AudioManager.Instance!.isPlaying("pickUpItem"));
            game.Step();
            Assert.False(name.Enabled);                            // nothing is looked at any more

            Pickup(manager, "Assault rifle").OnUse(player.Object);     // its template brings its own sound
            game.Run(0.25);
            Assert.True(AudioManager.Instance.isPlaying("PickupWeapon"));
        }
    }

    /// The level's stored rows, without their ids and the item rows' ids (they change with every store).
    static List<string> StoredRows()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(ItemDatabase.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT * FROM \"PickUpData\" WHERE \"SceneName\" = 'TestLevel1' ORDER BY \"Id\"";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(System.Text.RegularExpressions.Regex.Replace(string.Join("|", Enumerable.Range(1, 9).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))), "\"Id\":\\d+", ""));
        return rows;
    }

    [Fact]
    public void Saving_twice_writes_the_same_rows_and_a_level_whose_pickups_were_all_taken_stays_empty()
    {
        var (game, manager) = LevelWithPickups();
        using (game)
        {
            game.Run(1);
            Assert.True(manager.SavePickUpItems(Level));
            var rows = StoredRows();
            Assert.Equal(DefaultPickups, rows.Count);
            Assert.True(manager.SavePickUpItems(Level));
            Assert.Equal(rows, StoredRows());

            EventManager.Instance.OnPickUpItem += _ => { };
            foreach (var pickup in manager.PickUpItems.ToList()) pickup.OnUse(game.Player.Object);
            game.Step();
            Assert.Empty(manager.PickUpItems);
            Assert.True(manager.SavePickUpItems(Level));
            Assert.Equal(new[] { "0|0|0|0|0|0|0|{\"Id\":-1,\"Table\":\"{}\",\"Data\":null}|TestLevel1" }, StoredRows());

            manager.CreatePickUpItems(Level, false);
            Assert.Empty(manager.PickUpItems);                     // the default pickups don't come back
            manager.CreatePickUpItems(Level, true);
            Assert.Equal(DefaultPickups, manager.PickUpItems.Count);            // the defaults are still there to start over from
            Assert.Empty(TestGame.Errors());
        }
    }

    [Fact]
    public void A_dropped_item_is_listed_at_once_stored_with_its_pose_and_leaves_the_list_when_taken()
    {
        var (game, manager) = LevelWithPickups();
        using (game)
        {
            var medkit = Inventory.AllItems.First(i => i.Name!.Contains("<en>Medkit</en>")).Copy();
            var dropped = manager.GetPickUp(medkit)!;
            Assert.Equal((-1, DefaultPickups + 1), (dropped.Id, manager.PickUpItems.Count));
            Assert.Same(medkit, dropped.Item);
            var pose = (new Vector3(3, 0.5f, -18), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
            dropped.Transform.SetPositionAndRotation(pose.Item1, pose.Item2);
            Assert.True(manager.SavePickUpItems(Level));
            var row = SQLite.Instance.GetPickUp(Level, false).Single(r => r.Item.Name == medkit.Name && r.Position == pose.Item1);
            Assert.Equal(pose.Item2, row.Rotation);

            EngineObject.DestroyNow(dropped.Object);
            Assert.Equal(DefaultPickups, manager.PickUpItems.Count);
            Assert.Null(manager.GetPickUp(null));

            Assert.True(manager.RemovePickUpItems(Level));          // stored, then the list is let go
            Assert.Empty(manager.PickUpItems);
            Assert.Equal(DefaultPickups, SQLite.Instance.GetPickUp(Level, false).Count);
            Assert.False(manager.SavePickUpItems(""));
            Assert.Contains("Empty scene Name", TestGame.Errors());
        }
    }

    [Fact]
    public void Ignored_items_are_neither_placed_nor_stored_and_a_second_manager_removes_itself()
    {
        var (game, manager) = LevelWithPickups();
        using (game)
        {
            var pistolPath = Pickup(manager, "Pistol").Item!.PickUpPath;
            manager.itemsToIgnoreOnLoad.Add(new ItemReference { PrefabName = pistolPath });
            Assert.True(manager.SavePickUpItems(Level));
            Assert.Equal(DefaultPickups - 1, SQLite.Instance.GetPickUp(Level, false).Count);

            manager.CreatePickUpItems(Level, true);
            Assert.Equal(DefaultPickups + DefaultPickups - 1, manager.PickUpItems.Count);        // the database's pistol is left where it is

            var second = new SceneObject("Another manager").Add<PickUpManager>();
            game.Step();
            Assert.True(second == null);
            Assert.Same(manager, PickUpManager.Instance);
            Assert.Equal(DefaultPickups + DefaultPickups - 1, manager.PickUpItems.Count);

            // A level whose only pickups are ignored is stored as empty, so its defaults don't come back.
            foreach (var pickup in manager.PickUpItems.ToList())
                if (pickup.Item!.PickUpPath != pistolPath) EngineObject.DestroyNow(pickup.Object);
            Assert.True(manager.SavePickUpItems(Level));
            Assert.Empty(SQLite.Instance.GetPickUp(Level, false));
        }
    }
}
