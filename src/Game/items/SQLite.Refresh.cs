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

    /// Reads a weapon row alone for the catalogue by name.
    static readonly ItemFactory weaponAlone = new MakeWeaponAlone();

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
        catch (Exception e) when (IsDataFault(e))
        {
            Log.Error("The running game's items were not refreshed from the catalogue: " + e.Message);
            return false;
        }
    }

    // The first readable default-database row of each name, in catalogue table order with the weapons moved
    // last (read alone, without their ammunition).
    static List<(string Name, BaseItem Item)> ReadCatalogueByName()
    {
        var list = new List<(string, BaseItem)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var connection = Open(ItemDatabase.DefaultConnectionString);
            using var command = connection.CreateCommand();
            foreach (var table in catalogueTables.Where(t => t != WeaponTable).Append(WeaponTable))
            {
                command.CommandText = Cmd.GetRows(table);
                var factory = table == WeaponTable ? weaponAlone : itemFactory[table];
                try
                {
                    using var reader = command.ExecuteReader();
                    while (reader.Read())
                    {
                        if (reader.IsDBNull(1)) continue;
                        string name = reader.GetString(1);
                        if (names.Contains(name) || MakeRow(factory, reader, table) is not { } item) continue;
                        names.Add(name);
                        list.Add((name, item));
                    }
                }
                catch (Exception e) when (IsDataFault(e)) { Log.Error(e.Message); }
            }
        }
        catch (Exception e) when (IsDataFault(e)) { Log.Error(e.Message); }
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
