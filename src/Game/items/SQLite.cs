using Fallow.Engine.Platform;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;

namespace Fallow.Game;

/// The single access point to the item database files: the catalogue, the holders' contents, the pickups and the
/// catalogue refresh. It keeps nothing between calls: every operation opens its own connection, uses one command
/// and leaves nothing open. Errors of the database are caught in each operation and written as error lines.
/// Table names in statements come only from the fixed list of item kinds, quoted; every value is a parameter.
public sealed partial class SQLite
{
    /// The one access point.
    public static SQLite Instance { get; } = new();

    SQLite() { }

    /// The row readers by table name; the table name of an item kind is its class name.
    static readonly Dictionary<string, ItemFactory> itemFactory = new(StringComparer.Ordinal)
    {
        ["AmmoItem"] = new MakeAmmo(),
        ["AntiradinItem"] = new MakeAntiradin(),
        ["AquaItem"] = new MakeAqua(),
        ["FoodItem"] = new MakeFood(),
        ["ArmorItem"] = new MakeArmor(),
        ["BatteryItem"] = new MakeBattery(),
        ["DrugItem"] = new MakeDrug(),
        ["EnergyItem"] = new MakeEnergy(),
        ["GarbageItem"] = new MakeGarbage(),
        ["SpecialItem"] = new SpecialItemFactory(),
        ["WeaponItem"] = new MakeWeapon(),
    };

    /// Every table the game reads, with the columns its readers take by position: the item tables in the order
    /// the catalogue lists them, then the holders' contents and the pickups. The one list of tables.
    internal static readonly (string Name, int Columns)[] Tables =
    {
        ("WeaponItem", 21), ("AmmoItem", 13), ("AntiradinItem", 14), ("AquaItem", 15), ("ArmorItem", 14), ("BatteryItem", 14),
        ("DrugItem", 14), ("EnergyItem", 14), ("FoodItem", 15), ("GarbageItem", 12), ("SpecialItem", 14), ("SceneData", 3), ("PickUpData", 10),
    };

    /// The item tables in the order the catalogue lists them.
    static readonly string[] catalogueTables = Tables.Select(t => t.Name).Where(itemFactory.ContainsKey).ToArray();

    const string WeaponTable = "WeaponItem";
    const string AmmoTable = "AmmoItem";

    /// Whether the name is one of the item tables; nothing else is ever put into a statement as a table.
    public static bool IsItemTable(string? table) => table is not null && itemFactory.ContainsKey(table);

    /// Every row of every item table, tables in catalogue order, rows as the database gives them: the running
    /// game's database when fromTemp, else the default database. A weapon is listed only with its ammunition row.
    /// A table that can't be read is one error line; the other tables are still listed.
    public static List<BaseItem> GetAllItems(bool fromTemp)
    {
        var list = new List<BaseItem>();
        try
        {
            using var connection = Open(fromTemp ? ItemDatabase.ConnectionString : ItemDatabase.DefaultConnectionString);
            // One snapshot of the file for all tables; nothing is written, so it is never committed.
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            foreach (var table in catalogueTables)
            {
                command.CommandText = Cmd.GetAllFromTable(table);
                try
                {
                    var factory = itemFactory[table];
                    using var reader = command.ExecuteReader();
                    while (reader.Read())
                        if (MakeRow(factory, reader, table) is { } item) list.Add(item);
                }
                catch (Exception e) when (IsDataFault(e)) { Log.Error(e.Message); }
            }
        }
        catch (Exception e) when (IsDataFault(e)) { Log.Error(e.Message); }
        return list;
    }

    /// The faults of stored data that every operation on the files handles itself, readers and writers alike: an
    /// error of the database, a stored JSON text that can't be read, a row with a cell outside its column's range.
    /// Anything else is a fault of the program and reaches the caller.
    static bool IsDataFault(Exception e) => e is SqliteException or JsonException or UnreadableRowException;

    /// The item of the reader's current row; none, with an error line naming the table, when one of its cells
    /// is outside the range its column is read in. The other rows are read as usual.
    static BaseItem? MakeRow(ItemFactory factory, SqliteDataReader reader, string table)
    {
        try { return factory.MakeItem(reader, table); }
        catch (UnreadableRowException e)
        {
            Log.Error($"A row of {table} is skipped: {e.Message}");
            return null;
        }
    }

    /// Why the database file can't serve as the running game's or a slot's database: it does not open, fails the
    /// database's own quick check, or a table the game reads is missing or short of columns. None when it is sound.
    /// It only reads: opened read-write (the running game's), the database first rolls back a write that broke off,
    /// as any use would; opened read-only (a slot's), the file stays exactly as it is.
    public static string? CheckFile(string connectionString)
    {
        try
        {
            using var connection = Open(connectionString);
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            string result = Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
            if (result != "ok") return "it fails the database's check: " + result;
            foreach (var (table, columns) in Tables)
            {
                command.CommandText = Cmd.GetNoRows(table);
                using var reader = command.ExecuteReader();
                if (reader.FieldCount < columns) return $"its table {table} has {reader.FieldCount} columns, not {columns}";
            }
            return null;
        }
        catch (Exception e) when (IsDataFault(e)) { return e.Message; }
    }

    /// The item the reference names, read on the caller's open connection (inside the caller's transaction when it
    /// has one), with the reference's properties; null when there is no such row or the table is not an item table.
    public BaseItem? GetItem(SqliteConnection connection, Item item, SqliteTransaction? transaction = null)
    {
        if (!IsItemTable(item.Table))
        {
            Log.Error("Unknown table: " + item.Table);
            return null;
        }
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        var built = ReadItem(command, item, out bool found);
        if (built is null)
        {
            if (found) return null;   // its row can't be read: said already
            if (!string.IsNullOrEmpty(item.Data)) Log.Error("Error getting item properties");
            return null;
        }
        ApplyProperties(built, item.Data);
        return built;
    }

    // The row a reference to an item table names, built by its reader; null when there is none (found false) or
    // it can't be read (found true, an error line). A database error is one error line and ends the reading.
    static BaseItem? ReadItem(SqliteCommand command, Item item, out bool found)
    {
        string table = item.Table!;
        command.Parameters.Clear();
        command.CommandText = table == WeaponTable ? Cmd.GetWeapon : Cmd.GetItem(table);
        command.Parameters.AddWithValue(Cmd.RowId, item.Id);
        BaseItem? built = null;
        found = false;
        try
        {
            var factory = itemFactory[table];
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                found = true;
                built = MakeRow(factory, reader, table);
            }
        }
        catch (Exception e) when (IsDataFault(e)) { Log.Error(e.Message); }
        finally { command.Parameters.Clear(); }
        return built;
    }

    // The stored property map (written with type names) becomes the item's; no text, or "null", leaves the empty
    // map of the kind's constructor. A map that can't be read is an error line and leaves the empty map too.
    static void ApplyProperties(BaseItem item, string? data)
    {
        if (string.IsNullOrWhiteSpace(data) || data.Trim() == "null") return;
        item.Properties = ItemPropertyMap.Read(data);
    }

    /// Runs the writes on one command in one transaction of the file, committed only when they all succeeded:
    /// a failure leaves the file as it was.
    static void WriteInTransaction(string connectionString, Action<SqliteCommand> writes)
    {
        using var connection = Open(connectionString);
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        writes(command);
        transaction.Commit();
    }

    /// A new connection to the file the connection string names, opened.
    static SqliteConnection Open(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        try { connection.Open(); }
        catch { connection.Dispose(); throw; }
        return connection;
    }
}
