using System.Collections;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;
using EngineScene = Fallow.Engine.Scene.Scene;

namespace Fallow.Game.QuestSystem;

/// The one quest holder of the running game. It keeps the active quests (asset and run-time copy, in start
/// order), the completed ones, the last save state each quest reached, the tick layers of all quests with the
/// ones switched off, and the run-time copies of the world databases. A never-ending routine advances the tick
/// layers and then, in slices with waits of game time between them, the active quests of the active scene.
public partial class PlayerQuestsHolder : Singleton<PlayerQuestsHolder>, IStateMachineOwner, IStateChangeListener
{
    const int maxCountPerTick = 10;

    public float questUpdateDelay = 0.5f;                        // game seconds of every wait of the run loop
    public List<QuestStateMachine?> questToStart = new();        // designer test lists: only inside the authoring tool
    public List<QuestStateMachine?> questToComplete = new();

    HashSet<QuestStateMachine>? tickStateMachines;
    readonly Dictionary<string, string> questStates = new(StringComparer.Ordinal);
    Wait? delay;
    readonly List<QuestStateMachine> completedQuests = new();
    List<LayerReference?> deactivatedLayers = new();
    readonly List<QuestPair> activeQuests = new();
    readonly List<QuestPair> questsToUpdate = new();
    List<TickLayer>? tickLayers;
    bool started;

    /// The holder for a step that needs one; absent, with the step's error line, when no loaded scene has one.
    public static PlayerQuestsHolder? Find(string missing)
    {
        var holder = Instance;
        if (holder == null) Log.Error(missing);
        return holder;
    }

    public int ActiveQuestsCount => activeQuests.Count;
    public int CompletedQuestsCount => completedQuests.Count;

    /// The pair at that position of the active list (callers walk from 0 to the count).
    public QuestPair GetActiveQuest(int index) => activeQuests[index];
    public QuestStateMachine GetCompletedQuest(int index) => completedQuests[index];

    /// The last save state each quest reached, by quest id.
    public IReadOnlyDictionary<string, string> QuestStates => questStates;

    /// The switched-off tick layers, in the order they were switched off.
    public IReadOnlyList<LayerReference?> DeactivatedLayers => deactivatedLayers;

    /// The tick copies: one per quest asset with a tick layer that is not switched off; absent until the tick
    /// list is built.
    public IReadOnlyCollection<QuestStateMachine>? TickStateMachines => tickStateMachines;

    /// The active pairs that run on the active scene, in the order of the active list.
    public IReadOnlyList<QuestPair> QuestsToUpdate => questsToUpdate;

    // ---- lifecycle

    // The quests and the registry of kinds that copying their graphs reads are loaded while the level loads,
    // not at the start.
    protected override void OnWake()
    {
        base.OnWake();
        _ = QuestHolderSerializedData.AvailableQuests;
        _ = WorldMachineReflectionUtility.ReflectionUtility.GetDescriptor<StateMachineObject>().FieldsInfo;
    }

    protected override void OnEnabled()
    {
        EventManager.Instance.OnLevelReloadEnd += Reset;
        Scenes.ActiveChanged += ActiveSceneChanged;
    }

    protected override void OnDisabled()
    {
        EventManager.Instance.OnLevelReloadEnd -= Reset;
        Scenes.ActiveChanged -= ActiveSceneChanged;
    }

    protected override void OnStart()
    {
        var hub = EventManager.Instance;
        hub.OnSaveGame += Save;
        hub.OnLevelReloadEnd += Reload;
        started = true;
        Reload();
    }

    /// The holder's copies end with it: left behind, they would still take the global named events, next to
    /// the copies of the holder that comes with the next scene.
    protected override void OnDestroyed()
    {
        if (started)
        {
            var hub = EventManager.Instance;
            hub.OnSaveGame -= Save;
            hub.OnLevelReloadEnd -= Reload;
        }
        Clear();
        ClearTickLayers();
    }

    /// Stops the run loop, pending completions and a pending reset, loads the saved state once the item
    /// database is ready and starts the run loop afresh.
    public void Reload()
    {
        StopAllRoutines();
        StartRoutine(Reloading());
    }

    IEnumerator Reloading()
    {
        yield return WaitForDatabaseIsReady();
        GuardedLoad();
        delay = Wait.Seconds(questUpdateDelay);
        yield return UpdateQuests();
    }

    /// Loads the saved state again once the item database is ready; the run loop goes on.
    public void Reset() => StartRoutine(Resetting());

