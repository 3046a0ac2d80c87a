/*
 * Drives PlayerQuestsHolder through QuestWorld. Quest files and saves are prepared first;
 * w.Holder() then makes the holder and steps one frame, in which it loads and runs its first
 * slice. The holder runs two sets of copies: active copies, advanced in slices with a wait between
 * them, and tick copies for quests with tick layers, run at the start of a pass. Ticked() returns
 * the probe labels and empties the log, so each check covers the time since the last one. The run
 * times are chosen around the 0.5 second wait and depend on it.
 */
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

/// The quest holder's run loop and its quest operations.
public class QuestHolderTests
{
    static string Q(int i) => "Q" + i.ToString("00");
    /// <summary>
    /// Both ends count: Range(11, 20) gives 20 - 11 + 1 = 10 labels, Q11 to Q20.
    /// </summary>
    static IEnumerable<string> Range(int from, int to) => Enumerable.Range(from, to - from + 1).Select(Q);

    /// 25 probed quests restored active from a save, so the first pass runs in the holder's first frame.
    static PlayerQuestsHolder TwentyFive(QuestWorld w)
    {
        // The quests must be on disk before the holder is made, because it matches the saved ids
        // to quest assets when it loads.
        for (int i = 0; i < 25; i++) w.Probed(Q(i), Q(i));
        var data = new QuestHolderSerializedData { completedQuestsIds = new(), activeQuestsData = Range(0, 24).Select(id => (ActiveQuestData?)new ActiveQuestData(id, null)).ToList() };
        // The save goes in before w.Holder(), whose first frame reads it. Quests begun later with
        // StartQuest would miss that first slice.
        PlayerSaveManager.AddSave(PlayerQuestsHolder.QuestsKey, Engine.Serialization.FieldJson.Write(data));
        return w.Holder();
    }

