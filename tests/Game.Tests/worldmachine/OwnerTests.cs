/*
 * Checks how StateMachineOwner and StateMachineHolder make, tick, save and end the runtime copies
 * of a graph asset. Chain writes a graph to the temporary assets and loads it back, Owner puts an
 * owner on a new scene object, and Current names the node its copy stands on. The tests then
 * advance the host by frames or seconds and look at the copy. Level loading, time scale, saves and
 * the probe log are static state, so tests that change the first two put them back, and the saving
 * tests run two hosts in turn over one data folder.
 */
using Fallow.Engine;
using Fallow.Engine.Resources;
using Fallow.Game.Tests.services;
using Fallow.Game.WorldMachine;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

public class OwnerTests
{
    /// A chain of probe nodes A -> B -> C -> D; B records the save state "At B"; D waits for ever.
    static StateMachine Chain(TempAssets assets)
    {
        var b = new GraphBuilder("Chain");
        // "A" is created first and is the default node. With one transition per tick, the first
        // tick ends on B, the second on C and the third on D, where the wait holds the chain.
        var a = b.Node("A").Do<ProbeAction>(p => p.label = "A");
        var nb = b.Node("B").Do<ProbeAction>(p => p.label = "B").Do<SaveState>(s => s.stateName = "At B");
        var c = b.Node("C").Do<ProbeAction>(p => p.label = "C");
        var d = b.Node("D").Do<ProbeWait>();
        a.Always(nb);
        nb.Always(c);
        c.Always(d);
        // The round trip through a file gives owners a loaded asset, not the builder's own graph.
        // A second call with the same folder writes the same path again.
        return Assets.Load<StateMachine>(assets.WriteGraph("Level logic/Chain", b.Graph))!;
    }

    /// <summary>
    /// With updateTime left at -1 the owner ticks every frame; a positive value is the number of
    /// real seconds between ticks.
    /// </summary>
    static StateMachineOwner Owner(string name, StateMachine graph, string key = "", float updateTime = -1)
    {
        var owner = new EngineSceneObject(name).Add<StateMachineOwner>();
        // The fields are set after the component is added but before the host's next frame, which
        // is when the owner makes its copy from them.
        owner.stateMachineBlueprint = graph;
        owner.key = key;
        owner.updateTime = updateTime;
        return owner;
    }

    static string? Current(StateMachineOwner owner)
    {
        var copy = owner.RuntimeStateMachine;
        // This comparison also holds for a destroyed engine object, so an ended copy gives null
        // just like one not made yet.
        if (copy == null) return null;
        var node = copy!.GetStateMachineObject<ActionsLayer>()!.CurrentNode;
        return node == null ? null : node!.NodeName;
    }

    [Fact]
    public void Two_owners_of_one_asset_run_their_own_copies_at_their_own_pace()
    {
        using var data = new TestData();
        using var host = new WorldMachineHost();
        using var assets = new TempAssets();
        var graph = Chain(assets);
        var fast = Owner("fast", graph);
        var slow = Owner("slow", graph, updateTime: 2);

        // The wait ends in the frame that makes the copy. Its first tick has then already left A,
        // which is why both owners stand on B below.
        Assert.True(host.Host.RunUntil(() => fast.RuntimeStateMachine != null));   // the copy is made and ticked once
        Assert.NotSame(fast.RuntimeStateMachine, slow.RuntimeStateMachine);
        Assert.Same(fast.Object, fast.RuntimeStateMachine!.StateMachineOwner!.GameObject);
        Assert.Same(slow.Object, slow.RuntimeStateMachine!.StateMachineOwner!.GameObject);
        Assert.Equal("B", Current(fast));
        Assert.Equal("B", Current(slow));
        host.Step();
        Assert.Equal("C", Current(fast));   // one transition per frame
        host.Step();
        Assert.Equal("D", Current(fast));
        Assert.Equal("B", Current(slow));   // its next tick is two real seconds away

        GameTime.Scale = 0;                 // real time still runs the slow owner
        // 2.1 seconds is just over one interval of 2, so the slow owner gets exactly one more tick
        // and moves from B to C.
        host.RunSeconds(2.1);
        Assert.Equal("C", Current(slow));
        // The time scale is static and would carry over into later tests.
        GameTime.Scale = 1;
    }

    [Fact]
    public void An_owner_saves_its_state_and_a_new_copy_resumes_there_after_a_load_without_entering_it()
    {
        using var data = new TestData();
        using var assets = new TempAssets();
        // The first host is closed before the save is reloaded, so the second block can take its
        // state from the save and not from a live owner.
        using (var host = new WorldMachineHost())
        {
            var owner = Owner("logic", Chain(assets), key: "chain");
            // Six frames are more than the three ticks needed to reach D. The recorded state stays
            // "At B" because B is the node with a SaveState step.
            host.Run(6);
            Assert.Equal("D", Current(owner));
            Assert.Equal("At B", owner.State);
            EventManager.Instance.SaveGame();
        }
        // The save key is a fixed prefix followed by the owner's key.
        Assert.Equal("At B", PlayerSaveManager.LoadSave<string>("state of the machine: chain"));

        PlayerSaveManager.Reload();
        using (var host = new WorldMachineHost())
        {
            var owner = Owner("logic", Chain(assets), key: "chain");
            // The first session left its own lines in the probe log; without this the exact
            // comparison below would include them.
            ProbeLog.Clear();
            Assert.True(host.Host.RunUntil(() => owner.RuntimeStateMachine != null));   // copy made at B, then its first tick
            // There is no "B enter": the copy is placed on B, not moved into it. Its first tick
            // updates B, leaves it and enters C by the normal transition.
            Assert.Equal(new[] { "B update", "B exit", "C enter by transition" }, ProbeLog.Lines);
            Assert.Equal("C", Current(owner));
        }
    }

