/*
 * Builds small graphs with GraphBuilder, clones them, drives the clones by ticks or events, and
 * compares the exact lines that probe elements wrote to ProbeLog. The built graph serves as a
 * template: a test that changes an element halfway fetches it from the clone, since the builder's
 * own element belongs to the template. Action layers move on with Tick, while event layers run
 * when their event name is raised. ProbeLog is shared static state, so a test with two phases
 * clears it between them and then sees the second phase alone.
 */
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

/// Layers, nodes and transitions running in copies: one transition per tick, readiness, conditions cheapest
/// first, exit times, and event layers.
public class RunTests
{
    /// <summary>
    /// Labels the action with its node's name, so a log line such as "A enter" names the node it
    /// came from. Without a layer the node lands in the builder's own actions layer.
    /// </summary>
    static NodeBuilder Probe(GraphBuilder b, string name, NodeLayer? layer = null) => b.Node(name, layer).Do<ProbeAction>(p => p.label = name);

    /// <summary>
    /// Needs a clone that has an actions layer with a current node; without either the null
    /// dereference fails the test.
    /// </summary>
    static string Current(StateMachine copy) => copy.GetStateMachineObject<ActionsLayer>()!.CurrentNode!.NodeName;

    [Fact]
    public void Each_tick_follows_at_most_one_transition()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var a = Probe(b, "A"); var nb = Probe(b, "B"); var c = Probe(b, "C");
        // Two unconditional transitions in a row: if one tick could follow more than one, the
        // first tick would already end in C.
        a.Always(nb);
        nb.Always(c);
        var copy = b.Graph.Clone(null);

