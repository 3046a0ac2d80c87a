using Fallow.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Fallow.Game;

public sealed partial class SQLite
{
    /// The kinds' own columns a catalogue refresh copies, after the common ones and before the wear type. Counts,
    /// wear states, slots, calibres and the weapons' ammunition rows are never touched.
    static readonly Dictionary<string, string[]> refreshedColumns = new(StringComparer.Ordinal)
    {
        ["AmmoItem"] = Array.Empty<string>(),
        ["AntiradinItem"] = new[] { "Antiradin" },
        ["AquaItem"] = new[] { "HealPower", "Calories" },
        ["ArmorItem"] = new[] { "Strength", "Features" },
        ["BatteryItem"] = new[] { "Capacity" },
        ["DrugItem"] = new[] { "HealPower" },
        ["EnergyItem"] = new[] { "Energy" },
        ["FoodItem"] = new[] { "HealPower", "Calories" },
        ["GarbageItem"] = Array.Empty<string>(),
        ["WeaponItem"] = new[] { "ModelPath", "AmmoCount", "Accuracy", "Comfort", "Damage", "FireRate" },
        // Special items take their feature text and device template too; their wear type is left as it is.
        ["SpecialItem"] = new[] { "Info", "PrefabPath" },
    };

    static readonly string[] commonRefreshed = { "Description", "Weight", "Price", "IconColumn", "IconRow", "IconPath", "PickUpPath" };

    /// The item tables read into the catalogue by name; weapons are read last, without their ammunition.
    static readonly string[] refreshTables =
        { "AmmoItem", "AntiradinItem", "AquaItem", "ArmorItem", "BatteryItem", "DrugItem", "EnergyItem", "FoodItem", "GarbageItem", "SpecialItem" };

    /// Copies the default database's catalogue values onto every row of the running game's database with the same
    /// item name and kind: the first row of a name counts, across all kinds. Counts, wear states and slots stay.
    /// All or nothing: after any database error the running game's database is left as it was; false then.
    public bool UpdateSave()
    {
        var catalogue = ReadCatalogueByName();
        try
        {
            WriteInTransaction(ItemDatabase.ConnectionString, command =>
            {
                foreach (var (name, item) in catalogue)
                {
                    if (!UpdateItem(name, item, out var text, out var parameters)) continue;
                    command.CommandText = text;
                    command.Parameters.AddRange(parameters);
                    command.ExecuteNonQuery();
                    command.Parameters.Clear();
                }
            });
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error("The running game's items were not refreshed from the catalogue: " + e.Message);
            return false;
        }
    }

    // The first default-database row of each name, in table order with the weapons last.
    static List<(string Name, BaseItem Item)> ReadCatalogueByName()
    {
        var list = new List<(string, BaseItem)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var connection = Open(ItemDatabase.DefaultConnectionString);
            using var command = connection.CreateCommand();
            foreach (var table in refreshTables.Append(WeaponTable))
            {
                command.CommandText = "SELECT * FROM \"" + table + "\"";
                try
                {
                    using var reader = command.ExecuteReader();
                    while (reader.Read())
                    {
                        if (reader.IsDBNull(1)) continue;
                        string name = reader.GetString(1);
                        if (!names.Add(name)) continue;
                        list.Add((name, table == WeaponTable ? MakeWeapon.Weapon(reader, table, null) : itemFactory[table].MakeItem(reader, table)));
                    }
                }
                catch (SqliteException e) { Log.Error(e.Message); }
            }
        }
        catch (SqliteException e) { Log.Error(e.Message); }
        return list;
    }

    /// The refresh statement of the item's kind for rows named `name`, with the item's values as parameters;
    /// false (no text, no parameters) for a class that is not an item kind.
    public bool UpdateItem(string name, BaseItem item, out string cmdText, out SqliteParameter[] parameters)
    {
        string table = item.GetType().Name;
        if (!refreshedColumns.TryGetValue(table, out var own))
        {
            cmdText = "";
            parameters = Array.Empty<SqliteParameter>();
            return false;
        }
        var columns = commonRefreshed.Concat(own);
        if (table != "SpecialItem") columns = columns.Append("WearType");
        var set = columns.ToArray();
        var values = item.GetParameters().ToDictionary(p => p.ParameterName, StringComparer.Ordinal);
        cmdText = "UPDATE \"" + table + "\" SET " + string.Join(",", set.Select(c => $"\"{c}\" = @{c}")) + " WHERE \"Name\" = @Name";
        parameters = set.Select(c => values["@" + c]).Append(new SqliteParameter("@Name", name)).ToArray();
        return true;
    }

    /// Called by the scene loader after each scene load, before the scene's pickups are placed; nothing to do.
    public void UpdateSaveData(string sceneName) { }
}
