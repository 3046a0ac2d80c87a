/*
 * Takes quests, tick layers and databases through a save and a load, checking both the text in the
 * player's store and the state the holder rebuilds from it. A test makes its assets in a
 * QuestWorld before its holder, because the holder restores as it starts. It then either calls
 * SaveAndReload, which returns the holder to use from there on, or puts saved text in the store
 * beforehand. Quests, switched-off layers and each database have a store key of their own, so one
 * can be bad or absent without the others.
 */
using Fallow.Engine.Scene;
using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;
using Newtonsoft.Json.Linq;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

/// Saving quests, switched-off tick layers and database values, and rebuilding the holder's state from them.
public class QuestSaveTests
{
    /// <summary>
    /// The asset's starting value, 3, differs from the 9 and 7 used below, so a test can tell a
    /// restored value from a default. Here "serialized" is a nested object, while the saved form
    /// further down holds it as escaped text.
    /// </summary>
    const string Counters = """[ { "id": "kills", "typeName": "IntegerDatabaseVariable", "serialized": { "value": 3 } } ]""";

    /// Go -> A (save state "A", waits until told) -> B.
    static QuestStateMachine Stepped(QuestWorld w, string name = "Stepped", string id = "Quest 0") => w.Quest(name, id, b =>
    {
        var go = b.Node("Go").Do<ProbeAction>(p => p.label = "go");
        // The probe wait holds the quest at this node until its ready flag is set, so a save is
        // sure to be made while A is current.
        var a = b.Node("A").Do<ProbeAction>(p => p.label = "a").Do<SaveState>(s => s.stateName = "A").Do<ProbeWait>();
        go.Always(a);
        a.Always(b.Node("B").Do<ProbeAction>(p => p.label = "b"));
    });

    /// <summary>
    /// Expects the runtime copy, which is what runs, and one that has an actions layer with a
    /// current node; otherwise the lookup fails with a null reference.
    /// </summary>
    static string Current(QuestStateMachine copy) => copy.GetStateMachineObject<ActionsLayer>()!.CurrentNode!.NodeName;

    static JObject Saved(string key) => JObject.Parse(PlayerSaveManager.LoadSave<string>(key)!);