    IEnumerator Resetting()
    {
        yield return WaitForDatabaseIsReady();
        GuardedLoad();
    }

    // A load that fails half-way must not keep the run loop from starting.
    void GuardedLoad()
    {
        try { Load(); }
        catch (Exception e) { Log.Error("Loading the quests failed: " + e.Message); }
    }

    /// Ends once the item database is ready, tested at once and then at the end of every frame. Without an
    /// item database in the loaded scenes there is nothing to wait for.
    public IEnumerator WaitForDatabaseIsReady() => ItemDatabase.WaitUntilReady("No item database in the scene: quests load without waiting for it");

    // ---- the run loop

    /// The run loop: tick layers, then the quests of the active scene, with a wait after the positions 10, 20,
    /// 30 ... and after each pass. A pass does not begin while a level loads. Never ends by itself.
    public IEnumerator UpdateQuests()
    {
        while (true)
        {
            while (SceneLoadManager.LevelLoading) yield return delay;
            // Lengths are read anew at every step: steps that run here may start, cancel or switch off.
            for (int i = 0; i < TickLayers.Count; i++)
            {
                var layer = TickLayers[i];
                if (layer) layer.UpdateLayer();
            }
            for (int i = 0; i < questsToUpdate.Count; i++)
            {
                var copy = questsToUpdate[i].RuntimeQuest;
                if (!copy) continue;   // a gone copy makes no wait
                copy.Tick();
                if (i != 0 && i % maxCountPerTick == 0) yield return delay;
            }
            yield return delay;
        }
    }

    // ---- quests

