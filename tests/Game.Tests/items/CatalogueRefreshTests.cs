/*
 * Checks that UpdateSave carries changed catalogue values into rows a running game has already
 * saved. SaveThenChange does the common work: it starts the databases, saves four items under
 * holder 3, then puts a changed catalogue in place of the default database while the running one
 * keeps its old rows. Each refresh test then calls UpdateSave and reads the running file directly
 * through Cell or through SQLite. Rows are matched by item name, so what happens to renamed and
 * shared names is part of what is tested.
 */
namespace Fallow.Game.Tests.items;

/// Refreshing the running game's items from a changed catalogue, by item name.
public class CatalogueRefreshTests
{
    static string Temp => ItemDatabase.DatabasePath;

    /// <summary>
    /// Reads one value straight from the running database file, past the game's item classes, so a
    /// test sees what was really stored.
    /// </summary>
    static object? Cell(string table, string column, int id) => ItemData.Query(Temp, $"SELECT \"{column}\" FROM \"{table}\" WHERE \"Id\" = {id}");

    // Writes the catalogue's pistol (with 3 rounds, in slot 1), its scope, ration and scrap as holder 3 and
    // answers the rows they got, then packs the changed catalogue into the default database.
    static Dictionary<string, int> SaveThenChange(ItemData items, Func<string, string> change)
    {
        // The databases must exist before items can be read or saved, so this comes first.
        items.Start();
        var all = SQLite.GetAllItems(false);
        var pistol = (WeaponItem)all.OfType<WeaponItem>().Single().Copy();
        pistol.Ammo!.Count = 3;
        pistol.currentSlot = 1;
        var list = new List<BaseItem> { pistol, all.OfType<SpecialItem>().Single().Copy(), all.OfType<FoodItem>().Single().Copy(), all.OfType<GarbageItem>().Single().Copy() };
        Assert.True(SQLite.Instance.UpdateBoxItems(new[] { KeyValuePair.Create(3, list) }));
        // The rows were added last, so the highest Id in each table is the one just saved. The
        // AmmoItem row is the one for the pistol's loaded rounds.
        var rows = new Dictionary<string, int>();
        foreach (var (table, id) in new[] { "WeaponItem", "SpecialItem", "FoodItem", "GarbageItem", "AmmoItem" }
                     .Select(t => (t, Convert.ToInt32(ItemData.Query(Temp, $"SELECT MAX(\"Id\") FROM \"{t}\"")))))
            rows[table] = id;
        // The change is an edit of the SQL text. A fragment that matches nothing leaves the
        // catalogue as it was without any error, so the fragments in the tests must follow the
        // rows' text exactly.
        items.Pack(ItemData.Schema + change(ItemData.Rows));
        Assert.True(File.Exists(items.PackedPath));
        // Only the default database is replaced; the running one keeps the old values until
        // UpdateSave.
        File.Copy(items.PackedPath, ItemDatabase.DefaultDatabasePath, overwrite: true);
        return rows;
    }

    [Fact]
    public void Saved_rows_take_the_new_catalogue_values_by_name_and_keep_their_own()
    {
        using var items = new ItemData();
        // Pistol and ration keep their names, so their saved rows find a partner. Scrap is renamed
        // to Junk, which leaves its saved row without one.
        var rows = SaveThenChange(items, sql => sql
            .Replace("'Pistol', 'old', 0.9, 300, 2, 2", "'Pistol', 'new', 1.1, 350, 3, 2")
            .Replace("Weapons/Pistol.object', 5, 1, 8, 70, 80, 25, 300", "Weapons/Revolver.object', 5, 1, 12, 71, 81, 26, 301")
            .Replace("'Soldier''s ration', 'old', 0.6", "'Soldier''s ration', 'new', 0.7")
            .Replace("'attachment slot=1', 'assets/Resources/Devices/Scope.object'", "'attachment slot=2', 'assets/Resources/Devices/Silencer.object'")
            .Replace("'Scrap', 'old'", "'Junk', 'new'"));

        Assert.True(SQLite.Instance.UpdateSave());

        // The pistol was first in the saved list, hence index 0.
        var pistol = Assert.IsType<WeaponItem>(SQLite.Instance.GetItems(3, false)[0]);
        Assert.Equal(("new", 1.1f, 350f, 3, "assets/Resources/Weapons/Revolver.object", 12, 71f, 81f, 26f, 301f),
            (pistol.Description, pistol.Weight, pistol.Price, pistol.IconSize.column, pistol.ModelPath, pistol.AmmoCount, pistol.Accuracy, pistol.Comfort, pistol.Damage, pistol.FireRate));
        // Its calibre, loaded rounds, ammunition row and slot stay.
        Assert.Equal((CALIBER._9х19, 3, 1), (pistol.Caliber, pistol.Ammo!.Count, pistol.currentSlot));
        // AmmoCount went from 8 to 12 in the catalogue while the 3 loaded rounds stayed. The link
        // must still point to the same ammunition row, not to a catalogue one.
        Assert.Equal((long)rows["AmmoItem"], ItemData.Query(Temp, $"SELECT \"AmmoId\" FROM \"WeaponItem\" WHERE \"Id\" = {rows["WeaponItem"]}"));
        // A name with an apostrophe is refreshed like any other.
        Assert.Equal((0.7f, "new"), ((float)(double)Cell("FoodItem", "Weight", rows["FoodItem"])!, (string)Cell("FoodItem", "Description", rows["FoodItem"])!));
        // Special items take their features and device too.
        Assert.Equal(("attachment slot=2", "assets/Resources/Devices/Silencer.object"),
            ((string)Cell("SpecialItem", "Info", rows["SpecialItem"])!, (string)Cell("SpecialItem", "PrefabPath", rows["SpecialItem"])!));
        // A name the catalogue no longer has keeps its old values.
        Assert.Equal(("Scrap", "old"), ((string)Cell("GarbageItem", "Name", rows["GarbageItem"])!, (string)Cell("GarbageItem", "Description", rows["GarbageItem"])!));
        Assert.Empty(ItemData.Errors());
    }

