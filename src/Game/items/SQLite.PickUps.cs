using System.Numerics;
using Fallow.Engine.Platform;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;

namespace Fallow.Game;

public sealed partial class SQLite
{
    /// The record of the row that marks a scene stored without pickups; it names no item.
    static readonly Item EmptySceneItem = new(-1, "{}", null);

    /// The scene's pickups, in row order: from the default database when useDefault, else from the running game's
    /// database when it has rows for the scene (the empty-scene row counts), else from the default database. A row
    /// whose record is not an item record, or names an unknown table or a missing row, is an error line and is
    /// left out; the empty-scene row is left out quietly.
    public List<PickUpItemData> GetPickUp(string sceneName, bool useDefault)
    {
        var list = new List<PickUpItemData>();
        var source = ReadFrom(useDefault, Cmd.HasPickUps, Cmd.SceneName, sceneName, "the stored pickups of " + sceneName);
        try
        {
            using var connection = Open(source);
            using var command = connection.CreateCommand();
            foreach (var row in PickUpRows(command, sceneName))
            {
                var reference = ItemRecord(row.Item, $"The pickup row {row.Id} of {sceneName}");
                if (reference is null || reference.Id <= 0) continue;
                var item = Resolve(command, reference);
                if (item is null) continue;
                var (p, r) = (row.Position, row.Rotation);
                list.Add(new PickUpItemData(row.Id, p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, row.Scene, item));
            }
        }
        catch (Exception e) when (IsDataFault(e)) { Log.Error(e.Message); }
        return list;
    }

    readonly record struct PickUpRow(int Id, Vector3 Position, Quaternion Rotation, string? Item, string? Scene);

    // The scene's rows, read whole before their items are, so one command serves both. A row with a number
    // outside the range its column is read in is an error line and is left out.
    static List<PickUpRow> PickUpRows(SqliteCommand command, string sceneName)
    {
        var rows = new List<PickUpRow>();
        command.Parameters.Clear();
        command.CommandText = Cmd.GetPickUps;
        command.Parameters.AddWithValue(Cmd.SceneName, sceneName);
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                float Real(int column) => ItemFactory.Float(reader, column);
                string? Text(int column) => reader.IsDBNull(column) ? null : reader.GetString(column);
                try
                {
                    rows.Add(new PickUpRow(ItemFactory.Int(reader, 0), new Vector3(Real(1), Real(2), Real(3)),
                        new Quaternion(Real(4), Real(5), Real(6), Real(7)), Text(8), Text(9)));
                }
                catch (UnreadableRowException e) { Log.Error($"A pickup row of {sceneName} is skipped: {e.Message}"); }
            }
        }
        command.Parameters.Clear();
        return rows;
    }

    // The item record in a pickup row's text; none, with an error line naming the row, when it holds none.
    static Item? ItemRecord(string? text, string row)
    {
        Item? record = null;
        try { if (!string.IsNullOrWhiteSpace(text)) record = JsonConvert.DeserializeObject<Item>(text); }
        catch (JsonException e)
        {
            Log.Error($"{row} holds no item record, skipped: {e.Message}");
            return null;
        }
        if (record is null) Log.Error($"{row} holds no item record, skipped");
        return record;
    }

    /// Deletes the scene's pickup rows and the item rows they own, in the running game's database, in one
    /// transaction; false (nothing deleted) after a database error.
    public bool RemovePickUp(string sceneName) => WritePickUps(sceneName, "removed", command => DeletePickUps(command, sceneName));

    /// Writes one row (and its item rows) per pickup, in list order, in the running game's database, in one
    /// transaction; false (nothing written) after a database error.
    public bool SavePickUp(IReadOnlyList<PickUpItem> pickUp, string sceneName) => WritePickUps(sceneName, "written", command => InsertPickUps(command, pickUp, sceneName));

    /// Writes the row that marks the scene as stored without pickups, in the running game's database.
    public bool SaveEmptyPickUp(string sceneName) => WritePickUps(sceneName, "written", command => InsertEmptyScene(command, sceneName));

    /// Replaces the scene's stored pickups by these (by the empty-scene row when there are none), in one
    /// transaction of the running game's database: after any failure the scene keeps its old rows; false then.
    public bool ReplacePickUp(string sceneName, IReadOnlyList<PickUpItem> pickUp) => WritePickUps(sceneName, "stored", command =>
    {
        DeletePickUps(command, sceneName);
        if (pickUp.Count == 0) InsertEmptyScene(command, sceneName);
        else InsertPickUps(command, pickUp, sceneName);
    });

    static bool WritePickUps(string sceneName, string done, Action<SqliteCommand> writes)
    {
        try
        {
            WriteInTransaction(ItemDatabase.ConnectionString, writes);
            return true;
        }
        catch (Exception e) when (IsDataFault(e))
        {
            Log.Error($"The pickups of {sceneName} were not {done}: {e.Message}");
            return false;
        }
    }

    static void DeletePickUps(SqliteCommand command, string sceneName)
    {
        var records = new List<Item>();
        command.Parameters.Clear();
        command.CommandText = Cmd.GetPickUpItems;
        command.Parameters.AddWithValue(Cmd.SceneName, sceneName);
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                var record = ItemRecord(reader.IsDBNull(0) ? null : reader.GetString(0), "A pickup row of " + sceneName);
                if (record is not null) records.Add(record);
            }
        }
        command.Parameters.Clear();
        foreach (var record in records)
            if (record.Id >= 1) DeleteItemRow(command, record);
        Run(command, Cmd.DeletePickUp, (Cmd.SceneName, sceneName));
    }

    static void InsertPickUps(SqliteCommand command, IReadOnlyList<PickUpItem> pickUp, string sceneName)
    {
        foreach (var pickup in pickUp)
        {
            var item = pickup == null ? null : pickup.Item;
            if (item is null)
            {
                Log.Error("A pickup without an item is not stored");
                continue;
            }
            var reference = InsertItemRow(command, item);
            if (reference is null || reference.Id < 1) continue;
            var pose = pickup!.Transform;
            var (p, r) = (pose.Position, pose.Rotation);
            InsertPickUpRow(command, sceneName, JsonConvert.SerializeObject(reference), p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W);
        }
    }

    static void InsertEmptyScene(SqliteCommand command, string sceneName)
        => InsertPickUpRow(command, sceneName, JsonConvert.SerializeObject(EmptySceneItem), 0, 0, 0, 0, 0, 0, 0);

    static void InsertPickUpRow(SqliteCommand command, string sceneName, string item, params object[] pose)
        => Run(command, Cmd.InsertPickUp, ("@Id", DBNull.Value), ("@PositionX", pose[0]), ("@PositionY", pose[1]), ("@PositionZ", pose[2]),
            ("@RotationX", pose[3]), ("@RotationY", pose[4]), ("@RotationZ", pose[5]), ("@RotationW", pose[6]), ("@Item", item), (Cmd.SceneName, sceneName));
}