    [Fact]
    public void A_quest_resumes_at_the_node_of_its_save_state_without_entering_it_again()
    {
        using var w = new QuestWorld();
        var quest = Stepped(w);
        var holder = w.Holder();
        holder.StartQuest(quest);
        // Long enough for the quest to enter Go and move on to A. Half of it is enough for the
        // single move to B below.
        w.Host.RunSeconds(1.1);
        Assert.Equal("A", Current(holder.GetActiveQuest(0).RuntimeQuest));
        Assert.Equal("A", holder.QuestStates["Quest 0"]);

        // Emptied so that the checks for missing "enter" lines see only what the restored copy
        // logs.
        ProbeLog.Clear();
        holder = w.SaveAndReload(holder);
        Assert.Equal("""{"completedQuestsIds":[],"activeQuestsData":[{"questID":"Quest 0","questState":"A"}]}""", PlayerSaveManager.LoadSave<string>("Quests"));
        var copy = holder.GetActiveQuest(0).RuntimeQuest;
        Assert.Equal("A", Current(copy));
        Assert.Equal("A", holder.QuestStates["Quest 0"]);
        Assert.DoesNotContain("a enter", ProbeLog.Lines);
        Assert.DoesNotContain("go enter", ProbeLog.Lines);
        // The flag belongs to the restored copy's own wait; the copy that ran before the reload is
        // no longer the one in use.
        copy.GetStateMachineObject<ProbeWait>()!.ready = true;
        w.Host.RunSeconds(0.55);
        Assert.Equal("B", Current(copy));                 // the next transition is the saved node's
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void Quests_without_a_state_restore_at_their_default_nodes_and_the_restored_order_is_the_folder_order()
    {
        using var w = new QuestWorld();
        var q0 = w.Quest("Q0", "Quest 0");
        var q1 = w.Quest("Q1", "Quest 1");
        var q2 = w.Quest("Q2", "Quest 2");
        var holder = w.Holder();
        foreach (var q in new[] { q2, q0, q2, q1 }) holder.StartQuest(q);   // Quest 2 twice
        holder.CompleteQuest(q1);
        w.Host.Step();
        // A second round for Quest 1 puts its id in the completed list twice. The step before it
        // lets the first completion take effect.
        holder.StartQuest(q1);
        holder.CompleteQuest(q1);
        w.Host.Step();

        holder = w.SaveAndReload(holder);
        var saved = Saved("Quests");
        // The saved text keeps the order of starting and the repeats: 2, 0, 2 active, then Quest 1
        // twice among the completed.
        Assert.Equal(new[] { "Quest 2", "Quest 0", "Quest 2" }, saved["activeQuestsData"]!.Select(e => (string)e["questID"]!));
        Assert.All(saved["activeQuestsData"]!, e => Assert.Equal(JTokenType.Null, e["questState"]!.Type));
        Assert.Equal(new[] { "Quest 1", "Quest 1" }, saved["completedQuestsIds"]!.Select(t => (string)t!));

        // The restored order follows the quests' own order, not the saved list, and each quest
        // comes back once: 2, 0, 2 becomes q0, q2, and the two completions of Quest 1 count as
        // one.
        Assert.Equal(new[] { q0, q2 }, Enumerable.Range(0, holder.ActiveQuestsCount).Select(i => holder.GetActiveQuest(i).Quest));
        Assert.Equal(1, holder.CompletedQuestsCount);
        Assert.True(holder.HasCompletedQuest(q1));
        Assert.False(holder.HasActiveQuest(q1));
        Assert.Empty(holder.QuestStates);
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void Database_values_and_switched_off_layers_survive_and_every_load_raises_the_counter_by_two()
    {
        using var w = new QuestWorld();
        var db = w.Database("World", Counters);
        w.Quest("Offer", "Quest 0", b => b.Node("Off", b.AddLayer<TickLayer>("Offer")).Do<DisableTickLayer>());
        var holder = w.Holder();
        Assert.Empty(holder.TickLayers);
        var reference = new DatabaseVaribleReference(db, "kills");
        var kills = (IntegerDatabaseVariable)reference.Variable!;
        Assert.Same(holder.GetDatabase("World"), db.RuntimeDatabase);
        kills.Value = 9;

        // Read just before the call, because starting the holder may already have moved the
        // counter; only the difference matters.
        int before = holder.DatabasesState;
        holder.Load();                                      // the store has nothing yet: the asset's values
        Assert.Equal(before + 2, holder.DatabasesState);
        // A load replaces the runtime variables. A variable object held from before, here the one
        // set to 9, is stale afterwards, so the value must be fetched through the reference again.
        Assert.NotSame(kills, reference.Variable);
        Assert.Equal(3, ((IntegerDatabaseVariable)reference.Variable!).Value);
        ((IntegerDatabaseVariable)reference.Variable!).Value = 9;
        // The list was empty before the load and now has the layer again. Switching it off by hand
        // gives the save something to record.
        holder.DisableTickLayer(Assert.Single(holder.TickLayers));

        holder = w.SaveAndReload(holder);
        Assert.Equal(9, ((IntegerDatabaseVariable)reference.Variable!).Value);
        // A layer is stored by quest id and layer name, which still identify it when the reload
        // has built new runtime objects.
        Assert.Equal(new[] { "Quest 0/Offer" }, holder.DeactivatedLayers.Select(r => r!.QuestId + "/" + r.LayerName));
        Assert.Empty(holder.TickLayers);
        Assert.Empty(holder.TickStateMachines!);            // its only tick layer is off: no tick copy
        Assert.Equal("""{"references":[{"questId":"Quest 0","layerName":"Offer"}]}""", PlayerSaveManager.LoadSave<string>("Deactivated layers"));
    }

    [Fact]
    public void A_save_before_the_databases_were_first_loaded_writes_nothing_and_the_load_waits_for_the_item_database()
    {
        using var w = new QuestWorld();
        w.Database("World", Counters);
        var quest = w.Quest("Q", "Quest 0");
        const string earlier = """{"completedQuestsIds":["Quest 0"],"activeQuestsData":[]}""";
        PlayerSaveManager.AddSave("Quests", earlier);
        var items = new EngineSceneObject("Items").Add<ItemDatabase>();
        w.Host.Step();
        items.Ready = false;                                // still preparing its files

        var holder = w.Holder();
        w.Host.Run(10);
        Assert.False(holder.IsRuntimeDatabasesReady);
        // The holder hasn't read the store yet, so its own state is empty. Writing it now would
        // replace the earlier progress, in which Quest 0 is completed, with nothing.
        EventManager.Instance.SaveGame();
        Assert.Equal(earlier, PlayerSaveManager.LoadSave<string>("Quests"));
        Assert.False(PlayerSaveManager.HasKey("Database save data: World"));

        items.Ready = true;
        w.Host.Step();
        // One frame after the item database is ready the holder has loaded, and the completed
        // quest proves that the earlier text was still there to read.
        Assert.True(holder.HasCompletedQuest(quest));
        Assert.True(holder.IsRuntimeDatabasesReady);
    }

    [Fact]
    public void A_state_no_step_has_restores_at_the_default_nodes_and_is_saved_again_and_a_second_quest_of_its_id_is_refused()
    {
        using var w = new QuestWorld();
        foreach (var name in new[] { "One", "Two" })         // the same id twice, a designer's mistake
            w.Quest(name, "Quest 0", b => b.Node("Go").Do<ProbeWait>().Always(b.Node("A").Do<SaveState>(s => s.stateName = "A")));
        PlayerSaveManager.AddSave("Quests", """{"completedQuestsIds":[],"activeQuestsData":[{"questID":"Quest 0","questState":"Gone"}]}""");
        var holder = w.Holder();
        // One saved entry and two assets with its id still give a single active quest, since the
        // second asset is refused with an error.
        Assert.Equal(1, holder.ActiveQuestsCount);
        // The unknown state name is kept although the quest starts over at Go. The wait there
        // keeps it from reaching the save state "A", so the next save writes "Gone" again.
        Assert.Equal("Gone", holder.QuestStates["Quest 0"]);
        Assert.Equal("Go", Current(holder.GetActiveQuest(0).RuntimeQuest));
        Assert.Contains("There already exists quest Quest 0", WorldMachineHost.Errors());
        Assert.Contains(WorldMachineHost.Errors(), e => e.Contains("both have the id \"Quest 0\""));
        EventManager.Instance.SaveGame();
        Assert.Equal("Gone", (string)Saved("Quests")["activeQuestsData"]![0]!["questState"]!);
    }

    /// <summary>
    /// Each row gives a store key, the text to put there and the start of the one error expected.
    /// The cases are text that isn't JSON, JSON without a required list, an unknown quest beside a
    /// known one, a key naming an unknown database, and JSON of the wrong shape.
    /// </summary>
    public static TheoryData<string, string, string> BadSaves => new()
    {
        { "Quests", "not json at all", "Can't read the saved value under the key \"Quests\"" },
        { "Quests", """{"activeQuestsData":[{"questID":"Quest 0"}]}""", "The saved quests under the key \"Quests\" lack the completed quests" },
        { "Quests", """{"completedQuestsIds":[],"activeQuestsData":[{"questID":"Quest 0"},{"questID":"Quest 9"}]}""", "No quest has the saved id Quest 9" },
        { "Database save data: Nowhere", """{"variables":[]}""", "No world machine database has the saved id Nowhere" },
        { "Deactivated layers", "[1, 2]", "Can't read the saved value under the key \"Deactivated layers\"" },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_bad_saved_text_is_one_error_line_the_rest_is_restored_and_nothing_is_written_before_the_next_save(string key, string text, string error)
    {
        using var w = new QuestWorld();
        var db = w.Database("World", Counters);
        var quest = w.Quest("Q", "Quest 0", b => b.Node("Run").Do<ProbeAction>(p => p.label = "run"));
        // A good save is laid down first, and the row's text then replaces one key or adds
        // another. What is left intact shows that one bad key doesn't stop the others from being
        // restored.
        PlayerSaveManager.AddSave("Quests", """{"completedQuestsIds":[],"activeQuestsData":[{"questID":"Quest 0"}]}""");
        PlayerSaveManager.AddSave("Database save data: World", """{"variables":[{"id":"kills","typeName":"IntegerDatabaseVariable","serialized":"{\"value\":7}"}]}""");
        PlayerSaveManager.AddSave(key, text);
        PlayerSaveManager.WriteSave();
        // The file is read before the holder exists, so the comparison at the end would reveal any
        // write made while loading or running.
        var path = PlayerSaveManager.SavePath + DataPrefs.JsonSuffix;
        var file = File.ReadAllText(path);

        var holder = w.Holder();
        Assert.StartsWith(error, Assert.Single(WorldMachineHost.Errors()));
        // The stored 7 must win over the asset's 3 in every row, since no row touches this
        // database's key.
        Assert.Equal(7, ((IntegerDatabaseVariable)new DatabaseVaribleReference(db, "kills").Variable!).Value);
        // Two rows make the whole quest list unusable, and then Quest 0 need not be active. In the
        // Quest 9 row only the unknown id is dropped, so Quest 0 must still come back.
        if (key != "Quests" || text.Contains("Quest 9")) Assert.True(holder.HasActiveQuest(quest));
        w.Host.RunSeconds(1.1);
        if (holder.HasActiveQuest(quest)) Assert.Contains("run", w.Ticked());   // the run loop started
        // The bad text itself stays in the store after more than a second of running, so a failed
        // read doesn't destroy what was saved.
        Assert.Equal(text, PlayerSaveManager.LoadSave<string>(key));
        Assert.Equal(file, File.ReadAllText(path));
    }
}