    [Fact]
    public void The_first_row_of_a_name_counts_across_kinds_and_refreshes_only_its_own_kind()
    {
        using var items = new ItemData();
        // The new catalogue has Scrap twice, as garbage described 'new' and as ammunition. Had the
        // garbage row been used, the saved scrap would read 'new' below.
        var rows = SaveThenChange(items, sql => sql
            .Replace("INSERT INTO \"GarbageItem\" VALUES (1, 'Scrap', 'old', 1,", "INSERT INTO \"GarbageItem\" VALUES (1, 'Scrap', 'new', 1,")
            + "\nINSERT INTO \"AmmoItem\" VALUES (3, 'Scrap', 'ammo', 9, 9, 1, 1, '', '', 1, 1, 0, 0);");

        Assert.True(SQLite.Instance.UpdateSave());

        // Ammunition is read before garbage, so the name belongs to the ammunition row and garbage keeps its values.
        Assert.Equal("old", Cell("GarbageItem", "Description", rows["GarbageItem"]));
    }

    [Fact]
    public void A_failing_refresh_statement_leaves_the_running_game_as_it_was()
    {
        using var items = new ItemData();
        var rows = SaveThenChange(items, sql => sql.Replace("'old'", "'new'"));
        // Without this column the statement for special items fails when it runs, which makes the
        // refresh break partway.
        ItemData.Query(Temp, "ALTER TABLE \"SpecialItem\" DROP COLUMN \"PrefabPath\"");
        // Taken after the column is dropped, since that changes the file as well.
        string before = ItemData.Md5Of(Temp);

        Assert.False(SQLite.Instance.UpdateSave());

        // Equal hashes of the whole file mean that no part of the refresh was kept. The food row
        // still says 'old', whichever statements ran before the failing one.
        Assert.Equal(before, ItemData.Md5Of(Temp));
        Assert.Equal("old", Cell("FoodItem", "Description", rows["FoodItem"]));
        Assert.StartsWith("The running game's items were not refreshed", Assert.Single(ItemData.Errors()));
    }

    [Fact]
    public void Only_the_item_kinds_have_a_refresh_statement_and_the_scene_hook_changes_nothing()
    {
        using var items = new ItemData();
        items.Start();
        Assert.True(SQLite.Instance.UpdateItem("Ration", SQLite.GetAllItems(false).OfType<FoodItem>().Single(), out var text, out var parameters));
        // The statement sets catalogue values and leaves out the slot, so a refresh does not move
        // a saved item. Name serves as the key and is not set.
        Assert.Equal("UPDATE \"FoodItem\" SET \"Description\" = @Description,\"Weight\" = @Weight,\"Price\" = @Price,\"IconColumn\" = @IconColumn,"
            + "\"IconRow\" = @IconRow,\"IconPath\" = @IconPath,\"PickUpPath\" = @PickUpPath,\"HealPower\" = @HealPower,\"Calories\" = @Calories,"
            + "\"WearType\" = @WearType WHERE \"Name\" = @Name", text);
        // The key parameter comes last and holds the name passed in, "Ration", not the item's own
        // name, "Soldier's ration".
        Assert.Equal(("@Name", "Ration"), (parameters[^1].ParameterName, (string)parameters[^1].Value!));

        // OtherKind derives from GarbageItem and is still refused, so the statement is chosen by
        // exact type. The outputs are then an empty text and an empty array, not null.
        Assert.False(SQLite.Instance.UpdateItem("x", new OtherKind(), out text, out parameters));
        Assert.Equal(("", 0), (text, parameters.Length));

        string before = ItemData.Md5Of(Temp);
        SQLite.Instance.UpdateSaveData("TestLevel1");
        Assert.Equal(before, ItemData.Md5Of(Temp));
    }

    sealed class OtherKind : GarbageItem { }
}
