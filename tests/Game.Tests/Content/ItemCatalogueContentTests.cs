/*
 * Checks the shipped item database for consistency between its rows and with the templates they
 * name. Each test makes its own ItemData, and ShippedCatalogue puts the packed file in place,
 * starts the item services and returns the rows as game objects. The tests then compare those
 * objects with each other, with raw table contents and with loadable templates. Two of them finish
 * by requiring that no error was recorded on the way.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Engine.UI;
using Fallow.Game.Tests.items;
using Newtonsoft.Json;

namespace Fallow.Game.Tests.Content;

/// The shipped item catalogue: the packed database built from assets/Data.sql, read as the game reads it.
public class ItemCatalogueContentTests
{
    const int HolderRows = 1001;

    /// <summary>
    /// The packed file is copied from the test output before Start, because the services must find
    /// it in place when they open the database.
    /// </summary>
    static List<BaseItem> ShippedCatalogue(ItemData items)
    {
        File.Copy(Path.Combine(AppContext.BaseDirectory, ItemDatabase.PackedName), items.PackedPath, overwrite: true);
        items.Start();
        return SQLite.GetAllItems(false);
    }

    [Fact]
    public void Every_weapon_holds_its_own_rounds_of_its_calibre_drawn_as_that_calibres_stack()
    {
        using var items = new ItemData();
        var all = ShippedCatalogue(items);
        var weapons = all.OfType<WeaponItem>().ToList();
        // A weapon whose AmmoId names no row would be missing from the catalogue.
        Assert.Equal(ItemData.Count(ItemDatabase.DefaultDatabasePath, "WeaponItem"), weapons.Count);
        // Rounds that a weapon points at are its own loaded ones; the ammo rows left over are the
        // stacks a player carries. The next check allows one stack per calibre, which lets
        // SingleOrDefault below find a single match without throwing.
        var stacks = all.OfType<AmmoItem>().Where(a => weapons.All(w => w.Ammo!.Id != a.Id)).ToList();
        Assert.Equal(stacks.Count, stacks.Select(s => s.Caliber).Distinct().Count());

        foreach (var weapon in weapons)
        {
            var ammo = weapon.Ammo;
            Assert.True(ammo is not null, weapon.Name + " holds no rounds of its calibre");
            Assert.Equal(weapon.Caliber, ammo!.Caliber);
            Assert.InRange(ammo.Count, 0, weapon.AmmoCount);
            // A weapon without a calibre must have capacity 0, and the range check above has then
            // already forced its round count to 0. It has no stack to look for.
            if (weapon.Caliber == CALIBER.None)
            {
                Assert.Equal(0, weapon.AmmoCount);
                continue;
            }
            var stack = stacks.SingleOrDefault(s => s.Caliber == weapon.Caliber);
            Assert.True(stack is not null, $"no stack of {weapon.Caliber} for {weapon.Name}");
            Assert.True(weapon.IsAmmoSupported(stack), $"{weapon.Name} can't load its calibre's stack");
        }
        // Pins known numbers: the pistol takes 8 rounds, comes with 8 loaded, and its calibre's
        // stack holds 16.
        var pistol = weapons.Single(w => w.Name!.Contains("<en>Pistol</en>"));
        Assert.Equal((8, 8, 16), (pistol.AmmoCount, pistol.Ammo!.Count, stacks.Single(s => s.Caliber == pistol.Caliber).Count));
    }

    [Fact]
    public void Every_stored_path_names_a_template_and_every_icon_carries_a_picture()
    {
        using var items = new ItemData();
        var all = ShippedCatalogue(items);
        var paths = new List<string?>();
        // The rounds inside the weapons are added to the list so that their icons and pickup paths
        // are checked as well.
        foreach (var item in all.Concat(all.OfType<WeaponItem>().Select(w => (BaseItem)w.Ammo!)))
        {
            paths.Add(item.PickUpPath);
            if (item is WeaponItem weapon) paths.Add(weapon.ModelPath);
            if (item is SpecialItem special) paths.Add(special.PrefabPath);
            Assert.False(string.IsNullOrEmpty(item.IconPath), item.Name + " has no icon");
            var icon = ObjectManager.Instance.GetPrefab(item.IconPath);
            Assert.True(icon != null, "no icon template " + item.IconPath);
            var image = icon!.Get<Image>();
            Assert.True(image != null && image.sprite != null, item.IconPath + " has no picture");
        }
        // An empty path is allowed here, unlike an empty icon path, which fails above. Distinct
        // looks up a shared template once.
        foreach (var path in paths.Where(p => !string.IsNullOrEmpty(p)).Distinct())
            Assert.True(ObjectManager.Instance.GetPrefab(path) != null, "no template " + path);
        Assert.Empty(ItemData.Errors());
    }

    [Fact]
    public void Holder_contents_and_pickups_name_existing_rows_and_features_and_infos_parse()
    {
        using var items = new ItemData();
        var all = ShippedCatalogue(items);
        foreach (var holder in new[] { 1, 2 }) Assert.NotEmpty(SQLite.Instance.GetItems(holder, true));

        var pickups = new List<SQLite.Item>();
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection(ItemDatabase.DefaultConnectionString))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT \"Item\" FROM \"PickUpData\" WHERE \"SceneName\" = 'TestLevel1'";
            // The reader is closed at the end of this statement, before the same connection is
            // used again to look up the items.
            using (var reader = command.ExecuteReader())
                while (reader.Read()) pickups.Add(JsonConvert.DeserializeObject<SQLite.Item>(reader.GetString(0))!);
            // ToList runs the lookups now, while the connection is open.
            var names = pickups.Select(p => SQLite.Instance.GetItem(connection, p)?.Name ?? "missing " + p).ToList();
            foreach (var wanted in new[] { "Pistol", "9x19 rounds", "Assault rifle", "5.45x39 rounds", "Shotgun", "12-gauge shells", "Canned meat", "Medkit", "Light vest" })
                Assert.Contains(names, n => n.Contains("<en>" + wanted + "</en>"));
        }

        // Reading the property is the check: text that can't be parsed either throws here or shows
        // among the errors asserted at the end.
        foreach (var special in all.OfType<SpecialItem>()) _ = special.Infos.features;
        Assert.Contains(all.OfType<ArmorItem>(), a => a.Features is { Count: 3 });
        Assert.Contains(all.OfType<SpecialItem>(), s => s.IsStackable);
        Assert.Contains(all, i => i.IsQuestItem);
        Assert.Empty(ItemData.Errors());
    }

    [Fact]
    public void Names_are_unique_in_each_table_apart_from_the_weapons_rounds()
    {
        using var items = new ItemData();
        var all = ShippedCatalogue(items);
        // Several weapons may carry rounds of the same name, so the rows that weapons point at are
        // left out of the comparison by id.
        var loaded = all.OfType<WeaponItem>().Select(w => w.Ammo!.Id).ToHashSet();
        // Rows from 1001 on are default holder contents beyond the catalogue (the player's loaded rifle).
        var rows = all.Where(i => (i is not AmmoItem a || !loaded.Contains(a.Id)) && i.Id < HolderRows);
        // Grouping by class means that a name may occur in two tables, but not twice in one.
        foreach (var table in rows.GroupBy(i => i.GetType().Name))
        {
            var twice = table.GroupBy(i => i.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
            Assert.True(twice.Count == 0, $"{table.Key} names twice: {string.Join(", ", twice)}");
        }
    }
}
