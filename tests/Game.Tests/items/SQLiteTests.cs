/*
 * Checks how rows of the item database become item objects, as a whole catalogue through
 * SQLite.GetAllItems and one at a time through SQLite.Instance.GetItem. A test that needs a filled
 * database makes an ItemData and calls Start on it, then may damage rows with ItemData.Query, and
 * only then reads. ItemDatabase's static paths and connection strings join the two sides: an edit
 * reaches the reader through the file, so it must go to the file that the read opens. Logged
 * errors are part of the result and are compared through ItemData.Errors.
 */
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;

namespace Fallow.Game.Tests.items;

/// The catalogue read, single-item reads and the item reference record.
public class SQLiteTests
{
    [Fact]
    public void The_catalogue_lists_every_table_in_order_and_leaves_out_a_weapon_whose_ammunition_row_is_gone()
    {
        using var items = new ItemData();
        items.Start();

        var all = SQLite.GetAllItems(false);

        // Two weapon rows exist, but the second names ammunition that is gone, so only one
        // WeaponItem is expected. The sequence also fixes the order of the tables.
        Assert.Equal(new[] { "WeaponItem", "AmmoItem", "AmmoItem", "ArmorItem", "FoodItem", "GarbageItem", "SpecialItem" }, all.Select(i => i.GetType().Name));
        var pistol = Assert.IsType<WeaponItem>(all[0]);
        Assert.Equal(("Pistol", 8, 1), (pistol.Name, pistol.Ammo!.Count, pistol.Count));   // the weapon's count column (5) is not read
        Assert.Equal(1, all.OfType<ArmorItem>().Single().Count);                          // nor the armour's (7)
        Assert.Equal(ArmorFeature.TYPE.Slowdown, all.OfType<ArmorItem>().Single().Features!.Single().Type);
        // The icon size is stored as its column extent, then its row extent, alone or joined to a weapon.
        Assert.All(new[] { pistol.Ammo, all[1] }, a => Assert.Equal((2, 1), (a.IconSize.column, a.IconSize.row)));
        Assert.Equal("Soldier's ration", all.OfType<FoodItem>().Single().Name);
        // Leaving out the weapon without ammunition is not logged as an error.
        Assert.Empty(ItemData.Errors());
    }

    [Fact]
    public void A_missing_table_is_one_error_and_the_other_tables_are_still_listed()
    {
        using var items = new ItemData();
        items.Start();
        // The table is dropped from DatabasePath because fromTemp: true reads that file;
        // GetAllItems(false) reads DefaultDatabasePath.
        ItemData.Query(ItemDatabase.DatabasePath, "DROP TABLE \"FoodItem\"");

        var all = SQLite.GetAllItems(fromTemp: true);

        Assert.Contains("no such table: FoodItem", Assert.Single(ItemData.Errors()));
        // Seven items less the single food row.
        Assert.Equal(6, all.Count);
        Assert.Empty(all.OfType<FoodItem>());
    }

    [Fact]
    public void No_database_file_is_one_error_line_and_an_empty_catalogue_and_no_file_is_made()
    {
        using var items = new ItemData();
        // Start was not called, so there is no file to open.
        Assert.Empty(SQLite.GetAllItems(false));
        Assert.Single(ItemData.Errors());
        // SQLite creates a missing file when it is opened in its default mode, and that empty file
        // would later pass for a database.
        Assert.False(File.Exists(ItemDatabase.DefaultDatabasePath));
    }

    [Fact]
    public void The_catalogue_asked_for_before_the_database_is_ready_is_an_error_line_and_nothing_is_kept()
    {
        using var items = new ItemData();
        var database = new Engine.Scene.SceneObject("Item database").Add<ItemDatabase>();

        // No frame has run since the database component was added, so it cannot be ready yet.
        Assert.Empty(Inventory.AllItems);
        Assert.Equal("The item catalogue was asked for before the item database was ready", Assert.Single(ItemData.Errors()));

        Assert.True(items.Host.RunUntil(() => database.Ready, 1));
        // The early empty answer was not cached, or this would still be 0.
        Assert.Equal(7, Inventory.AllItems.Count);
        // Once ready, the catalogue is read once and the same list is handed out again.
        Assert.Same(Inventory.AllItems, Inventory.AllItems);
    }

