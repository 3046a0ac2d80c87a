using Fallow.Engine.Platform;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game;

public sealed partial class SQLite
{
    /// The holder's contents: from the default database when useDefault, else from the running game's database
    /// when it has a contents row for the holder (even an empty one), else from the default database. Each item is
    /// a new object with the properties it was stored with; a weapon comes with its loaded ammunition. Never null.
    public List<BaseItem> GetItems(int id, bool useDefault)
    {
        var items = new List<BaseItem>();
        var source = ReadFrom(useDefault, Cmd.HasBoxItems, Cmd.BoxId, id, $"the saved contents of holder {id}");
        try
        {
            using var connection = Open(source);
            using var command = connection.CreateCommand();
            foreach (var reference in References(command, id))
            {
                var item = Resolve(command, reference);
                if (item is not null) items.Add(item);
            }
        }
        catch (Exception e) when (IsDataFault(e)) { Log.Error(e.Message); }
        return items;
    }

    // The connection string to read from: the default database when useDefault, else the running game's when the
    // existence query finds its rows (saved rows count even when empty), else the default one. When the running
    // game's database can't be asked (missing or damaged), an error line naming what was looked for, and the
    // default database: what the game starts with, rather than nothing.
    static string ReadFrom(bool useDefault, string exists, string parameter, object value, string what)
    {
        if (useDefault) return ItemDatabase.DefaultConnectionString;
        try
        {
            using var connection = Open(ItemDatabase.ConnectionString);
            using var command = connection.CreateCommand();
            command.CommandText = exists;
            command.Parameters.AddWithValue(parameter, value);
            return Convert.ToInt64(command.ExecuteScalar()) != 0 ? ItemDatabase.ConnectionString : ItemDatabase.DefaultConnectionString;
        }
        catch (Exception e) when (IsDataFault(e))
        {
            Log.Error($"Can't read {what} from the running game's item database, reading the default ones: {e.Message}");
            return ItemDatabase.DefaultConnectionString;
        }
    }

    // The references of the holder's contents row; none when there is no row, its text is empty or it is not a
    // list of references (an error line). The list is read reference by reference: one that does not read (an
    // id beyond 32 bits) is one error line and the others still load.
    static List<Item> References(SqliteCommand command, int holder)
    {
        command.Parameters.Clear();
        command.CommandText = Cmd.GetBoxItems;
        command.Parameters.AddWithValue(Cmd.BoxId, holder);
        string text = command.ExecuteScalar() as string ?? "";
        command.Parameters.Clear();
        var references = new List<Item>();
        if (text.Length == 0) return references;
        JArray list;
        try { list = JArray.Parse(text); }
        catch (JsonException e)
        {
            Log.Error($"The contents of holder {holder} are not a list of item references, skipped: {e.Message}");
            return references;
        }
        foreach (var entry in list)
        {
            try
            {
                if (entry.ToObject<Item?>() is { } reference) references.Add(reference);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or OverflowException or FormatException)
            {
                Log.Error($"A reference in the contents of holder {holder} is skipped ({entry.ToString(Formatting.None)}): {e.Message}");
            }
        }
        return references;
    }

    /// Replaces, in the running game's database, each listed holder's contents with the items given, in list
    /// order (a holder listed twice keeps the later list). The rows a holder owned are deleted with its old
    /// contents. All or nothing: after any database error nothing of the call is kept; false then.
    public bool UpdateBoxItems(IEnumerable<KeyValuePair<int, List<BaseItem>>> box)
    {
        try
        {
            WriteInTransaction(ItemDatabase.ConnectionString, command =>
            {
                foreach (var (holder, items) in box)
                {
                    DeleteOwnedRows(command, holder);
                    WriteContents(command, holder, items.Count == 0 ? "" : InsertRows(command, items));
                }
            });
            return true;
        }
        catch (Exception e) when (IsDataFault(e))
        {
            Log.Error("The holders' contents were not written: " + e.Message);
            return false;
        }
    }

    // Deletes the rows the holder's present references name, and for a weapon its ammunition row too.
    static void DeleteOwnedRows(SqliteCommand command, int holder)
    {
        foreach (var reference in References(command, holder)) DeleteItemRow(command, reference);
    }

