using Fallow.Engine.Platform;
using Microsoft.Data.Sqlite;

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

    /// The item tables in the order the catalogue lists them.
    static readonly string[] catalogueTables =
        { "WeaponItem", "AmmoItem", "AntiradinItem", "AquaItem", "ArmorItem", "BatteryItem", "DrugItem", "EnergyItem", "FoodItem", "GarbageItem", "SpecialItem" };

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
                    while (reader.Read()) list.Add(factory.MakeItem(reader, table));
                }
                catch (SqliteException e) { Log.Error(e.Message); }
            }
        }
        catch (SqliteException e) { Log.Error(e.Message); }
        return list;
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
        var built = ReadItem(command, item);
        if (built is null)
        {
            if (!string.IsNullOrEmpty(item.Data)) Log.Error("Error getting item properties");
            return null;
        }
        ApplyProperties(built, item.Data);
        return built;
    }

    // The row a reference to an item table names, built by its reader; null when there is none. A database error
    // is one error line and ends the reading.
    static BaseItem? ReadItem(SqliteCommand command, Item item)
    {
        string table = item.Table!;
        command.Parameters.Clear();
        command.CommandText = table == WeaponTable ? Cmd.GetWeapon : Cmd.GetItem(table);
        command.Parameters.AddWithValue(Cmd.RowId, item.Id);
        BaseItem? built = null;
        try
        {
            var factory = itemFactory[table];
            using var reader = command.ExecuteReader();
            while (reader.Read()) built = factory.MakeItem(reader, table);
        }
        catch (SqliteException e) { Log.Error(e.Message); }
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