        copy.Tick();
        // The default node is entered, updated and left within the first tick, and B is entered in
        // it too, but B's own update waits for the second tick.
        Assert.Equal(new[] { "A enter", "A update", "A exit", "B enter by transition" }, ProbeLog.Lines);
        ProbeLog.Clear();
        copy.Tick();
        Assert.Equal(new[] { "B update", "B exit", "C enter by transition" }, ProbeLog.Lines);
        Assert.Null(copy.GetStateMachineObject<ProbeAction>()!.lastEnterTransition);   // the default node got none
    }

    [Fact]
    public void A_node_whose_actions_are_not_ready_never_tests_its_transitions()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var a = b.Node("A").Do<ProbeWait>();
        // ProbeCondition logs a "test" line when it is asked, so an empty log after five ticks
        // shows that the condition was not reached, rather than that it answered false.
        a.To(b.Node("B")).When<ProbeCondition>(c => c.label = "cond");
        var copy = b.Graph.Clone(null);
        for (int i = 0; i < 5; i++) copy.Tick();
        Assert.Empty(ProbeLog.Lines);
        Assert.Equal("A", Current(copy));

        // Readiness is switched on the clone's action; the next tick then tests the condition and
        // moves to B at once.
        copy.GetStateMachineObject<ProbeWait>()!.ready = true;
        copy.Tick();
        Assert.Equal("B", Current(copy));
    }

    [Fact]
    public void Conditions_are_tested_cheapest_first_and_stop_at_the_first_that_fails()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        // The costs are added as 200, 10, 50, so neither the order of adding nor its reverse gives
        // the expected 10, 50, 200; sorting by cost does.
        b.Node("A").To(b.Node("B"))
            .When<ProbeCondition>(c => { c.label = "200"; c.cost = 200; })
            .When<ProbeCondition>(c => { c.label = "10"; c.cost = 10; c.answer = false; })
            .When<ProbeCondition>(c => { c.label = "50"; c.cost = 50; });
        var copy = b.Graph.Clone(null);
        copy.Tick();
        // The cheapest condition answers false, which settles the transition, so 50 and 200 are
        // not asked.
        Assert.Equal(new[] { "test 10" }, ProbeLog.Lines);

        ProbeLog.Clear();
        foreach (var c in copy.FindAll<ProbeCondition>()) c.answer = true;
        copy.Tick();
        Assert.Equal(new[] { "test 10", "test 50", "test 200" }, ProbeLog.Lines);
        Assert.Equal("B", Current(copy));
    }

    [Fact]
    public void An_exit_time_holds_once_the_other_conditions_held_at_every_test_for_its_seconds()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        b.Node("A").To(b.Node("B")).When<ProbeCondition>(c => c.label = "inside").After(2);
        var copy = b.Graph.Clone(null);
        var inside = copy.GetStateMachineObject<ProbeCondition>()!;
        // Turns seconds into ticks at 60 a second, so 1.5 gives 90 and 0.1 gives 6. The host steps
        // before the clone ticks, so that each tick follows a step of the clock.
        void Tick(double seconds) { for (int i = 0; i < (int)Math.Round(seconds * 60); i++) { host.Step(); copy.Tick(); } }

        Tick(1.5);
        inside.answer = false;   // broken off: the two seconds start again
        Tick(0.1);
        inside.answer = true;
        Tick(1.8);
        // The condition has held for 1.5 + 1.8 = 3.3 seconds in all, but for only 1.8 since the
        // break. Still being in A shows that the time before the break was dropped and not added
        // up.
        Assert.Equal("A", Current(copy));
        // Brings the unbroken stretch to 1.8 + 0.3 = 2.1 seconds, just past the two that are asked
        // for.
        Tick(0.3);
        Assert.Equal("B", Current(copy));
    }

    [Fact]
    public void An_exit_time_without_a_delay_holds_at_once_and_a_transition_without_conditions_holds()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var a = b.Node("A");
        var nb = b.Node("B");
        // The exit time is left at its default delay. As one tick follows one transition at most,
        // reaching C in two ticks needs both transitions to hold the first time they are tested.
        a.To(nb).When<ExitTime>();
        nb.To(b.Node("C"));
        var copy = b.Graph.Clone(null);
        copy.Tick();
        copy.Tick();
        Assert.Equal("C", Current(copy));
    }

    [Fact]
    public void A_first_transition_that_holds_wins_in_designer_order()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var a = b.Node("A");
        // Both transitions hold, because one without conditions does, so the order in which they
        // were added is what decides.
        a.Always(b.Node("Plain"));
        a.To(b.Node("Conditional"));
        var copy = b.Graph.Clone(null);
        copy.Tick();
        Assert.Equal("Plain", Current(copy));
    }

    [Fact]
    public void A_current_node_set_from_outside_is_not_entered_again()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        Probe(b, "A");
        var later = Probe(b, "Later");
        var copy = b.Graph.Clone(null);
        var layer = copy.GetStateMachineObject<ActionsLayer>()!;
        // later.Node belongs to the template. The clone has its own node under the same ID, and
        // that is the one its layer must be given.
        layer.CurrentNode = (Node)copy.GetObjectByID(later.Node.ID)!;
        copy.Tick();
        // Setting the node before the first tick also keeps the default node A from being entered,
        // so the log has neither an A line nor an enter line for Later.
        Assert.Equal(new[] { "Later update" }, ProbeLog.Lines);
    }

    [Fact]
    public void A_default_node_comes_from_the_layer_itself()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var first = b.Node("First");
        var second = b.Node("Second");
        var elsewhere = b.Node("Elsewhere", b.AddActionsLayer("Other"));
        // The first node added to a layer becomes its default without being set.
        Assert.Same(first.Node, b.ActionsLayer.DefaultNode);
        b.ActionsLayer.DefaultNode = elsewhere.Node;
        // A node of another layer is refused with a logged error, and the former default stays in
        // place; nothing is thrown.
        Assert.Same(first.Node, b.ActionsLayer.DefaultNode);
        Assert.Equal(new[] { "Can't set default node from different layer" }, WorldMachineHost.Errors());
        b.ActionsLayer.DefaultNode = second.Node;
        Assert.Same(second.Node, b.ActionsLayer.DefaultNode);
    }

    [Fact]
    public void A_global_event_runs_the_whole_path_of_the_event_layers_of_its_exact_name()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var layer = b.AddEventLayer("Alarm");
        var a = Probe(b, "A", layer); var nb = Probe(b, "B", layer); var c = Probe(b, "C", layer);
        a.Always(nb);
        nb.Always(c);
        // The clone is not kept in a variable, as the global event reaches it without one.
        b.Graph.Clone(null);

        StateMachine.InvokeEventGlobal("alarm");
        // Names are matched with regard to case, so "alarm" does not start the layer "Alarm".
        Assert.Empty(ProbeLog.Lines);
        StateMachine.InvokeEventGlobal("Alarm");
        // One raise walks the path from A to C, unlike a tick, which stops after one transition. C
        // has no transition to follow, so it ends on its update without an exit line.
        Assert.Equal(new[] { "A enter", "A update", "A exit", "B enter by transition", "B update", "B exit", "C enter by transition", "C update" }, ProbeLog.Lines);
    }

    [Fact]
    public void A_cycle_in_an_event_layer_ends_at_the_first_node_that_would_come_again()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var layer = b.AddEventLayer("Loop");
        var a = Probe(b, "A", layer); var nb = Probe(b, "B", layer);
        a.Always(nb);
        nb.Always(a);
        b.Graph.Clone(null);
        StateMachine.InvokeEventGlobal("Loop");
        // A has already run in this raise, so B's transition back to it is not followed: B leaves
        // with "(no transition)" and A is not entered a second time.
        Assert.Equal(new[] { "A enter", "A update", "A exit", "B enter by transition", "B update", "B exit (no transition)" }, ProbeLog.Lines);
    }

    [Fact]
    public void An_event_layer_raising_its_own_event_runs_once_instead_of_without_end()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var layer = b.AddEventLayer("Echo");
        // The actions raise Echo directly and then, through Other and its Relay node, once more,
        // so both a direct and an indirect return to the running event are covered.
        var echo = b.Node("Echo", layer).Do<ProbeAction>(p => p.label = "echo").Do<ProbeRaise>(r => r.eventName = "Echo");
        var other = b.AddEventLayer("Other");
        b.Node("Relay", other).Do<ProbeRaise>(r => r.eventName = "Echo");   // another layer raising it inside the run is passed by too
        echo.Do<ProbeRaise>(r => r.eventName = "Other");
        b.Graph.Clone(null);
        b.Graph.Clone(null);

        StateMachine.InvokeEventGlobal("Echo");
        // each copy's layer ran once: the inner raises of the event under way were passed by
        Assert.Equal(new[] { "echo enter", "echo update", "echo enter", "echo update" }, ProbeLog.Lines);
        // A raise that is passed by leaves a warning, so a loop in a designer's graph can be found
        // in the log.
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("The event Echo was raised again"));

        ProbeLog.Clear();
        StateMachine.InvokeEventGlobal("Echo");   // a later raise runs again
        // Two clones with an enter and an update each make four lines again, so the block on Echo
        // ended with the first raise.
        Assert.Equal(4, ProbeLog.Lines.Count);
    }

    [Fact]
    public void An_event_layer_handed_its_own_event_by_its_graph_runs_once()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        // With ownGraphOnly the raise goes to the node's own graph instead of to all graphs, so it
        // is the layer itself that has to notice that it is already running, and its warning has a
        // different text.
        b.Node("Echo", b.AddEventLayer("Echo")).Do<ProbeAction>(p => p.label = "echo").Do<ProbeRaise>(r => { r.eventName = "Echo"; r.ownGraphOnly = true; });
        b.Graph.Clone(null).InvokeEvent("Echo");
        Assert.Equal(new[] { "echo enter", "echo update" }, ProbeLog.Lines);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Event layer Echo got its own event while running"));
    }

    [Fact]
    public void Event_senders_and_trigger_components_raise_global_events()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        Probe(b, "heard", b.AddEventLayer("Bell"));
        b.Graph.Clone(null);
        // The sender sits on a plain scene object and has no link to the graph; the shared name
        // "Bell" is what joins them.
        var sender = new Engine.Scene.SceneObject("button").Add<EventSender>();
        sender.eventName = "Bell";
        sender.SendEvent();
        Assert.Equal(new[] { "heard enter", "heard update" }, ProbeLog.Lines);
    }
}
