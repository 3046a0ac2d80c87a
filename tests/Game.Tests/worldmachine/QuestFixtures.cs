using Fallow.Engine;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.QuestSystem;
using Fallow.Game.Tests.services;
using Fallow.Game.WorldMachine;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

/// An engine with a fresh data folder and a temporary assets folder in which tests write quest graphs and
/// databases before the holder reads them, then a holder on its own object.
public sealed class QuestWorld : IDisposable
{
    public readonly TestData Data = new();
    public readonly WorldMachineHost Host = new();
    public readonly TempAssets Files = new();

    /// A quest graph written to Quests/<name> and loaded back; build adds its nodes (the builder's actions
    /// layer is the quest's "Actions layer").
    public QuestStateMachine Quest(string name, string? id = null, Action<GraphBuilder>? build = null)
    {
        var graph = StateMachine.CreateStateMachine<QuestStateMachine>(name);
        if (id is not null) graph.QuestId = id;
        build?.Invoke(new GraphBuilder(graph));
        return Assets.Load<QuestStateMachine>(Files.WriteGraph(QuestStateMachine.Folder + "/" + name, graph))!;
    }

    /// A quest whose actions layer updates a probe labelled with its name at every tick of its copy.
    public QuestStateMachine Probed(string name, string? id = null) => Quest(name, id, b => b.Node("Run").Do<ProbeAction>(p => p.label = name));

    /// A database asset in World machine databases/<id>.
    public WorldMachineDatabase Database(string id, string variablesJson)
    {
        Files.Write(WorldMachineDatabase.Folder + "/" + id, ".database", "{ \"id\": \"" + id + "\", \"variables\": " + variablesJson + " }");
        return Assets.Load<WorldMachineDatabase>(WorldMachineDatabase.Folder + "/" + id)!;
    }

    /// A holder on a new object, started (it loads and runs its first slice in that frame).
    public PlayerQuestsHolder Holder(float delay = 0.5f)
    {
        var holder = new EngineSceneObject("Quests").Add<PlayerQuestsHolder>();
        holder.questUpdateDelay = delay;
        Host.Step();
        return holder;
    }

    /// The labels of the probes updated since the last call, in order.
    public List<string> Ticked()
    {
        var ticked = ProbeLog.Lines.Where(l => l.EndsWith(" update")).Select(l => l[..^" update".Length]).ToList();
        ProbeLog.Clear();
        return ticked;
    }

    /// Saves as the save broadcast does, reads the file back and makes a new holder in place of the old one.
    public PlayerQuestsHolder SaveAndReload(PlayerQuestsHolder holder, float delay = 0.5f)
    {
        EventManager.Instance.SaveGame();
        EngineObject.DestroyNow(holder.Object);
        PlayerSaveManager.Reload();
        return Holder(delay);
    }

    public void Dispose()
    {
        GameTime.Scale = 1;
        SceneLoadManager.LevelLoading = false;
        Files.Dispose();
        Host.Dispose();
        Data.Dispose();
    }
}