    [Fact]
    public void A_pass_advances_eleven_quests_then_ten_per_slice_with_half_a_second_of_game_time_between()
    {
        using var w = new QuestWorld();
        var holder = TwentyFive(w);
        Assert.Equal(25, holder.ActiveQuestsCount);
        // The wait follows position 10, so this slice covers positions 0 to 10, eleven quests; the
        // next wait follows position 20.
        Assert.Equal(Range(0, 10), w.Ticked());          // the first slice ran in the holder's first frame
        w.Host.RunSeconds(0.25);                          // checks fall between the slices, at 0.25 s past them
        Assert.Empty(w.Ticked());
        w.Host.RunSeconds(0.5);
        Assert.Equal(Range(11, 20), w.Ticked());
        w.Host.RunSeconds(0.5);
        Assert.Equal(Range(21, 24), w.Ticked());
        // The slices fall at 0, 0.5 and 1.0 seconds and the checks so far at 0.25, 0.75 and 1.25.
        // This one, at 1.45, is still before the next pass at 1.5; the one after, at 1.75, is past
        // it.
        w.Host.RunSeconds(0.2);
        Assert.Empty(w.Ticked());                         // the pass ends with a wait too
        w.Host.RunSeconds(0.3);
        Assert.Equal(Range(0, 10), w.Ticked());

        // A gone copy at position 10 makes no wait: the slice runs on to position 20.
        EngineObject.DestroyNow(holder.GetActiveQuest(10).RuntimeQuest);
        // This pass has already gone by position 10, so its remaining slices are unchanged. The
        // gap shows in the next pass, where one slice covers positions 0 to 20 with twenty live
        // copies.
        w.Host.RunSeconds(0.5);
        Assert.Equal(Range(11, 20), w.Ticked());
        w.Host.RunSeconds(0.5);
        Assert.Equal(Range(21, 24), w.Ticked());
        w.Host.RunSeconds(0.5);
        Assert.Equal(Range(0, 9).Concat(Range(11, 20)), w.Ticked());
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void Nothing_advances_while_a_level_loads_or_game_time_stands_still()
    {
        using var w = new QuestWorld();
        // This quest is never started, yet its tick layer runs in a tick copy, once per pass and
        // ahead of the active quests. It is written first because the holder collects such quests
        // when it loads.
        w.Quest("Ticking", "Ticking", b => b.Node("T", b.AddLayer<TickLayer>("Tick")).Do<ProbeAction>(p => p.label = "tick"));
        var holder = TwentyFive(w);
        Assert.Equal(new[] { "tick" }.Concat(Range(0, 10)), w.Ticked());
        // 1.1 seconds takes in the slices at 0.5 and 1.0; the next line throws their labels away
        // so that the checks below start from an empty log.
        w.Host.RunSeconds(1.1);                            // the rest of the pass
        w.Ticked();

        SceneLoadManager.LevelLoading = true;
        w.Host.RunSeconds(3);
        Assert.Empty(w.Ticked());
        SceneLoadManager.LevelLoading = false;
        // 0.55 is just over one half-second retest, so exactly one first slice fits in.
        w.Host.RunSeconds(0.55);                           // tested again every half second
        Assert.Equal(new[] { "tick" }.Concat(Range(0, 10)), w.Ticked());

        // The wait between slices counts game time, so at scale 0 it never runs out. Afterwards
        // the pass goes on from position 11 instead of starting over.
        GameTime.Scale = 0;
        w.Host.RunSeconds(3);
        Assert.Empty(w.Ticked());
        GameTime.Scale = 1;
        w.Host.RunSeconds(0.55);
        Assert.Equal(Range(11, 20), w.Ticked());
    }

    [Fact]
    public void Start_twice_gives_two_pairs_cancel_removes_the_first_and_complete_removes_both_a_frame_later()
    {
        using var w = new QuestWorld();
        var quest = w.Probed("Twice", "Quest 7");
        var holder = w.Holder();
        // With no active quest both are null; once quests run, they give the asset and the copy of
        // the first active pair.
        Assert.Null(holder.StateMachine);
        Assert.Null(holder.RuntimeStateMachine);

        holder.StartQuest(quest);
        holder.StartQuest(quest);
        Assert.Equal(2, holder.ActiveQuestsCount);
        // Both copies are kept so that the cancel below can be shown to remove the earlier one.
        var (first, second) = (holder.GetActiveQuest(0).RuntimeQuest, holder.GetActiveQuest(1).RuntimeQuest);
        Assert.NotSame(first, second);
        Assert.Equal("Quest 7", first.QuestId);
        Assert.Same(quest, holder.StateMachine);
        Assert.Same(first, holder.RuntimeStateMachine);
        w.Host.RunSeconds(0.55);
        Assert.Equal(new[] { "Twice", "Twice" }, w.Ticked());   // both copies run

        holder.CancelQuest(quest);
        Assert.Equal(1, holder.ActiveQuestsCount);
        Assert.Same(second, holder.GetActiveQuest(0).RuntimeQuest);
        // A second pair is needed again, so that completing has two to remove where cancelling
        // removed one.
        holder.StartQuest(quest);

        holder.CompleteQuest(quest);
        // The request is recorded but not carried out yet, so in this frame the quest still counts
        // as active and not as completed.
        Assert.False(holder.HasCompletedQuest(quest));          // lands one frame after the request
        Assert.True(holder.HasActiveQuest(quest));
        w.Host.Step();
        Assert.True(holder.HasCompletedQuest("Quest 7"));
        Assert.False(holder.HasActiveQuest(quest));
        Assert.Equal(0, holder.ActiveQuestsCount);
        Assert.Empty(holder.QuestsToUpdate);
        Assert.Same(quest, holder.GetCompletedQuest(0));

        // Nothing is active any more, so the cancel finds no quest. It and the null start each log
        // one line and change nothing.
        holder.CancelQuest(quest);
        holder.StartQuest(null);
        Assert.Equal(new[] { "There are no quest to stop", "No quest to start" }, WorldMachineHost.Errors());
    }

    [Fact]
    public void A_quest_completed_by_its_own_graph_is_recorded_by_its_asset()
    {
        using var w = new QuestWorld();
        var quest = w.Quest("Self", "Quest 1", b => b.Node("Done").Do<CompleteQuest>());
        var holder = w.Holder();
        holder.StartQuest(quest);
        // The holder's first pass was empty and ended with the half-second wait, so the copy's
        // first tick falls at the end of this run. The completion it asks for lands in the
        // following frame.
        w.Host.RunSeconds(0.5);                             // the copy's tick asks
        Assert.True(holder.HasActiveQuest(quest));
        w.Host.Step();
        // The step ran in the copy, but the record holds the asset, which is what later lookups by
        // quest compare with.
        Assert.Same(quest, holder.GetCompletedQuest(0));
        Assert.Equal(1, holder.CompletedQuestsCount);
    }

    [Fact]
    public void A_quest_for_other_scenes_stays_active_but_advances_only_on_a_listed_scene()
    {
        using var w = new QuestWorld();
        // Two empty scene files, so that Scenes.Load has something to switch between.
        foreach (var name in new[] { "Listed", "Other" })
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(w.Files.Root, "Scenes")).FullName, name + ".scene.json"), "{ \"objects\": [] }");
        var quest = w.Quest("Local", "Local", b => b.Node("Run").Do<ProbeAction>(p => p.label = "local"));
        // The scene list is set on the loaded asset, before the quest is started from it.
        quest.ScenesToUpdateOn.Add(new SceneReference("assets/Scenes/Listed.scene.json"));
        var holder = w.Holder();
        // Without this the scene loads below would destroy the holder along with its active
        // quests.
        EngineObject.KeepAcrossLoads(holder.Object);
        Scenes.Load("Other");
        holder.StartQuest(quest);
        Assert.Empty(holder.QuestsToUpdate);
        w.Host.RunSeconds(1.1);
        Assert.Empty(w.Ticked());
        Assert.True(holder.HasActiveQuest(quest));

        Scenes.Load("Listed");
        // The list of quests to advance is rebuilt by the scene load itself; no frame has passed
        // since.
        Assert.Single(holder.QuestsToUpdate);
        w.Host.RunSeconds(0.55);
        Assert.Equal(new[] { "local" }, w.Ticked());
        Scenes.Load("Other");
        w.Host.RunSeconds(1.1);
        Assert.Empty(w.Ticked());
    }

    [Fact]
    public void A_switched_off_tick_layer_stops_at_once_while_the_others_of_its_quest_run_on()
    {
        using var w = new QuestWorld();
        var quest = w.Quest("Ticks", "Ticks", b =>
        {
            // The probe comes before the step that switches the layer off, so "once" is still
            // logged in the pass that ends it.
            b.Node("Once", b.AddLayer<TickLayer>("Once")).Do<ProbeAction>(p => p.label = "once").Do<DisableTickLayer>();
            b.Node("Always", b.AddLayer<TickLayer>("Always")).Do<ProbeAction>(p => p.label = "always");
            b.Node("Idle").Do<ProbeAction>(p => p.label = "actions");   // not a tick layer: idle in the tick copy
        });
        var holder = w.Holder();
        // "Once" switched itself off, and "Always", which followed it in the list, is skipped for that pass.
        Assert.Equal(new[] { "once" }, w.Ticked());
        Assert.Single(holder.TickLayers);
        Assert.Equal("Always", holder.TickLayers[0].LayerName);
        Assert.Single(holder.DeactivatedLayers);
        // Passes fall at 0.5 and 1.0 seconds, which gives "always" twice.
        w.Host.RunSeconds(1.1);
        Assert.Equal(new[] { "always", "always" }, w.Ticked());
        // The quest's two tick layers share one tick copy, and that copy is not the asset.
        var tickCopy = Assert.Single(holder.TickStateMachines!);
        Assert.NotSame(quest, tickCopy);
        Assert.True(holder.IsTickQuestStateMachine(tickCopy));
        Assert.False(holder.IsTickQuestStateMachine(quest));

        // An active copy leaves its tick layers idle; the actions layer runs there instead.
        holder.StartQuest(quest);
        // One pass fits in. It runs the tick copy first and the active copy after it, which gives
        // the order of the labels.
        w.Host.RunSeconds(0.55);
        Assert.Equal(new[] { "always", "actions" }, w.Ticked());
    }

    /// A quest with an event layer "Ping" and a tick layer, so it has a tick copy.
    static QuestStateMachine PingQuest(QuestWorld w) => w.Quest("Events", "Events", b =>
    {
        b.Node("Ping", b.AddEventLayer("Ping")).Do<ProbeAction>(p => p.label = "ping");
        b.Node("T", b.AddLayer<TickLayer>("Tick"));
    });

    [Fact]
    public void A_global_event_runs_a_quest_event_layer_in_its_active_copy_and_again_in_its_tick_copy()
    {
        using var w = new QuestWorld();
        var quest = PingQuest(w);
        var holder = w.Holder();
        // The quest hasn't been started, so its tick copy is the one listener.
        StateMachine.InvokeEventGlobal("Ping");
        Assert.Single(ProbeLog.Lines, "ping enter");          // the tick copy only
        ProbeLog.Clear();
        holder.StartQuest(quest);
        StateMachine.InvokeEventGlobal("Ping");
        // Starting the quest adds an active copy with its own "Ping" layer. Both copies take the
        // event, so its steps run twice.
        Assert.Equal(2, ProbeLog.Lines.Count(l => l == "ping enter"));
    }

    [Fact]
    public void The_copies_of_a_destroyed_holder_end_with_it_and_no_longer_take_global_events()
    {
        using var w = new QuestWorld();
        var quest = PingQuest(w);
        var holder = w.Holder();
        holder.StartQuest(quest);
        // Both the tick copy and the active copy must end here, at once: the event follows without
        // a frame in between. The copy of a StateMachineHolder behaves differently and outlives
        // its holder.
        EngineObject.DestroyNow(holder.Object);
        StateMachine.InvokeEventGlobal("Ping");
        Assert.Empty(ProbeLog.Lines);
    }

    [Fact]
    public void Layers_and_graphs_that_are_not_quests_are_refused_with_one_error_line()
    {
        using var w = new QuestWorld();
        var holder = w.Holder();
        var plain = new GraphBuilder("Plain");
        // This layer belongs to a plain state machine, so the holder can't tie it to a quest.
        var layer = plain.AddLayer<TickLayer>("Tick");
        Assert.False(holder.IsLayerLocked(layer));
        holder.DisableTickLayer(null);
        holder.OnStateUpdated(plain.Graph, "A");
        Assert.Empty(holder.DeactivatedLayers);
        Assert.Empty(holder.QuestStates);
        // One line each from IsLayerLocked, DisableTickLayer and OnStateUpdated. The two empty
        // collections above show that the refused calls recorded nothing.
        Assert.Equal(3, WorldMachineHost.Errors().Length);
    }
}
