/*
 * Checks holder lists against the real SQLite files that an ItemData fixture prepares, reading
 * them back through GetItems and counting raw rows with ItemData's queries. A test creates the
 * fixture and calls Start first, because that preparation creates the running game's file at Temp.
 * UpdateBoxItems then writes whole lists keyed by holder id, and GetItems reads them, its flag
 * choosing the default contents over the written ones. Several tests also break the file or its
 * rows by hand, to pin down which error lines appear and what survives.
 */
namespace Fallow.Game.Tests.items;

/// Holder contents in the item database: default and written-back contents, and their rows.
public class HolderContentsTests
{
    static SQLite Db => SQLite.Instance;
    static string Temp => ItemDatabase.DatabasePath;

    /// <summary>
    /// With no items the list is empty, which UpdateBoxItems stores as an emptied holder rather
    /// than ignoring it.
    /// </summary>
    static KeyValuePair<int, List<BaseItem>> Pair(int holder, params BaseItem[] items) => KeyValuePair.Create(holder, items.ToList());

    static string[] Names(List<BaseItem> items) => items.Select(i => i.Name!).ToArray();

    /// <summary>
    /// The copy lets a test change rounds or attachments without touching the record GetAllItems
    /// returned; First throws when the name is absent.
    /// </summary>
    static BaseItem Catalogue(string name) => SQLite.GetAllItems(false).First(i => i.Name == name).Copy();

    [Fact]
    public void A_holder_reads_its_defaults_until_written_back_and_an_empty_write_back_stays_empty()
    {
        using var items = new ItemData();
        items.Start();
        // Nothing is written yet, so both flags give the defaults, in the order of the stored
        // reference list.
        foreach (bool useDefault in new[] { true, false }) Assert.Equal(new[] { "Soldier's ration", "Pistol" }, Names(Db.GetItems(1, useDefault)));
        var pistol = Assert.IsType<WeaponItem>(Db.GetItems(1, true)[1]);
        // The pistol's row points at AmmoItem row 2 with 8 rounds; row 1 has the same name but 16,
        // so a wrong lookup would show.
        Assert.Equal(8, pistol.Ammo!.Count);

        Assert.True(Db.UpdateBoxItems(new[] { Pair(1) }));

        Assert.Empty(Db.GetItems(1, false));
        Assert.Equal(2, Db.GetItems(1, true).Count);
        // The row must exist even for an empty list: without one, Query would answer null and the
        // next read would give the defaults again.
        Assert.Equal("", ItemData.Query(Temp, "SELECT \"Item\" FROM \"SceneData\" WHERE \"BoxId\" = 1"));
        Assert.Equal(new[] { "Scrap" }, Names(Db.GetItems(2, false)));

        Assert.True(Db.ClearSavedData(ItemDatabase.ConnectionString));
        Assert.Equal(2, Db.GetItems(1, false).Count);
        Assert.Empty(ItemData.Errors());
    }

    [Fact]
    public void A_holder_listed_twice_keeps_the_later_list_and_only_its_own_rows_are_replaced()
    {
        using var items = new ItemData();
        items.Start();
        long foodRows = ItemData.Count(Temp, "FoodItem");
        Assert.True(Db.UpdateBoxItems(new[] { Pair(4, Catalogue("Scrap")) }));

        // Both lists have key 3, so the later one, with the vest, must win and the first must
        // leave no rows in the item tables.
        Assert.True(Db.UpdateBoxItems(new[] { Pair(3, Catalogue("Pistol"), Catalogue("Soldier's ration")), Pair(3, Catalogue("Vest")) }));

        Assert.Equal(new[] { "Vest" }, Names(Db.GetItems(3, false)));
        Assert.Equal(new[] { "Scrap" }, Names(Db.GetItems(4, false)));
        // The first list's weapon, its ammunition row and the food went with it.
        Assert.Equal((2L, 2L, foodRows), (ItemData.Count(Temp, "WeaponItem"), ItemData.Count(Temp, "AmmoItem"), ItemData.Count(Temp, "FoodItem")));

        // Here the replaced list comes from an earlier call. Writing the pistol adds a weapon row
        // and an ammunition row, and writing the scrap must bring both tables back to the
        // catalogue's 2 rows.
        Assert.True(Db.UpdateBoxItems(new[] { Pair(3, Catalogue("Pistol")) }));
        Assert.True(Db.UpdateBoxItems(new[] { Pair(3, Catalogue("Scrap")) }));
        Assert.Equal((2L, 2L), (ItemData.Count(Temp, "WeaponItem"), ItemData.Count(Temp, "AmmoItem")));
        Assert.Equal(new[] { "Scrap" }, Names(Db.GetItems(4, false)));
    }