    public bool HasActiveQuest(QuestStateMachine? quest)
    {
        if (quest == null) return false;
        var id = quest!.QuestId;
        for (int i = 0; i < activeQuests.Count; i++)
            if (string.Equals(activeQuests[i].Quest.QuestId, id, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool HasCompletedQuest(QuestStateMachine? quest) => quest != null && HasCompletedQuest(quest!.QuestId);

    public bool HasCompletedQuest(string? id)
    {
        for (int i = 0; i < completedQuests.Count; i++)
            if (string.Equals(completedQuests[i].QuestId, id, StringComparison.Ordinal)) return true;
        return false;
    }

    /// Makes a copy of the quest and appends the pair; a quest already active gets a second pair.
    public void StartQuest(QuestStateMachine? quest)
    {
        if (quest == null)
        {
            Log.Error("No quest to start");
            return;
        }
        activeQuests.Add(new QuestPair(quest!, MakeCopy(quest!)));
        UpdateScenesToUpdate();
    }

    /// Ends the first active pair of the quest's id; the quest is not recorded and may start again.
    public void CancelQuest(QuestStateMachine? quest)
    {
        if (quest == null)
        {
            Log.Error("No quest to cancel");
            return;
        }
        var id = quest!.QuestId;
        int at = activeQuests.FindIndex(p => string.Equals(p.Quest.QuestId, id, StringComparison.Ordinal));
        if (at < 0)
        {
            Log.Error("There are no quest to stop");
            return;
        }
        var copy = activeQuests[at].RuntimeQuest;
        activeQuests.RemoveAt(at);
        if (copy) copy.Delete();
        questStates.Remove(id);
        UpdateScenesToUpdate();
    }

    /// Completes the quest (an asset or a run-time copy of it) on the next frame, never inside the tick of the
    /// copy that asks: its pairs end and the asset of its id is recorded as completed.
    public void CompleteQuest(QuestStateMachine? quest)
    {
        if (quest == null)
        {
            Log.Error("No quest to complete");
            return;
        }
        StartRoutine(Completing(quest!));
    }

    IEnumerator Completing(QuestStateMachine quest)
    {
        yield return null;
        var id = quest.QuestId;
        for (int i = 0; i < activeQuests.Count; i++)
        {
            if (!string.Equals(activeQuests[i].Quest.QuestId, id, StringComparison.Ordinal)) continue;
            var copy = activeQuests[i].RuntimeQuest;
            if (copy) copy.Delete();
        }
        activeQuests.RemoveAll(p => string.Equals(p.Quest.QuestId, id, StringComparison.Ordinal));
        questStates.Remove(id);
        QuestStateMachine? asset = null;
        foreach (var q in QuestHolderSerializedData.AvailableQuests)
            if (q && string.Equals(q.QuestId, id, StringComparison.Ordinal)) { asset = q; break; }
        completedQuests.Add(asset != null ? asset! : quest);
        UpdateScenesToUpdate();
    }

    QuestStateMachine MakeCopy(QuestStateMachine quest) => (QuestStateMachine)quest.Clone(Object);

    /// The save-state notice of a copy the holder made: the state is recorded under the copy's quest id.
    public virtual void OnStateUpdated(StateMachine stateMachine, string stateName)
    {
        if (stateMachine is not QuestStateMachine quest || !quest)
        {
            Log.Error("The quest holder was told a state of a graph that is not a quest: " + (stateMachine == null ? "none" : stateMachine.Name));
            return;
        }
        questStates[quest.QuestId] = stateName ?? "";
    }

    /// The asset and the copy of the first active quest; absent when none is active.
    public StateMachine? StateMachine => activeQuests.Count > 0 ? activeQuests[0].Quest : null;
    public StateMachine? RuntimeStateMachine => activeQuests.Count > 0 ? activeQuests[0].RuntimeQuest : null;

    // ---- quests on the active scene

    /// Refreshes the pairs whose quest runs on the active scene.
    public void UpdateScenesToUpdate()
    {
        questsToUpdate.Clear();
        EngineScene? scene = Scenes.Active;
        foreach (var pair in activeQuests)
            if (pair.Quest && pair.Quest.ShouldUpdateOnTheScene(scene)) questsToUpdate.Add(pair);
    }

    public void ActiveSceneChanged(EngineScene? previous, EngineScene next) => UpdateScenesToUpdate();

    // ---- tick layers

    /// The tick layers the run loop advances; built on first use with one tick copy per quest that has a tick
    /// layer not switched off.
    public List<TickLayer> TickLayers
    {
        get
        {
            if (tickLayers is not null) return tickLayers;
            var owners = new List<QuestStateMachine>();
            foreach (var quest in QuestHolderSerializedData.AvailableQuests)
            {
                if (!quest) continue;
                foreach (var layer in quest.FindAll<TickLayer>())
                    if (layer && !IsLayerLocked(layer) && !owners.Contains(quest)) owners.Add(quest);
            }
            var layers = new List<TickLayer>();
            var copies = new HashSet<QuestStateMachine>(ReferenceEqualityComparer.Instance);
            foreach (var quest in owners)
            {
                if (!quest) continue;
                var copy = MakeCopy(quest);
                foreach (var layer in copy.FindAll<TickLayer>())
                    if (layer && !IsLayerLocked(layer)) layers.Add(layer);
                copies.Add(copy);
            }
            tickStateMachines = copies;
            return tickLayers = layers;
        }
    }

    public bool IsTickQuestStateMachine(QuestStateMachine? graph) => tickStateMachines is not null && graph != null && tickStateMachines.Contains(graph!);

    /// Whether the layer is switched off: an entry names its quest id and its name.
    public bool IsLayerLocked(TickLayer? layer)
    {
        if (!QuestOf(layer, "check", out var questId)) return false;
        var name = layer!.LayerName;
        foreach (var r in deactivatedLayers)
            if (r is not null && string.Equals(r.layerName, name, StringComparison.Ordinal) && string.Equals(r.questId, questId, StringComparison.Ordinal)) return true;
        return false;
    }

    /// Switches the tick layer off: it leaves the tick list at once and stays off after saves and loads.
    public void DisableTickLayer(TickLayer? layer)
    {
        if (!QuestOf(layer, "switch off", out var questId)) return;
        deactivatedLayers.Add(new LayerReference(questId, layer!.LayerName));
        RemoveLockedTickLayers();
    }

    public void RemoveLockedTickLayers()
    {
        if (tickLayers is not null) tickLayers.RemoveAll(l => !l || IsLayerLocked(l));
    }

    /// Deletes the tick copies; the next use of the tick list builds them again.
    public void ClearTickLayers()
    {
        if (tickStateMachines is not null)
            foreach (var copy in tickStateMachines)
                if (copy) copy.Delete();
        tickStateMachines = null;
        tickLayers = null;
    }

    static bool QuestOf(TickLayer? layer, string what, out string questId)
    {
        questId = "";
        if (layer == null)
        {
            Log.Error("No tick layer to " + what);
            return false;
        }
        if (layer!.Owner is not QuestStateMachine quest || !quest)
        {
            Log.Error("The tick layer " + layer.LayerName + " to " + what + " is not in a quest");
            return false;
        }
        questId = quest.QuestId;
        return true;
    }
}
