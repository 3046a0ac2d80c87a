/*
 * Starts the item database against real files and follows three of them: the packed database, the
 * catalogue copy at Default and the running game's file at Temp. A typical test starts once to
 * create the copies, saves a box into Temp, changes the package or removes a file, then starts
 * again and compares checksums, write times and row counts. A Temp file left from before counts as
 * a running game, whose contents survive a restart as long as the catalogue copy is there too. The
 * last test copies Temp to a save slot and back.
 */
using Fallow.Engine.Platform;

namespace Fallow.Game.Tests.items;

/// Preparing the item database files when the database starts, and copying them for the save slots.
public class ItemDatabaseFilesTests
{
    static string Temp => ItemDatabase.DatabasePath;
    static string Default => ItemDatabase.DefaultDatabasePath;

    /// <summary>
    /// The write times are needed beside the checksums: rewriting a file with the same bytes would
    /// leave its checksum unchanged.
    /// </summary>
    static (string, string, DateTime, DateTime) Files2() =>
        (ItemData.Md5Of(Default), ItemData.Md5Of(Temp), File.GetLastWriteTimeUtc(Default), File.GetLastWriteTimeUtc(Temp));

    // A saved box holding 12 rounds in the container panel and a ration in quick slot 3.
    static void SaveBox(int holder)
    {
        var catalogue = SQLite.GetAllItems(false);
        // A count of 16 picks the loose stack and not the pistol's 8 rounds of the same name. 12
        // matches neither, so a later read can tell the saved count from a catalogue one.
        var rounds = catalogue.OfType<AmmoItem>().First(a => a.Count == 16).Copy(12);
        rounds.wearState = WearState.Bag;
        // Single also holds when a box was saved earlier, because saved rations are not part of
        // the catalogue.
        var ration = (FoodItem)catalogue.OfType<FoodItem>().Single().Copy();
        ration.currentSlot = 3;
        Assert.True(SQLite.Instance.UpdateBoxItems(new[] { KeyValuePair.Create(holder, new List<BaseItem> { rounds, ration }) }));
    }

    [Fact]
    public void A_first_start_writes_both_files_from_the_packed_one_and_empties_the_running_games_contents()
    {
        using var items = new ItemData();
        var database = items.Start();

        Assert.False(database.Failed);
        Assert.Equal(ItemData.Md5Of(items.PackedPath), ItemData.Md5Of(Default));
        Assert.Equal((2, 1), (ItemData.Count(Default, "SceneData"), ItemData.Count(Default, "PickUpData")));
        // The running game's file keeps the catalogue tables but starts without holder or pickup
        // rows; untouched holders then read their defaults from the other file.
        Assert.Equal((0, 0), (ItemData.Count(Temp, "SceneData"), ItemData.Count(Temp, "PickUpData")));
        Assert.Equal(ItemData.Count(Default, "WeaponItem"), ItemData.Count(Temp, "WeaponItem"));
        Assert.Contains(Log.Lines, l => l.Text == "Item database Ready");
        Assert.Empty(ItemData.Errors());
    }

    [Fact]
    public void An_unchanged_package_with_a_running_game_writes_no_file()
    {
        using var items = new ItemData();
        items.Start();
        SaveBox(5);
        // Taken after the save, so the comparison also covers the box: a restart that emptied or
        // refreshed Temp would change it.
        var before = Files2();

        Assert.False(items.Start().Failed);
        Assert.Equal(before, Files2());
    }

    [Fact]
    public void A_changed_package_replaces_the_catalogue_and_refreshes_the_running_game_by_name_keeping_counts_places_and_slots()
    {
        using var items = new ItemData();
        items.Start();
        SaveBox(7);

        // The first replacement changes both ammunition rows and the second only the ration,
        // giving new weights and descriptions while names stay the same, as the refresh matches by
        // name.
        items.Pack(ItemData.Schema + ItemData.Rows.Replace("'old', 0.01", "'new', 0.02").Replace("'old', 0.6", "'new', 0.7"));
        Assert.False(items.Start().Failed);

        Assert.Equal(ItemData.Md5Of(items.PackedPath), ItemData.Md5Of(Default));
        var saved = SQLite.Instance.GetItems(7, false);
        var rounds = Assert.IsType<AmmoItem>(saved[0]);
        var ration = Assert.IsType<FoodItem>(saved[1]);
        // Weight and description come from the new package, while the count of 12 and the place
        // come from the saved box.
        Assert.Equal((0.02f, "new", 12, WearState.Bag), (rounds.Weight, rounds.Description, rounds.Count, rounds.wearState));
        Assert.Equal((0.7f, "new", 3), (ration.Weight, ration.Description, ration.currentSlot));
        Assert.Equal((1, 0), (ItemData.Count(Temp, "SceneData"), ItemData.Count(Temp, "PickUpData")));   // the box stays
    }