    /// <summary>
    /// Each value lies just or far outside its type: 4294967296 is 2^32 and would wrap to 0 in an
    /// int, -2147483649 is one below int.MinValue, and 1e39 exceeds the largest float, about
    /// 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("GarbageItem", "WearType", "4294967296", "its WearType 4294967296 is outside the 32-bit range")]
    [InlineData("GarbageItem", "Id", "-2147483649", "its Id -2147483649 is outside the 32-bit range")]
    [InlineData("GarbageItem", "Weight", "1e39", "its Weight 1E+39 is outside the range of a 32-bit real")]
    public void A_cell_outside_its_columns_range_makes_that_catalogue_row_alone_unreadable(string table, string column, string value, string says)
    {
        using var items = new ItemData();
        items.Start();
        ItemData.Query(ItemDatabase.DefaultDatabasePath, $"UPDATE \"{table}\" SET \"{column}\" = {value}");
        // The id is read as a long because the Id case has just stored one that no int can hold.
        long row = (long)ItemData.Query(ItemDatabase.DefaultDatabasePath, $"SELECT \"Id\" FROM \"{table}\"")!;
        using var connection = new SqliteConnection(ItemDatabase.DefaultConnectionString);
        connection.Open();

        var all = SQLite.GetAllItems(false);
        // A reference holds an int id, so the row's id is clamped. In the Id case -2147483649
        // becomes -2147483648, which names no row; in the other cases the id is unchanged and the
        // damaged row itself is read.
        var one = SQLite.Instance.GetItem(connection, new SQLite.Item((int)Math.Clamp(row, int.MinValue, int.MaxValue), table, "{}"));

        Assert.Equal(new[] { "WeaponItem", "AmmoItem", "AmmoItem", "ArmorItem", "FoodItem", "SpecialItem" }, all.Select(i => i.GetType().Name));
        var errors = ItemData.Errors();
        Assert.StartsWith($"A row of {table} is skipped: row ", errors[0]);
        Assert.EndsWith(says, errors[0]);
        Assert.Null(one);
        // In the Id case the clamped reference finds no row, so the single read has no bad cell to
        // report and the case is left out here.
        if (column != "Id") Assert.Equal(errors[0], Assert.Single(errors.Skip(1)));   // the same row read alone: the same line
    }

    [Fact]
    public void In_a_saved_database_a_cell_outside_its_range_loses_that_holder_item_or_pickup_alone()
    {
        using var items = new ItemData();
        items.Start();
        var catalogue = SQLite.GetAllItems(false);
        // The garbage item stands between two good ones, so the test shows that reading goes on
        // after the bad row.
        var list = new List<BaseItem> { catalogue.OfType<FoodItem>().Single(), catalogue.OfType<GarbageItem>().Single(), catalogue.OfType<ArmorItem>().Single() };
        Assert.True(SQLite.Instance.UpdateBoxItems(new[] { KeyValuePair.Create(3, list) }));
        string temp = ItemDatabase.DatabasePath;
        // The highest id is the row just added for holder 3, so the catalogue's own garbage row
        // keeps its count.
        ItemData.Query(temp, "UPDATE \"GarbageItem\" SET \"Count\" = 4294967296 WHERE \"Id\" = (SELECT MAX(\"Id\") FROM \"GarbageItem\")");
        // Two pickups in the running game's database, one lying out of any range.
        ItemData.Query(temp, "INSERT INTO \"PickUpData\" VALUES (7, 1e39, 0, 0, 0, 0, 0, 1, '{\"Id\":1,\"Table\":\"FoodItem\",\"Data\":\"{}\"}', 'TestLevel1')");
        ItemData.Query(temp, "INSERT INTO \"PickUpData\" VALUES (8, 2, 0, 0, 0, 0, 0, 1, '{\"Id\":1,\"Table\":\"FoodItem\",\"Data\":\"{}\"}', 'TestLevel1')");

        // The holder is read before the pickups, which fixes the order of the two errors checked
        // below.
        Assert.Equal(new[] { "Soldier's ration", "Vest" }, SQLite.Instance.GetItems(3, false).Select(i => i.Name));
        Assert.Equal(8, Assert.Single(SQLite.Instance.GetPickUp("TestLevel1", false)).Id);

        var errors = ItemData.Errors();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("A row of GarbageItem is skipped: ", errors[0]);
        Assert.EndsWith("its Count 4294967296 is outside the 32-bit range", errors[0]);
        Assert.Equal("A pickup row of TestLevel1 is skipped: row 7: its PositionX 1E+39 is outside the range of a 32-bit real", errors[1]);
    }

