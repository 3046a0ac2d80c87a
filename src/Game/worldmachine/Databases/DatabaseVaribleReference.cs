using Fallow.Engine.Platform;
using Fallow.Game.QuestSystem;

namespace Fallow.Game;

/// A stored reference to one variable of a world database: the database asset and the variable id. It
/// resolves against the quest holder's run-time copy of that database and keeps its answer until the holder
/// loads or clears its databases again.
public class DatabaseVaribleReference
{
    public WorldMachineDatabase? database;
    public string? id;

    WorldMachineDatabaseVariable? cachedVariable;
    bool isVariableCached;
    int cacheState;
    // The holder the answer came from: a holder made with a new scene counts its loads from 0 again, so the
    // counter alone could match and hand out a variable of a destroyed copy.
    PlayerQuestsHolder? cacheHolder;

    public DatabaseVaribleReference() { }

    public DatabaseVaribleReference(WorldMachineDatabase? database, string? id)
    {
        this.database = database;
        this.id = id;
    }

    public WorldMachineDatabase? Database => database;
    public string? Id => id;

    /// A database asset is set and the id is not absent (an empty id counts as set).
    public bool IsSet => database != null && id is not null;

    /// The variable of the holder's run-time copy, or absent. A successful look-up is reused until the holder's
    /// database counter changes; a failed one is tried again once it has.
    public WorldMachineDatabaseVariable? Variable
    {
        get
        {
            var holder = PlayerQuestsHolder.Instance;
            if (isVariableCached && holder != null && holder == cacheHolder && holder.DatabasesState == cacheState) return cachedVariable;
            isVariableCached = true;
            if (database == null || string.IsNullOrEmpty(id) || holder == null) return null;
            var copy = holder.GetDatabase(database.Id);
            if (copy == null) return null;
            cachedVariable = copy[id];
            cacheState = holder.DatabasesState;
            cacheHolder = holder;
            return cachedVariable;
        }
    }

    /// A reference rebuilt from saved ids: empty for an empty database id, absent (with an error line) for an
    /// unknown database or a variable it does not have.
    public static DatabaseVaribleReference? GetReference(string? databaseId, string? id)
    {
        if (string.IsNullOrEmpty(databaseId)) return new DatabaseVaribleReference();
        var asset = WorldMachineDatabase.GetDatabase(databaseId);
        if (asset == null)
        {
            Log.Error("Error while deserializing database with id: " + databaseId);
            return null;
        }
        if (string.IsNullOrEmpty(id) || asset.Variables.ContainsKey(id)) return new DatabaseVaribleReference(asset, id);
        Log.Error("No variable " + id + " in database " + databaseId);
        return null;
    }

    /// The same database and id with an empty cache.
    public DatabaseVaribleReference Clone() => new(database, id);
}