    // Deletes the row the reference names, and for a weapon its ammunition row too; a reference to a table that
    // is not an item table is an error line and deletes nothing.
    static void DeleteItemRow(SqliteCommand command, Item reference)
    {
        if (!IsItemTable(reference.Table))
        {
            Log.Error("Unknown table: " + reference.Table);
            return;
        }
        if (reference.Table == WeaponTable)
        {
            command.CommandText = Cmd.GetWeaponAmmoId;
            command.Parameters.AddWithValue(Cmd.RowId, reference.Id);
            object? ammo = command.ExecuteScalar();
            command.Parameters.Clear();
            Run(command, Cmd.DeleteItem(AmmoTable), (Cmd.RowId, ammo is null or DBNull ? 0 : Convert.ToInt64(ammo)));
        }
        Run(command, Cmd.DeleteItem(reference.Table!), (Cmd.RowId, reference.Id));
    }

    // Inserts a row for each item (a weapon's ammunition row first) and gives the list of references as JSON.
    static string InsertRows(SqliteCommand command, List<BaseItem> items)
    {
        var references = new List<Item>(items.Count);
        foreach (var item in items)
        {
            var reference = InsertItemRow(command, item);
            if (reference is not null) references.Add(reference);
        }
        return JsonConvert.SerializeObject(references);
    }

    // Inserts the item's row (a weapon's ammunition row first) and gives the reference to it; none, with an error
    // line, for an item whose kind has no table.
    static Item? InsertItemRow(SqliteCommand command, BaseItem item)
    {
        string table = item.GetType().Name;
        if (!IsItemTable(table))
        {
            Log.Error("Unknown table: " + table);
            return null;
        }
        long row;
        if (item is WeaponItem weapon)
        {
            // A weapon is only read back joined with its ammunition row, so one without rounds gets an empty row.
            var ammo = weapon.Ammo ?? new AmmoItem(AmmoTable, 0, null, null, 0, 0, ItemSize.Zero, null, null, 0, weapon.Caliber, WearTypes.None, WearState.None);
            long ammoRow = Insert(command, AmmoTable, ammo);
            command.Parameters.AddRange(weapon.GetParameters());
            command.Parameters.AddWithValue("@AmmoId", ammoRow);
            row = InsertPrepared(command, table, weapon);
        }
        else row = Insert(command, table, item);
        return new Item((int)row, table, ItemPropertyMap.Write(item.Properties));
    }

    // The item a stored reference names, with its stored properties; none, with an error line, for a reference to
    // a table that is not an item table or to a row that is not there.
    static BaseItem? Resolve(SqliteCommand command, Item reference)
    {
        if (!IsItemTable(reference.Table))
        {
            Log.Error("Unknown table: " + reference.Table);
            return null;
        }
        var item = ReadItem(command, reference, out bool found);
        if (item is null)
        {
            if (!found) Log.Error("Can't find: " + reference);
            return null;
        }
        ApplyProperties(item, reference.Data);
        return item;
    }

    static long Insert(SqliteCommand command, string table, BaseItem item)
    {
        command.Parameters.AddRange(item.GetParameters());
        return InsertPrepared(command, table, item);
    }

    // Runs the insert with the parameters already added and answers the new row's id.
    static long InsertPrepared(SqliteCommand command, string table, BaseItem item)
    {
        command.CommandText = Cmd.InsertItem(table, item);
        command.ExecuteNonQuery();
        command.Parameters.Clear();
        command.CommandText = Cmd.LastInsertRowId;
        return Convert.ToInt64(command.ExecuteScalar());
    }

    // Writes the holder's one contents row, adding it when the holder has none.
    static void WriteContents(SqliteCommand command, int holder, string contents)
    {
        command.Parameters.Clear();
        command.CommandText = Cmd.CountBoxItems;
        command.Parameters.AddWithValue(Cmd.BoxId, holder);
        bool exists = Convert.ToInt64(command.ExecuteScalar()) >= 1;
        command.Parameters.Clear();
        if (exists) Run(command, Cmd.UpdateBoxItems, ("@Item", contents), (Cmd.BoxId, holder));
        else Run(command, Cmd.InsertBoxItems, ("@Id", DBNull.Value), (Cmd.BoxId, holder), ("@Item", contents));
    }

    static void Run(SqliteCommand command, string text, params (string Name, object Value)[] parameters)
    {
        command.CommandText = text;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
        command.Parameters.Clear();
    }

    /// Empties the holder contents and the pickups of the database the connection string names, in one
    /// transaction; the item rows they named stay unreferenced. False (nothing deleted) after a database error.
    public bool ClearSavedData(string connectionString)
    {
        try
        {
            WriteInTransaction(connectionString, command =>
            {
                Run(command, "DELETE FROM \"SceneData\"");
                Run(command, "DELETE FROM \"PickUpData\"");
            });
            return true;
        }
        catch (Exception e) when (IsDataFault(e))
        {
            Log.Error("The saved holder contents and pickups were not cleared: " + e.Message);
            return false;
        }
    }
}
