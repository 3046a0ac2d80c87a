using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// A named database of game-wide variables (kill counters, finished-event flags, sets of places and items),
/// authored as an asset in the resource folder "World machine databases". The quest holder runs a copy of
/// each, merges saved values into it and saves it back under "Database save data: " plus the id.
public class WorldMachineDatabase : Asset, IStoreNotices
{
    public const string Folder = "World machine databases";

    [Designer] string id = "";
    [Designer] string serialized = "";
    OrderedDictionary<string, WorldMachineDatabaseVariable> variables = new(StringComparer.Ordinal);
    WorldMachineDatabase? runtimeDatabase;

    static WorldMachineDatabase[]? databases;
    static readonly Dictionary<string, WorldMachineDatabase> databasesById = new(StringComparer.Ordinal);

    public WorldMachineDatabase() { }

    public WorldMachineDatabase(string id, string serialized)
    {
        this.id = id ?? "";
        this.serialized = serialized ?? "";
        OnAfterDeserialize();
    }

    public string Id => id;
    public string SerializedText => serialized;
    public OrderedDictionary<string, WorldMachineDatabaseVariable> Variables => variables;

    /// On an asset: its run-time copy (set by the quest holder).
    public WorldMachineDatabase? RuntimeDatabase { get => runtimeDatabase; set => runtimeDatabase = value; }

    /// The variable of that id, or absent; setting replaces it or adds it.
    public WorldMachineDatabaseVariable? this[string variableId]
    {
        get => variableId is not null && variables.TryGetValue(variableId, out var v) ? v : null;
        set
        {
            if (variableId is null) return;
            if (value is null) variables.Remove(variableId);
            else variables[variableId] = value;
        }
    }

    /// The database asset with that id; the folder is read once, at the first call.
    public static WorldMachineDatabase? GetDatabase(string? id)
    {
        if (databases is null)
        {
            databases = Assets.LoadAll<WorldMachineDatabase>(Folder).ToArray();
            foreach (var db in databases)
                if (!databasesById.TryAdd(db.id, db)) Log.Error("Two world machine databases have the id " + db.id + "; the first is used");
        }
        return id is not null && databasesById.TryGetValue(id, out var found) ? found : null;
    }

    /// Engine start: the folder is read again at the next request.
    internal static void ForgetDatabases()
    {
        databases = null;
        databasesById.Clear();
    }

    /// The text of the current variables.
    public string Serialize() => new SerializedWorldMachineDatabase().Serialize(variables);

    /// A new database with this one's id whose variables are rebuilt from this one's text: copy and original
    /// share no variable objects.
    public WorldMachineDatabase CreateRuntimeCopy() => new(id, Serialize()) { Name = Name };

    /// Saved variables replace those of the same id or are added; the others keep their values.
    public void MergeWithSavedData(string? savedData)
    {
        var saved = SerializedWorldMachineDatabase.Deserialize(savedData).Variables;
        foreach (var (variableId, variable) in saved) variables[variableId] = variable;
        serialized = Serialize();
    }

    public void OnBeforeSerialize() => serialized = Serialize();

    public void OnAfterDeserialize() => variables = SerializedWorldMachineDatabase.Deserialize(serialized).Variables;
}