    [Fact]
    public void A_changed_package_with_a_cell_out_of_range_ends_in_Ready_and_refreshes_the_other_rows()
    {
        using var items = new ItemData();
        items.Start();
        SaveBox(7);
        // The package must differ from the catalogue copy, or the second start would have nothing
        // to refresh.
        items.Pack(ItemData.Schema + ItemData.Rows.Replace("'old', 0.6", "'new', 0.7"));
        // A cell the packer refuses, put straight into the packed file.
        ItemData.Query(items.PackedPath, "UPDATE \"AmmoItem\" SET \"WearType\" = 4294967296 WHERE \"Id\" = 1");
        // Drops the lines of the first start, so that Single below counts those of the second
        // alone.
        Log.Clear();

        var database = items.Start();

        Assert.False(database.Failed);
        Assert.Equal(0.7f, Assert.IsType<FoodItem>(SQLite.Instance.GetItems(7, false)[1]).Weight);
        Assert.StartsWith("A row of AmmoItem is skipped: row 1: its WearType 4294967296", Assert.Single(ItemData.Errors()));
    }

    [Fact]
    public void Without_a_running_game_a_changed_or_unchanged_package_makes_it_fresh()
    {
        using var items = new ItemData();
        items.Start();
        foreach (bool changed in new[] { false, true })
        {
            // Needed in each round, since the start in the round before creates the running game's
            // file again.
            Assert.True(ItemDatabase.ClearTemp());
            if (changed) items.Pack(ItemData.Schema + ItemData.Rows.Replace("'old'", "'new'"));
            Assert.False(items.Start().Failed);
            Assert.Equal(ItemData.Md5Of(items.PackedPath), ItemData.Md5Of(Default));
            Assert.Equal((0, 0), (ItemData.Count(Temp, "SceneData"), ItemData.Count(Temp, "PickUpData")));
        }
    }

    [Fact]
    public void A_missing_catalogue_copy_starts_both_files_again_even_with_a_running_game()
    {
        using var items = new ItemData();
        items.Start();
        SaveBox(5);
        Assert.True(File.Exists(Temp));
        items.Database!.DeletePresistent();

        Assert.False(items.Start().Failed);
        Assert.Equal(ItemData.Md5Of(items.PackedPath), ItemData.Md5Of(Default));
        // The box saved for holder 5 is gone, although the same restart with the catalogue copy in
        // place would have kept it.
        Assert.Equal((0, 0), (ItemData.Count(Temp, "SceneData"), ItemData.Count(Temp, "PickUpData")));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a database")]
    public void An_unreadable_packed_file_is_an_error_line_touches_no_file_and_still_ends_in_Ready(string fault)
    {
        using var items = new ItemData();
        items.Start();
        SaveBox(5);
        var before = Files2();
        // Both cases leave no readable database at the packed path: one has no file, the other a
        // text file that merely contains SQL.
        if (fault == "missing") File.Delete(items.PackedPath);
        else File.WriteAllText(items.PackedPath, "CREATE TABLE nothing;");
        Log.Clear();

        var database = items.Start();

        // Start itself asserts that Ready was reached, so a failed preparation must still finish
        // and report through Failed and FailureText.
        Assert.True(database.Failed);
        Assert.Contains(ItemDatabase.DefaultDBPath, database.FailureText);
        Assert.Equal(database.FailureText, Assert.Single(ItemData.Errors()));
        Assert.Equal(before, Files2());
    }

    [Fact]
    public void A_file_that_cannot_be_written_fails_the_preparation_and_keeps_the_previous_files()
    {
        using var items = new ItemData();
        items.Start();
        // The file has to go first, because a folder can't be created under the name of an
        // existing file.
        ItemDatabase.ClearTemp();
        // A folder where the running game's database would go: the new file can't be moved into place.
        Directory.CreateDirectory(Temp);

        var database = items.Start();

        Assert.True(database.Failed);
        Assert.Contains(Temp, database.FailureText);
        Assert.True(Directory.Exists(Temp));
        // The new database is built under the ".new" name and then moved, so a move that fails
        // must also remove that file.
        Assert.False(File.Exists(Temp + ".new"));
    }

    [Fact]
    public void Slot_databases_are_named_by_save_name_and_copies_both_ways_keep_the_bytes()
    {
        using var items = new ItemData();
        items.Start();
        string saves = Files.PersistentFolder + "/autosave/";
        // -1 stands for the running game, 0 for the autosave, and a positive number n for
        // "save_n.db".
        Assert.Equal((saves + "temp.db", saves + "autosave.db", saves + "save_2.db"),
            (ItemDatabase.GetDatabasePath(-1), ItemDatabase.GetDatabasePath(0), ItemDatabase.GetDatabasePath(2)));
        Assert.Equal(saves + "autosave.db", ItemDatabase.AutosaveDatabasePath);
        SaveBox(5);
        // The checksum is taken before holder 6 is saved. That later save changes Temp, so finding
        // this value again proves that the slot was copied back over it.
        string running = ItemData.Md5Of(Temp);

        Assert.True(ItemDatabase.CloneDatabase(1, forward: true));
        SaveBox(6);   // the running game goes on after the save
        Assert.True(ItemDatabase.CloneDatabase(1, forward: false));

        Assert.Equal(running, ItemData.Md5Of(Temp));
        Assert.Equal(running, ItemData.Md5Of(ItemDatabase.GetDatabasePath(1)));

        // A missing slot is a failure, and the running game's database stays whole.
        Assert.False(ItemDatabase.CloneDatabase(3, forward: false));
        Assert.Equal(running, ItemData.Md5Of(Temp));
        Assert.True(ItemDatabase.DeleteSave(1));
        Assert.False(File.Exists(ItemDatabase.GetDatabasePath(1)));
    }
}
