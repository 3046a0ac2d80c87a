using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game.QuestSystem;

/// The saved record of the quests under the key "Quests": the ids of the completed quests in completion order
/// and one entry per active pair. The lists are absent in a text that lacks them, which the holder reports.
public class QuestHolderSerializedData
{
    public List<string?>? completedQuestsIds;
    public List<ActiveQuestData?>? activeQuestsData;

    static QuestStateMachine[]? availableQuests;

    /// Every quest asset of the folder "Quests", loaded at the first use and kept for this run of the engine.
    /// Quests that share an id are reported once, when the folder is read.
    public static QuestStateMachine[] AvailableQuests
    {
        get
        {
            if (availableQuests is not null) return availableQuests;
            Scenes.CollectGarbage();
            availableQuests = Assets.LoadAll<QuestStateMachine>(QuestStateMachine.Folder).ToArray();
            foreach (var problem in QuestStateMachine.DuplicateIds(availableQuests)) Log.Error(problem);
            return availableQuests;
        }
    }

    /// Engine start: the folder is read again at the next use.
    [RunAtEngineStart]
    public static void ForgetAvailableQuests() => availableQuests = null;

    /// The record of the holder's lists as compact JSON text.
    public static string Serialize(IReadOnlyList<QuestPair> activeQuests, IReadOnlyList<QuestStateMachine> completedQuests, IReadOnlyDictionary<string, string> questStates)
    {
        var data = new QuestHolderSerializedData { completedQuestsIds = new(), activeQuestsData = new() };
        foreach (var q in completedQuests) data.completedQuestsIds.Add(q.QuestId);
        foreach (var pair in activeQuests)
        {
            var id = pair.Quest.QuestId;
            data.activeQuestsData.Add(new ActiveQuestData(id, questStates.TryGetValue(id, out var state) ? state : null));
        }
        return FieldJson.Write(data);
    }

    /// The record read from the text; absent, with the reason, when the text can't be read at all.
    public static QuestHolderSerializedData? Deserialize(string? text, out string? error)
        => FieldJson.TryRead(text, out QuestHolderSerializedData? data, out error) && data is not null ? data : null;

    /// The available quests that some active entry names, in the order of the available quests.
    public List<QuestStateMachine> Quests => Named(activeQuestsData?.Select(e => e?.questID));

    /// The available quests whose ids are among the completed ids, in the order of the available quests.
    public List<QuestStateMachine> CompletedQuests => Named(completedQuestsIds);

    /// The state of the first active entry with that id; absent when there is none.
    public string? GetQuestState(string? id)
    {
        if (activeQuestsData is null) return null;
        foreach (var e in activeQuestsData)
            if (e is not null && string.Equals(e.questID, id, StringComparison.Ordinal)) return e.questState;
        return null;
    }

    static List<QuestStateMachine> Named(IEnumerable<string?>? ids)
    {
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        if (ids is not null) foreach (var id in ids) if (id is not null) wanted.Add(id);
        var list = new List<QuestStateMachine>();
        foreach (var q in AvailableQuests) if (q && wanted.Contains(q.QuestId)) list.Add(q);
        return list;
    }
}
