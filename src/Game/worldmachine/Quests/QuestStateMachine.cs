using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;
using Fallow.Game.WorldMachine;
using EngineScene = Fallow.Engine.Scene.Scene;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.QuestSystem;

/// A quest: a graph asset of the resource folder "Quests" with its id, its name and description for the
/// journal, its achievement records and the scenes on which it advances. The quest holder runs its copies.
public class QuestStateMachine : StateMachine
{
    public const string Folder = "Quests";
    public const string IdPrefix = "Quest ";

    [Designer] string questId = "";
    [Designer] LocalizedStringBundle questName = new();
    [Designer] LocalizedStringBundle questDescription = new();
    [Designer] List<AchivementData?> achivementData = new();
    [Designer] List<SceneReference?> scenesToUpdateOn = new();   // empty: every scene

    /// The quest's identity everywhere: holder lists, saves, conditions, switched-off layers.
    public string QuestId { get => questId; set => questId = value ?? ""; }
    public LocalizedStringBundle QuestName => questName;
    public LocalizedStringBundle QuestDescription => questDescription;
    public List<AchivementData?> AchivementData => achivementData;
    public List<SceneReference?> ScenesToUpdateOn => scenesToUpdateOn;

    /// True for every scene when the list is empty, else only for a scene whose path one entry names exactly.
    public bool ShouldUpdateOnTheScene(EngineScene? scene)
    {
        if (scenesToUpdateOn.Count == 0) return true;
        if (scene is null) return false;
        foreach (var s in scenesToUpdateOn)
            if (s is not null && string.Equals(s.ScenePath, scene.Path, StringComparison.Ordinal)) return true;
        return false;
    }

    /// The graph's copy, carrying the asset's id, name and description; the achievement records and the scene
    /// list are read from the asset.
    public override StateMachine Clone(EngineSceneObject? owner)
    {
        var copy = (QuestStateMachine)base.Clone(owner);
        copy.questName = questName;
        copy.questId = questId;
        copy.questDescription = questDescription;
        return copy;
    }

    /// A new quest graph's skeleton and the lowest free id "Quest N" among the quests of the folder.
    public override void Initialize()
    {
        base.Initialize();
        questId = LowestFreeId<QuestStateMachine>(Folder, IdPrefix, q => q.questId);
    }

    /// One line per quest id that more than one of the quests carries: ids must be unique for saves to restore.
    public static List<string> DuplicateIds(IReadOnlyList<QuestStateMachine> quests)
    {
        var problems = new List<string>();
        var first = new Dictionary<string, QuestStateMachine>(StringComparer.Ordinal);
        foreach (var q in quests)
        {
            if (!q) continue;
            if (first.TryGetValue(q.questId, out var earlier))
                problems.Add("The quests " + Describe(earlier) + " and " + Describe(q) + " both have the id \"" + q.questId + "\"");
            else first[q.questId] = q;
        }
        return problems;
    }

    static string Describe(QuestStateMachine q) => q.ResourcePath.Length > 0 ? q.ResourcePath : q.Name;
}