    [Theory]
    [InlineData("WeaponItem", 1, "", "Pistol")]
    [InlineData("WeaponItem", 2, "", null)]              // its ammunition row is gone
    [InlineData("FoodItem", 1, "null", "Soldier's ration")]
    [InlineData("FoodItem", 9, "", null)]
    [InlineData("Mapping", 1, "", null)]                 // not an item table
    [InlineData("FoodItem\" WHERE 1; DROP TABLE \"FoodItem", 1, "", null)]
    public void GetItem_reads_the_row_a_reference_names_with_an_empty_map_for_no_data(string table, int id, string data, string? name)
    {
        using var items = new ItemData();
        items.Start();
        using var connection = new SqliteConnection(ItemDatabase.DefaultConnectionString);
        connection.Open();

        var item = SQLite.Instance.GetItem(connection, new SQLite.Item(id, table, data));

        Assert.Equal(name, item?.Name);
        // A found item has a property map even when its reference carries no data, so callers get
        // an empty map and not null.
        if (item is not null) Assert.Empty(item.Properties!);
        // Only a name that is no item table is an error; a missing row in a known table gives
        // null, and this test expects no line for it.
        if (table.StartsWith("Mapping") || table.Contains(';')) Assert.Equal("Unknown table: " + table, Assert.Single(ItemData.Errors()));
        // The table name that carries a second statement must be refused before it becomes SQL, so
        // the one food row is still there.
        Assert.Equal(1, ItemData.Count(ItemDatabase.DefaultDatabasePath, "FoodItem"));
    }

    [Fact]
    public void GetItem_gives_the_item_the_properties_stored_with_it()
    {
        using var items = new ItemData();
        items.Start();
        using var connection = new SqliteConnection(ItemDatabase.DefaultConnectionString);
        connection.Open();
        // Write makes the text form that GetItem parses back, so this covers both directions.
        string data = ItemPropertyMap.Write(new Dictionary<string, object?> { ["turned on"] = true });

        var item = SQLite.Instance.GetItem(connection, new SQLite.Item(1, "FoodItem", data))!;

        // The fallback is false, so true can only come from the stored data.
        Assert.True(item.GetPropertyOrDefault("turned on", false));
    }

    [Fact]
    public void A_reference_prints_compares_and_writes_its_JSON_by_row_and_table()
    {
        var food = new SQLite.Item(12, "FoodItem", "{}");
        Assert.Equal("Id: 12 Table: FoodItem", food.ToString());
        // Data takes no part in equality: two references to one row are equal whatever properties
        // they carry.
        Assert.Equal(food, new SQLite.Item(12, "FoodItem", "other"));
        // Equal references must have equal hash codes, even with null Data, or sets and
        // dictionaries would miss them.
        Assert.Equal(food.GetHashCode(), new SQLite.Item(12, "FoodItem", null).GetHashCode());
        Assert.NotEqual(food, new SQLite.Item(12, "AquaItem", "{}"));
        Assert.False(food.Equals(null));
        // Names and order matter here: pickup rows store their item reference as JSON of this
        // shape.
        Assert.Equal("{\"Id\":12,\"Table\":\"FoodItem\",\"Data\":\"{}\"}", JsonConvert.SerializeObject(food));
        Assert.Equal(food, JsonConvert.DeserializeObject<SQLite.Item>("{\"Id\":12,\"Table\":\"FoodItem\",\"Data\":\"{}\"}"));
    }
}
