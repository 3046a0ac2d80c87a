/*
 * Damages item databases on purpose and checks how preparation, a level start, slot loading and
 * plain reading respond. OverwriteHeader and Spoil do the damage to a file that was sound before,
 * so each test first starts or saves normally. The tests then compare whole files, log errors and
 * the notice shown to the player. The error counts depend on clearing the log or loading a new
 * game just before the step under test.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Tests.services;

namespace Fallow.Game.Tests.items;

/// A running game's or slot's item database that is damaged or missing: noticed, kept aside and rebuilt at
/// preparation, refused at resume, and read around when it is gone.
public class DamagedDatabaseTests
{
    static string Temp => ItemDatabase.DatabasePath;

    /// Overwrites the first 16 bytes of the file, where the database keeps its header.
    static void OverwriteHeader(string path)
    {
        // OpenWrite does not truncate, so the 16 bytes replace the header and the rest of the file
        // stays in place.
        using var file = File.OpenWrite(path);
        file.Write("not a database!!"u8);
    }

    /// <summary>
    /// With Header the file cannot be opened as a database at all. With the other two it still
    /// opens, so noticing the damage takes a look at the tables and their columns.
    /// </summary>
    public enum Damage { Header, TableGone, TableShort }

    static void Spoil(string path, Damage damage)
    {
        if (damage == Damage.Header) OverwriteHeader(path);
        else if (damage == Damage.TableGone) ItemData.Query(path, "DROP TABLE \"PickUpData\"");
        else ItemData.Query(path, "ALTER TABLE \"FoodItem\" DROP COLUMN \"CurrentSlot\"");
    }

    [Theory]
    [InlineData(Damage.Header, false)]
    [InlineData(Damage.Header, true)]      // a changed package would refresh it: it is rebuilt instead
    [InlineData(Damage.TableGone, false)]
    [InlineData(Damage.TableShort, false)]
    public void A_damaged_running_database_is_kept_aside_and_rebuilt_from_the_packed_one_with_Failed_set(Damage damage, bool changedPackage)
    {
        using var items = new ItemData();
        items.Start();
        // Saves something under holder 5, so the running database no longer equals a fresh one
        // when it is damaged.
        Assert.True(SQLite.Instance.UpdateBoxItems(new[] { KeyValuePair.Create(5, new List<BaseItem> { SQLite.GetAllItems(false).OfType<GarbageItem>().Single() }) }));
        Spoil(Temp, damage);
        // Read after the damage, to be compared with the file that is set aside.
        var damaged = File.ReadAllBytes(Temp);
        if (changedPackage) items.Pack(ItemData.Schema + ItemData.Rows.Replace("'old'", "'new'"));
        Log.Clear();

        var database = items.Start();

        Assert.True(database.Ready);
        // Ready and Failed are both true: the game can go on with the rebuilt database, but the
        // failure is still reported.
        Assert.True(database.Failed);
        Assert.True(database.Rebuilt);
        Assert.True(database.FilesReadable);
        Assert.Equal(ItemDatabase.RebuiltNotice, database.Notice);
        string error = Assert.Single(ItemData.Errors());
        Assert.Equal(database.FailureText, error);
        Assert.Contains("rebuilt from the packed catalogue", error);
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Temp)!, "temp.db.unreadable-*"));
        Assert.Contains(aside, error);
        Assert.Equal(damaged, File.ReadAllBytes(aside));                         // kept as it was
        Assert.Null(SQLite.CheckFile(ItemDatabase.ConnectionString));
        // A rebuilt database starts with no saved scenes or pickups, so levels fill them in again
        // from their defaults.
        Assert.Equal((0, 0), (ItemData.Count(Temp, "SceneData"), ItemData.Count(Temp, "PickUpData")));
        Assert.Equal(2, SQLite.Instance.GetItems(1, false).Count);              // the default contents again
        // The default database must match the packed one, also in the case where the package
        // changed between the two starts.
        Assert.Equal(ItemData.Md5Of(items.PackedPath), ItemData.Md5Of(ItemDatabase.DefaultDatabasePath));

        // A sound database is left alone at the next start.
        Assert.False(items.Start().Failed);
        // Still a single file set aside, so the start on a sound database added none.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Temp)!, "temp.db.unreadable-*"));
    }

    [Fact]
    public void A_level_started_on_a_damaged_running_database_has_its_inventory_and_its_pickups_and_says_the_database_was_rebuilt()
    {
        string folder = TestData.NewFolder();
        try
        {
            // The first run gives the number of pickups to expect. It is disposed before the file
            // is damaged, and the second run uses the same folder.
            int pickups;
            using (var first = TestGame.LoadIn(folder, "TestLevel1"))
            {
                Assert.True(first.RunUntil(() => PickUpManager.Instance != null && PickUpManager.Instance.PickUpItems.Count > 0, 3));
                pickups = PickUpManager.Instance!.PickUpItems.Count;
            }
            Assert.Equal(PickUpSceneTests.DefaultPickups, pickups);
            OverwriteHeader(folder + "/autosave/temp.db");

            using var game = TestGame.LoadIn(folder, "TestLevel1");
            // Pickups and inventory load over several steps, so both are awaited before anything
            // is compared.
            Assert.True(game.RunUntil(() => PickUpManager.Instance != null && PickUpManager.Instance.PickUpItems.Count > 0
                && Inventory.Instance != null && Inventory.Instance.isLoaded, 3), "no pickups or no inventory");
            game.Step(2);

            var database = ItemDatabase.Instance!;
            Assert.True(database.Failed && database.Rebuilt);
            Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("item database was damaged") && l.Text.Contains("rebuilt"));
            Assert.Equal(ItemDatabase.RebuiltNotice, UIManager.Instance!.ShownText);
            Assert.Equal(pickups, PickUpManager.Instance!.PickUpItems.Count);
            // The inventory must show what the rebuilt database holds for it. The NotEmpty check
            // below is needed because two empty lists would also agree.
            Assert.Equal(SQLite.Instance.GetItems(Inventory.Instance!.id!.Id, true).Count, Inventory.Instance.m_holder!.Count);
            Assert.NotEmpty(Inventory.Instance.m_holder);
            Assert.Single(TestGame.Errors());
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_slot_whose_database_is_damaged_is_refused_like_one_without_and_is_not_changed_by_the_look()
    {
        using var game = world.Travel.Ready();
        // The slot is saved soundly first, so the damage that follows is the one reason to refuse
        // it.
        ApplicationManager.Instance!.SaveGame(2);
        string slot = ItemDatabase.GetDatabasePath(2);
        OverwriteHeader(slot);
        var slotBytes = File.ReadAllBytes(slot);
        var running = File.ReadAllBytes(Temp);
        // Added after slot 2 was saved, so the slot does not have it. Finding 5 after the refusal
        // shows that the running save was not replaced by the slot's.
        PlayerSaveManager.AddSave("kept", 5);

        Assert.False(SaveDialogue.CopySlotToRunningGame(2));

        Assert.Equal(running, File.ReadAllBytes(Temp));
        Assert.Equal(slotBytes, File.ReadAllBytes(slot));
        Assert.Equal(5, PlayerSaveManager.LoadSave<int>("kept"));
        // The text after the prefix carries SQLite's own message for a file with a bad header.
        Assert.Contains(TestGame.Errors(), e => e.StartsWith("Slot 2 is not loaded: its item database is damaged: ") && e.Contains("file is not a database"));
        Assert.Equal(SaveDialogue.LoadRefusedText, UIManager.Instance!.ShownText);

        // A sound slot still loads.
        ApplicationManager.Instance!.SaveGame(3);
        Assert.True(SaveDialogue.CopySlotToRunningGame(3));
    }

    [Fact]
    public void Without_a_running_database_holders_and_pickups_read_the_default_database()
    {
        using var items = new ItemData();
        items.Start();
        // Removes the running database and leaves the default one to read from.
        Assert.True(ItemDatabase.ClearTemp());
        Log.Clear();

        Assert.Equal(new[] { "Soldier's ration", "Pistol" }, SQLite.Instance.GetItems(1, false).Select(i => i.Name));
        Assert.Equal("Soldier's ration", Assert.Single(SQLite.Instance.GetPickUp("TestLevel1", false)).Item.Name);

        var errors = ItemData.Errors();
        // One error for each of the two reads above: every read that falls back reports it.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.Contains("from the running game's item database, reading the default ones", e));
        Assert.False(File.Exists(Temp));                                       // nothing is made by reading
    }
}
