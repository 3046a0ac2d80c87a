using Fallow.Game.WorldMachine;
using Action = Fallow.Game.WorldMachine.Action;

namespace Fallow.Game.Tests.worldmachine;

/// A ticking copy keeps its nodes' passes compiled between edits: every edit of its structure, made between
/// ticks or by a step during a tick, shows in what the tick does.
public class CompiledTickTests
{
    static NodeBuilder Probe(GraphBuilder b, string name) => b.Node(name).Do<ProbeAction>(p => p.label = name);

    static string Current(StateMachine copy) => copy.GetStateMachineObject<ActionsLayer>()!.CurrentNode!.NodeName;

    static T Find<T>(StateMachine copy, Func<T, bool> check) where T : StateMachineObject => copy.Find(check)!;

    static ActionNode NodeOf(StateMachine copy, string name) => Find<ActionNode>(copy, n => n.NodeName == name);

    [Fact]
    public void Edits_between_ticks_take_part_from_the_next_tick()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var a = Probe(b, "A"); var nb = Probe(b, "B"); Probe(b, "C");
        a.Always(nb);
        nb.To(a).When<ProbeCondition>(c => { c.label = "back"; c.answer = false; });
        var copy = b.Graph.Clone(null);
        copy.Tick();
        copy.Tick();
        Assert.Equal("B", Current(copy));

        // a new action in the current node is updated; a condition added to the tested transition is tested
        var extra = ((MultiActionsNodeBehaviour)NodeOf(copy, "B").ActionsBehaviour!).CreateAction<ProbeAction>()!;
        extra.label = "B2";
        var back = Find<ConditionalTransition>(copy, _ => true);
        var added = back.AddCondition<ProbeCondition>()!;
        added.label = "added"; added.cost = -1;
        ProbeLog.Clear();
        copy.Tick();
        Assert.Equal(new[] { "B update", "B2 update", "test added", "test back" }, ProbeLog.Lines);

        // the transition now leads to C, and its failing condition is gone
        var enterOfC = ((SingleNodeEnterBehaviour)NodeOf(copy, "C").NodeEnterBehaviour!).NodeEnter!;
        NodeExit.SetTrasitionTarget(enterOfC, back);
        back.GetCondition(0)!.Delete();
        ProbeLog.Clear();
        copy.Tick();
        Assert.Equal(new[] { "B update", "B2 update", "test added", "B exit", "B2 exit", "C enter by transition" }, ProbeLog.Lines);
        Assert.Equal("C", Current(copy));
    }

    [Fact]
    public void A_step_that_edits_the_graph_during_a_pass_changes_the_rest_of_that_pass()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var a = b.Node("A").Do<ProbeAction>(p => p.label = "first").Do<ProbeDelete>().Do<ProbeAction>(p => p.label = "deleted");
        var nb = b.Node("B").Do<ProbeAction>(p => p.label = "B");
        a.Always(nb);
        nb.Always(a);
        var copy = b.Graph.Clone(null);
        var doomed = Find<ProbeAction>(copy, p => p.label == "deleted");
        copy.GetStateMachineObject<ProbeDelete>()!.target = doomed;

        copy.Tick();   // A's enter deletes the action after the deleting one, before it is reached
        Assert.Equal(new[] { "first enter", "first update", "first exit", "B enter by transition" }, ProbeLog.Lines);
        Assert.Equal(0, doomed.enters);
        ProbeLog.Clear();
        copy.Tick();
        copy.Tick();
        Assert.Equal(new[] { "B update", "B exit", "first enter by transition", "first update", "first exit", "B enter by transition" }, ProbeLog.Lines);
    }

    [Fact]
    public void Node_kinds_with_handling_of_their_own_are_called_themselves()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var a = Probe(b, "A");
        var copy = b.Graph.Clone(null);
        var node = copy.CreateStateMachineObject<LoggingNode>()!;   // outside the layer's list, as owners may set one
        node.NodeName = "own";
        var enter = node.SetEnterBehaviour<SingleNodeEnterBehaviour>()!.SetNodeEnter<NodeEnter>()!;
        node.SetActionsBehaviour<MultiActionsNodeBehaviour>()!.CreateAction<ProbeAction>()!.label = "inside";
        var exit = (MultiTransitionsNodeExit)((MultiNodeExitBehaviour)NodeOf(copy, "A").NodeExitBehaviour!).GetNodeExit(0)!;
        exit.Connect<Transition>(enter);
        copy.Tick();
        copy.Tick();
        Assert.Equal(new[] { "A enter", "A update", "A exit", "node enter", "inside enter by transition", "node update", "inside update" }, ProbeLog.Lines);
        Assert.Equal("own", Current(copy));
    }
}

/// Deletes its target element when its node is entered.
public class ProbeDelete : Action, IOnEnterHandler
{
    public StateMachineObject? target;
    public void OnEnter(Transition? transition) { if (target != null) target!.Delete(); }
}

/// An action node that writes its own enter and update before passing them on.
public class LoggingNode : ActionNode
{
    public override void OnEnter(Transition? transition) { ProbeLog.Add("node enter"); base.OnEnter(transition); }
    public override void OnUpdate() { ProbeLog.Add("node update"); base.OnUpdate(); }
}
