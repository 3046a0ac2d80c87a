using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.QuestSystem;

// Saving and restoring quests, switched-off tick layers and the run-time copies of the world databases.
public partial class PlayerQuestsHolder
{
    public const string QuestsKey = "Quests";
    public const string DeactivatedLayersKey = "Deactivated layers";
    public const string DatabaseKeyPrefix = "Database save data: ";

    OrderedDictionary<string, WorldMachineDatabase>? databases;
    int databasesState;

    /// Raised by one at every databases load and every clear: database references resolve again after it changed.
    public int DatabasesState => databasesState;

    /// Whether the run-time database copies exist.
    public bool IsRuntimeDatabasesReady => databases is not null;

    /// The save handler: the databases, the quests and the switched-off layers into the store. Before the
    /// databases were first loaded there is no state to save, and writing one would replace the saved quests.
    public void Save()
    {
        if (databases is null) return;
        foreach (var (id, copy) in databases)
            if (copy) PlayerSaveManager.AddSave(DatabaseKeyPrefix + id, copy.Serialize());
        PlayerSaveManager.AddSave(QuestsKey, QuestHolderSerializedData.Serialize(activeQuests, completedQuests, questStates));
        PlayerSaveManager.AddSave(DeactivatedLayersKey, FieldJson.Write(DeactivatedLayersData.Serialize(deactivatedLayers)));
    }

    /// Rebuilds the whole state from the store. A saved text that can't be read is reported with its key and
    /// the rest is restored; the store itself is left as it is until the next save.
    public void Load()
    {
        Clear();
        LoadDatabases();
        ReportUnknownDatabases();
        if (PlayerSaveManager.HasKey(QuestsKey))
        {
            Log.Info("Quests key found");
            if (SavedText(QuestsKey, out var text))
            {
                var data = QuestHolderSerializedData.Deserialize(text, out var error);
                if (data is not null) Restore(data);
                else Unreadable(QuestsKey, error);
            }
        }
        else Log.Info("No quests key found");
        ClearTickLayers();
        deactivatedLayers = new List<LayerReference?>();
        if (PlayerSaveManager.HasKey(DeactivatedLayersKey))
        {
            DeactivatedLayersData? data = null;
            if (SavedText(DeactivatedLayersKey, out var text) && !FieldJson.TryRead(text, out data, out var error)) Unreadable(DeactivatedLayersKey, error);
            if (data is not null)
                foreach (var r in data.References)
                {
                    if (r is null || r.questId is null || r.layerName is null) Log.Error("A switched-off tick layer under the key \"" + DeactivatedLayersKey + "\" lacks its quest id or name");
                    else deactivatedLayers.Add(r);
                }
        }
        if (Application.IsEditor)
        {
            foreach (var q in questToStart) if (q != null) StartQuest(q);
            foreach (var q in questToComplete) if (q != null) CompleteQuest(q);
        }
        UpdateScenesToUpdate();
    }

    static bool SavedText(string key, out string? text)
    {
        bool read = PlayerSaveManager.TryLoad(key, nameof(PlayerQuestsHolder), out string saved);
        text = read ? saved : null;
        return read;
    }

    static void Unreadable(string key, string? error) => Log.Error("Can't read the saved value under the key \"" + key + "\": " + error);

    /// Drops the quest state and the database copies.
    public void Clear()
    {
        databasesState++;
        foreach (var pair in activeQuests)
            if (pair.RuntimeQuest) pair.RuntimeQuest.Delete();
        if (databases is not null)
        {
            foreach (var copy in databases.Values) DestroyNow(copy);
            databases.Clear();
        }
        questStates.Clear();
        activeQuests.Clear();
        completedQuests.Clear();
    }

    /// Rebuilds the active and completed lists from a saved record: each quest resumes in the node of its
    /// last save state without entering it again; restored quests follow the order of the quest assets.
    public void Restore(QuestHolderSerializedData data)
    {
        questStates.Clear();
        ReportUnknownQuests(data);
        foreach (var quest in data.Quests)
        {
            if (!quest) continue;
            var copy = MakeCopy(quest);
            var id = copy.QuestId;
            var state = data.GetQuestState(id);
            if (state is null)
            {
                activeQuests.Add(new QuestPair(quest, copy));
                continue;
            }
            SaveState.ResumeAt(copy, state);
            if (questStates.ContainsKey(id))
            {
                Log.Error("There already exists quest " + id);
                copy.Delete();
                continue;
            }
            questStates[id] = state;
            activeQuests.Add(new QuestPair(quest, copy));
        }
        completedQuests.AddRange(data.CompletedQuests);
    }

    // A saved id that no quest asset carries any more would otherwise vanish without a word.
    static void ReportUnknownQuests(QuestHolderSerializedData data)
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var q in QuestHolderSerializedData.AvailableQuests) if (q) known.Add(q.QuestId);
        var reported = new HashSet<string>(StringComparer.Ordinal);
        if (data.activeQuestsData is null || data.completedQuestsIds is null)
            Log.Error("The saved quests under the key \"" + QuestsKey + "\" lack " + (data.activeQuestsData is null ? "the active quests" : "the completed quests"));
        foreach (var e in data.activeQuestsData ?? new())
        {
            if (e is null || e.questID is null) Log.Error("A saved active quest under the key \"" + QuestsKey + "\" has no id");
            else if (!known.Contains(e.questID) && reported.Add(e.questID)) Log.Error("No quest has the saved id " + e.questID);
        }
        foreach (var id in data.completedQuestsIds ?? new())
            if (id is not null && !known.Contains(id) && reported.Add(id)) Log.Error("No quest has the saved id " + id);
    }

    /// Fresh run-time copies of every database asset, with their saved values merged in.
    public void LoadDatabases()
    {
        databasesState++;
        var assets = Assets.LoadAll<WorldMachineDatabase>(WorldMachineDatabase.Folder);
        databases = new OrderedDictionary<string, WorldMachineDatabase>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            var copy = asset.CreateRuntimeCopy();
            if (!databases.TryAdd(asset.Id, copy))
            {
                Log.Error("Error adding database " + asset.Id + " (" + asset.ResourcePath + ")");
                DestroyNow(copy);
                continue;
            }
            asset.RuntimeDatabase = copy;
            var key = DatabaseKeyPrefix + asset.Id;
            if (PlayerSaveManager.HasKey(key))
            {
                if (SavedText(key, out var text)) copy.MergeWithSavedData(text);
            }
        }
    }

    // Saved values of a database no asset has any more are kept in the store but can't be restored.
    void ReportUnknownDatabases()
    {
        foreach (var key in PlayerSaveManager.Keys)
            if (key.StartsWith(DatabaseKeyPrefix, StringComparison.Ordinal) && !databases!.ContainsKey(key[DatabaseKeyPrefix.Length..]))
                Log.Error("No world machine database has the saved id " + key[DatabaseKeyPrefix.Length..]);
    }

    /// The run-time copy of the database with that id; the copies are made at the first call.
    public WorldMachineDatabase? GetDatabase(string? id)
    {
        if (databases is null) LoadDatabases();
        return id is not null && databases!.TryGetValue(id, out var copy) ? copy : null;
    }

    /// The run-time copy with the id of the given asset; absent before the copies exist.
    public WorldMachineDatabase? GetRuntimeDatabase(WorldMachineDatabase? database)
    {
        if (database == null || databases is null) return null;
        return databases.TryGetValue(database!.Id, out var copy) ? copy : null;
    }
}
