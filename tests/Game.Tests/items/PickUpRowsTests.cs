/*
 * Checks how a scene's pickups are stored in and read from the item database. Each test opens its
 * own ItemData, calls Start, and then works through SQLite.Instance: ReplacePickUp and
 * RemovePickUp write, GetPickUp reads. Results are also checked behind its back, by Rows, ItemRows
 * and ItemData.Query, which look at the database file at Temp. The rule under test is that pickup
 * rows and the item rows they own come and go together, or not at all when a store fails.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Microsoft.Data.Sqlite;

namespace Fallow.Game.Tests.items;

/// Pickups in the item database: a scene's rows, read, replaced as a whole, and the item rows they own.
public class PickUpRowsTests
{
    const string Level = "TestLevel1";
    /// <summary>
    /// Looked up afresh at each use, not kept in a field, so a test doesn't hold on to the instance
    /// of an earlier one.
    /// </summary>
    static SQLite Db => SQLite.Instance;
    static string Temp => ItemDatabase.DatabasePath;

    /// <summary>
    /// Tests change counts and attachments, so they work on a copy. An unknown name makes First
    /// throw.
    /// </summary>
    static BaseItem Catalogue(string name) => SQLite.GetAllItems(false).First(i => i.Name == name).Copy();

    /// <summary>
    /// The yaw is in degrees around the vertical axis and is turned into radians here; 90 gives a
    /// quaternion with Y and W both near 0.7071.
    /// </summary>
    static PickUpItem Lying(BaseItem item, Vector3 at, float yaw = 0)
    {
        var o = new SceneObject("Pickup " + item.Name);
        o.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180));
        var pickup = o.Add<PickUpItem>();
        pickup.Initialize(item);
        return pickup;
    }

    /// The scene's rows in the running game's database, each as its values after the id.
    static List<string> Rows(string scene)
    {
        // A separate read-only connection: the check can't change the data and doesn't depend on
        // the reading code under test.
        using var connection = new SqliteConnection(ItemDatabase.ConnectionTo(Temp, SqliteOpenMode.ReadOnly));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT * FROM \"PickUpData\" WHERE \"SceneName\" = @Scene ORDER BY \"Id\"";
        // The name goes in as a parameter because one test uses a scene name with quotes and SQL
        // in it.
        command.Parameters.AddWithValue("@Scene", scene);
        using var reader = command.ExecuteReader();
        // Columns 1 to 9 follow the table's order: position, rotation, item record, scene. Column
        // 0, the id, is left out, and the invariant culture keeps 1.5 from becoming "1,5" on some
        // machines.
        var rows = new List<string>();
        while (reader.Read()) rows.Add(string.Join("|", Enumerable.Range(1, 9).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        return rows;
    }

    /// <summary>
    /// Taken before and after an operation, these counts show item rows left behind or deleted by
    /// mistake.
    /// </summary>
    static (long Weapons, long Ammo, long Garbage, long Food) ItemRows()
        => (ItemData.Count(Temp, "WeaponItem"), ItemData.Count(Temp, "AmmoItem"), ItemData.Count(Temp, "GarbageItem"), ItemData.Count(Temp, "FoodItem"));

    [Fact]
    public void A_scene_reads_its_defaults_until_stored_and_once_stored_empty_it_gets_nothing()
    {
        using var items = new ItemData();
        items.Start();
        // The second argument picks the source: false reads the running game's data, true the
        // defaults.
        var row = Assert.Single(Db.GetPickUp(Level, false));
        Assert.Equal(("Soldier's ration", new Vector3(1, 0, 2), Quaternion.Identity, Level), (row.Item.Name!, row.Position, row.Rotation, row.Scene!));

        // Storing nothing still writes one row, with item id -1. It marks the scene as stored, so
        // that empty is not mistaken for never stored.
        Assert.True(Db.ReplacePickUp(Level, Array.Empty<PickUpItem>()));
        Assert.Equal(new[] { "0|0|0|0|0|0|0|{\"Id\":-1,\"Table\":\"{}\",\"Data\":null}|" + Level }, Rows(Level));
        Assert.Empty(Db.GetPickUp(Level, false));
        Assert.Single(Db.GetPickUp(Level, true));

        Assert.True(Db.ReplacePickUp(Level, new[] { Lying(Catalogue("Scrap"), new Vector3(2, 0.5f, 3)) }));
        Assert.Equal("Scrap", Assert.Single(Db.GetPickUp(Level, false)).Item.Name);   // the empty-scene row went

        // The file is overwritten with zero bytes, so a read of the defaults that went through it
        // could not find its row.
        File.WriteAllBytes(Temp, new byte[4096]);                  // the defaults never open the running game's file
        Assert.Single(Db.GetPickUp(Level, true));
        Assert.Empty(Items.Errors());
    }

    [Fact]
    public void A_weapon_pickup_is_three_rows_with_its_pose_and_properties_all_deleted_with_the_scene()
    {
        using var items = new ItemData();
        items.Start();
        var before = ItemRows();
        var pistol = (WeaponItem)Catalogue("Pistol");
        // The count and the scope are changed from the catalogue's pistol, so the reading back
        // below proves that both were stored with the pickup.
        pistol.Ammo!.Count = 5;
        pistol.Attachments!.Attach(Catalogue("Scope"));
        var scrap = Catalogue("Scrap");
        Assert.True(Db.ReplacePickUp("Yard", new[] { Lying(pistol, new Vector3(1.5f, 0.25f, -2), yaw: 90), Lying(scrap, new Vector3(0, 1, 0)) }));

        // The pistol accounts for a weapon row and an ammo row for its loaded rounds, the scrap
        // for one garbage row.
        Assert.Equal((before.Weapons + 1, before.Ammo + 1, before.Garbage + 1), (ItemRows().Weapons, ItemRows().Ammo, ItemRows().Garbage));
        var rows = Rows("Yard");
        Assert.Equal(2, rows.Count);
        // The rows just stored are taken to be those with the highest ids.
        long weaponRow = (long)ItemData.Query(Temp, "SELECT MAX(\"Id\") FROM \"WeaponItem\"")!;
        long ammoRow = (long)ItemData.Query(Temp, "SELECT MAX(\"Id\") FROM \"AmmoItem\"")!;
        Assert.Equal(ammoRow, ItemData.Query(Temp, "SELECT \"AmmoId\" FROM \"WeaponItem\" WHERE \"Id\" = @Id", ("@Id", weaponRow)));
        // The two long numbers are the sine and cosine of 45 degrees, half the yaw, as floats
        // widened to doubles.
        Assert.StartsWith($"1.5|0.25|-2|0|0.7071068286895752|0|0.7071068286895752|{{\"Id\":{weaponRow},\"Table\":\"WeaponItem\",\"Data\":\"", rows[0]);
        Assert.Contains("|{\"Id\":", rows[1]);
        // Data is JSON text inside a JSON record, hence the escaped quotes around its type name.
        Assert.Contains("\"Table\":\"GarbageItem\",\"Data\":\"{\\\"$type\\\":\\\"System.Collections.Generic.Dictionary", rows[1]);

        var back = Db.GetPickUp("Yard", false);
        var weapon = Assert.IsType<WeaponItem>(back[0].Item);
        Assert.Equal((5, "Scope"), (weapon.Ammo!.Count, Assert.Single(weapon.Attachments!.AttachedItems).Name));
        Assert.Equal(new Vector3(1.5f, 0.25f, -2), back[0].Position);
        Assert.Empty(back[1].Item.Properties!);

        Assert.True(Db.RemovePickUp("Yard"));
        Assert.Empty(Rows("Yard"));
        // Comparing all four counts shows that the ammo row went too, though only the weapon row
        // points to it.
        Assert.Equal(before, ItemRows());
        Assert.Empty(Items.Errors());
    }

    [Fact]
    public void Storing_a_scene_again_replaces_its_rows_and_a_store_that_fails_keeps_them()
    {
        using var items = new ItemData();
        items.Start();
        var lying = new[] { Lying(Catalogue("Pistol"), new Vector3(1, 0, 1)), Lying(Catalogue("Vest"), new Vector3(2, 0, 1)) };
        Assert.True(Db.ReplacePickUp(Level, lying));
        // Each store writes new item rows with new ids, so the ids are cut out before the two
        // results are compared.
        var rows = Rows(Level).Select(r => System.Text.RegularExpressions.Regex.Replace(r, "\"Id\":\\d+", "")).ToList();
        var itemRows = ItemRows();
        Assert.True(Db.ReplacePickUp(Level, lying));
        Assert.Equal(rows, Rows(Level).Select(r => System.Text.RegularExpressions.Regex.Replace(r, "\"Id\":\\d+", "")));
        // Equal counts mean the second store deleted the item rows of the first; otherwise they
        // would grow with each save.
        Assert.Equal(itemRows, ItemRows());

        var stored = Rows(Level);
        // The trigger aborts each insert into the pickup table, so a store fails partway and
        // whatever it has already changed must be undone.
        ItemData.Query(Temp, "CREATE TRIGGER \"Refuse\" BEFORE INSERT ON \"PickUpData\" BEGIN SELECT RAISE(ABORT, 'disk full'); END");
        Assert.False(Db.ReplacePickUp(Level, new[] { Lying(Catalogue("Scrap"), Vector3.Zero) }));
        // Even an empty store fails, because it has to insert its marker row.
        Assert.False(Db.ReplacePickUp(Level, Array.Empty<PickUpItem>()));
        // The ids are not cut out this time: after a failure the very same rows must still be
        // there.
        Assert.Equal(stored, Rows(Level));
        Assert.Equal(itemRows, ItemRows());
        Assert.All(Items.Errors(), e => Assert.StartsWith("The pickups of TestLevel1 were not stored: ", e));
        Assert.Equal(2, Items.Errors().Length);
    }

    [Fact]
    public void Faulty_rows_are_error_lines_the_others_still_come_and_scene_names_are_only_values()
    {
        using var items = new ItemData();
        items.Start();
        // A quote and a DROP statement in the name would break or alter any SQL that it was pasted
        // into.
        const string scene = "O'Hara\"; DROP TABLE PickUpData; --";
        const string hostile = "AmmoItem\"; DROP TABLE \"AmmoItem";
        // Four records: text that isn't JSON, a table name that doesn't exist, an id that isn't in
        // its table, and a good one last, to show that reading goes on after the faults.
        foreach (var record in new[] { "not a record", "{\"Id\":1,\"Table\":\"" + hostile.Replace("\"", "\\\"") + "\",\"Data\":\"{}\"}", "{\"Id\":77,\"Table\":\"FoodItem\",\"Data\":\"{}\"}", "{\"Id\":1,\"Table\":\"GarbageItem\",\"Data\":\"{}\"}" })
            ItemData.Query(Temp, "INSERT INTO \"PickUpData\" VALUES (NULL, 0, 0, 0, 0, 0, 0, 1, @Item, @Scene)", ("@Item", record), ("@Scene", scene));

        Assert.Equal("Scrap", Assert.Single(Db.GetPickUp(scene, false)).Item.Name);
        var errors = Items.Errors();
        Assert.Equal(3, errors.Length);
        Assert.StartsWith("The pickup row 1 of " + scene + " holds no item record", errors[0]);
        Assert.Equal("Unknown table: " + hostile, errors[1]);
        Assert.Equal("Can't find: Id: 77 Table: FoodItem", errors[2]);

        Assert.True(Db.RemovePickUp(scene));
        Assert.Empty(Rows(scene));
        Assert.Equal(0, ItemData.Count(Temp, "GarbageItem"));    // the row the good record owned went with it
        Assert.Equal(1, ItemData.Count(Temp, "FoodItem"));
        // The ammo table still exists with its two rows, so the SQL in the table name was never
        // run.
        Assert.Equal(2, ItemData.Count(Temp, "AmmoItem"));
    }
}