    [Fact]
    public void Saving_before_any_state_stores_none_and_the_next_load_starts_from_the_default_node()
    {
        using var data = new TestData();
        using var assets = new TempAssets();
        var b = new GraphBuilder("Idle");
        // The node has no SaveState step, so the owner has no state to record when the game is
        // saved.
        b.Node("A").Do<ProbeWait>();
        var path = assets.WriteGraph("Level logic/Idle", b.Graph);
        using (var host = new WorldMachineHost())
        {
            Owner("logic", Assets.Load<StateMachine>(path)!, key: "idle");
            host.Run(3);
            EventManager.Instance.SaveGame();
        }
        // The key exists although its value is null, so a stored "no state" differs from never
        // having saved. On the next load, null leads to the default node.
        Assert.True(PlayerSaveManager.HasKey("state of the machine: idle"));
        Assert.Null(PlayerSaveManager.LoadSave<string>("state of the machine: idle"));
        PlayerSaveManager.Reload();
        using (var host = new WorldMachineHost())
        {
            var owner = Owner("logic", Assets.Load<StateMachine>(path)!, key: "idle");
            host.Run(3);
            Assert.Equal("A", Current(owner));
        }
    }

    [Fact]
    public void An_owner_waits_for_a_level_load_unless_told_not_to()
    {
        using var data = new TestData();
        using var host = new WorldMachineHost();
        using var assets = new TempAssets();
        var graph = Chain(assets);
        // Set before the owners exist, so that both meet a running load in their first frame. The
        // finally block clears it even when an assertion fails.
        SceneLoadManager.LevelLoading = true;
        try
        {
            var waiting = Owner("waiting", graph);
            var eager = Owner("eager", graph);
            eager.canRunWhileSceneLoading = true;
            host.Run(5);
            Assert.True(waiting.RuntimeStateMachine == null);
            Assert.True(eager.RuntimeStateMachine != null);
            SceneLoadManager.LevelLoading = false;
            // The waiting owner must notice the end of the load within 0.1 seconds, without any
            // call to it.
            Assert.True(host.Host.RunUntil(() => waiting.RuntimeStateMachine != null, 0.1));
            Assert.Equal("B", Current(waiting));
        }
        finally { SceneLoadManager.LevelLoading = false; }
    }

    [Fact]
    public void Game_exit_ends_the_copy_and_the_next_final_load_stage_makes_a_new_one()
    {
        using var data = new TestData();
        using var host = new WorldMachineHost();
        using var assets = new TempAssets();
        var owner = Owner("logic", Chain(assets));
        host.Run(2);
        // This reference is kept and not reassigned, so it compares equal to null after the exit
        // only if the copy itself was destroyed.
        var first = owner.RuntimeStateMachine!;
        EventManager.Instance.SendOnGameExit();
        Assert.True(first == null);
        Assert.True(owner.RuntimeStateMachine == null);
        host.Run(2);
        EventManager.Instance.LoadFinalStage();
        // The copy is made inside the call; no frame has to pass.
        Assert.True(owner.RuntimeStateMachine != null);
        EventManager.Instance.LoadFinalStage();   // a copy runs: nothing new
        // One entry shows two things: the second call added nothing, and the copy ended at game
        // exit has left the list.
        Assert.Single(StateMachine.RuntimeCopies);
    }

    [Fact]
    public void A_holder_ticks_every_frame_and_its_copy_outlives_it_for_global_events()
    {
        using var data = new TestData();
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var a = b.Node("A"); var nb = b.Node("B");
        a.Always(nb);
        nb.Always(b.Node("C"));
        // This node sits on an event layer, apart from the A to C chain, and holds the graph's one
        // probe, so the log stays empty until the event arrives.
        b.Node("heard", b.AddEventLayer("Ping")).Do<ProbeAction>(p => p.label = "heard");
        var holder = new EngineSceneObject("holder").Add<StateMachineHolder>();
        holder.original = b.Graph;
        // Three frames are enough for the two transitions from A to C.
        host.Run(3);
        Assert.Equal("C", holder.RuntimeStateMachine!.GetStateMachineObject<ActionsLayer>()!.CurrentNode!.NodeName);
        Engine.Scene.EngineObject.DestroyNow(holder.Object);
        // The event reaches the copy although its holder is gone, and the layer enters and updates
        // its node within the call, with no frame in between.
        StateMachine.InvokeEventGlobal("Ping");
        Assert.Equal(new[] { "heard enter", "heard update" }, ProbeLog.Lines);
    }
}