    [Fact]
    public void Stored_properties_come_back_so_a_weapon_keeps_its_scope_and_its_loaded_rounds()
    {
        using var items = new ItemData();
        items.Start();
        var pistol = (WeaponItem)Catalogue("Pistol");
        // 5 differs from the catalogue's 8, so reading 5 back proves the written ammunition row
        // was used.
        pistol.Ammo!.Count = 5;
        pistol.Attachments!.Attach(Catalogue("Scope"));
        pistol.SetProperty("turned on", true);

        Assert.True(Db.UpdateBoxItems(new[] { Pair(3, pistol) }));
        var back = Assert.IsType<WeaponItem>(Assert.Single(Db.GetItems(3, false)));

        Assert.Equal("Scope", Assert.Single(back.Attachments!.AttachedItems).Name);
        Assert.True(back.GetPropertyOrDefault("turned on", false));
        Assert.Equal(5, back.Ammo!.Count);
        Assert.Empty(ItemData.Errors());
    }

    [Fact]
    public void Faulty_references_are_error_lines_and_the_other_items_still_come()
    {
        using var items = new ItemData();
        items.Start();
        const string hostile = "AmmoItem; DROP TABLE AmmoItem";
        // One reference's id does not fit 32 bits: it threw the whole list away.
        string contents = "[{\"Id\":1,\"Table\":\"" + hostile + "\",\"Data\":\"{}\"},{\"Id\":77,\"Table\":\"FoodItem\",\"Data\":\"{}\"},"
            + "{\"Id\":99999999999,\"Table\":\"GarbageItem\",\"Data\":\"{}\"},{\"Id\":1,\"Table\":\"GarbageItem\",\"Data\":\"{}\"}]";
        ItemData.Query(Temp, "INSERT INTO \"SceneData\" VALUES (NULL, 8, @Item)", ("@Item", contents));
        ItemData.Query(Temp, "INSERT INTO \"SceneData\" VALUES (NULL, 9, '{\"Id\":1}')");

        Assert.Equal(new[] { "Scrap" }, Names(Db.GetItems(8, false)));
        Assert.Empty(Db.GetItems(9, false));
        // The oversized id is third in the list but reported first: the whole list is converted
        // before rows are looked up, and the lookups then report in list order.
        var errors = ItemData.Errors();
        Assert.StartsWith("A reference in the contents of holder 8 is skipped ({\"Id\":99999999999,", errors[0]);
        Assert.Equal("Unknown table: " + hostile, errors[1]);
        Assert.Equal("Can't find: Id: 77 Table: FoodItem", errors[2]);
        Assert.StartsWith("The contents of holder 9 are not a list of item references", errors[3]);

        // Replacing those contents deletes only the rows of the real tables.
        Assert.True(Db.UpdateBoxItems(new[] { Pair(8), Pair(9) }));
        Assert.Equal(2, ItemData.Count(Temp, "AmmoItem"));
        // The last reference named the catalogue's own Scrap row, so deleting the replaced
        // contents takes the count from 1 to 0.
        Assert.Equal(0, ItemData.Count(Temp, "GarbageItem"));
    }

    [Fact]
    public void A_failing_write_keeps_the_old_contents_and_leaves_no_rows_behind()
    {
        using var items = new ItemData();
        items.Start();
        Assert.True(Db.UpdateBoxItems(new[] { Pair(3, Catalogue("Scrap")) }));
        long ammoRows = ItemData.Count(Temp, "AmmoItem");
        ItemData.Query(Temp, "DROP TABLE \"WeaponItem\"");

        // The ration precedes the pistol, whose table is gone, so the failure comes partway
        // through the list; the unchanged counts below show that nothing of it stays.
        Assert.False(Db.UpdateBoxItems(new[] { Pair(3, Catalogue("Soldier's ration"), Catalogue("Pistol")) }));

        Assert.Equal(new[] { "Scrap" }, Names(Db.GetItems(3, false)));
        Assert.Equal((1L, ammoRows), (ItemData.Count(Temp, "FoodItem"), ItemData.Count(Temp, "AmmoItem")));
        Assert.StartsWith("The holders' contents were not written", Assert.Single(ItemData.Errors()));
    }

    [Fact]
    public void A_damaged_running_game_database_is_an_error_line_reads_the_default_contents_and_is_not_written()
    {
        using var items = new ItemData();
        items.Start();
        File.WriteAllBytes(Temp, new byte[4096]);

        // Temp no longer opens as a database, so the contents come from the default file instead
        // of an empty list.
        Assert.Equal(new[] { "Soldier's ration", "Pistol" }, Names(Db.GetItems(1, false)));
        Assert.False(Db.UpdateBoxItems(new[] { Pair(1) }));
        Assert.False(Db.ClearSavedData(ItemDatabase.ConnectionString));
        Assert.Equal(3, ItemData.Errors().Length);
        Assert.Equal(new byte[4096], File.ReadAllBytes(Temp));
    }
}
