/*
 * Pins down how a state machine graph keeps its elements: what a new graph starts with, how IDs
 * follow position, what groups accept, and what deletion, a change of owner and collection do to
 * references left behind. Graphs are made bare with CreateStateMachine or filled through
 * GraphBuilder, and a Clone is used where a copy must be changed or ticked. Each test opens a
 * WorldMachineHost first; refused calls show up in its errors, and ticks in ProbeLog.
 */
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

public class GraphTests
{
    [Fact]
    public void A_new_graph_holds_its_owner_variable_and_skeleton()
    {
        using var host = new WorldMachineHost();
        var g = StateMachine.CreateStateMachine<StateMachine>();
        Assert.Equal(new[] { typeof(GameObjectVariable), typeof(LayersGroup), typeof(ActionsLayer), typeof(EventLayer), typeof(VariablesGroup) },
            g.Objects.Select(o => o!.GetType()));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, g.Objects.Select(o => o!.ID));
        Assert.All(g.Objects, o => Assert.False(o!.IsInstance));
        Assert.Equal(-1, g.ID);
        Assert.Same(g.Objects[0], g.StateMachineOwner);
        Assert.Equal("Actions layer", ((Layer)g.Objects[2]!).LayerName);
        Assert.Null(g.GetObjectByID(-1));
        Assert.Null(g.GetObjectByID(5));
        Assert.Null(g.GetObjectByOriginalID(-1));
        Assert.Null(g.CreateStateMachineObject(typeof(string)));
        // Only the refused creation logs an error; the lookups with -1 or an ID past the end
        // return null silently.
        Assert.Equal(new[] { "Can't create object not derived from StateMachineObject" }, WorldMachineHost.Errors());
    }

    [Fact]
    public void Deleting_an_element_shifts_the_later_IDs_and_destroyed_members_leave_their_groups()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var x = b.Integer("x", 1);
        var y = b.Integer("y", 2);
        var copy = b.Graph.Clone(null);
        var cx = (IntegerVariable)copy.GetObjectByID(x.ID)!;
        var cy = (IntegerVariable)copy.GetObjectByID(y.ID)!;
        int xId = cx.ID;
        cx.Delete();
        // The variable still holds a reference, but a destroyed element compares equal to null
        // through ==. Assert.Null would test the bare reference and fail.
        Assert.True(cx == null);
        Assert.Equal(xId, cy.ID);
        // ID closes the gap while OriginalID keeps the number from the source graph: had x been 7
        // and y 8, y would now have ID 7 and OriginalID 8.
        Assert.Equal(xId + 1, cy.OriginalID);
        Assert.False(copy.VariablesGroup!.Contains(cx, false));
        Assert.True(copy.VariablesGroup.Contains(cy, false));
    }

    [Fact]
    public void Setting_an_owner_takes_the_element_out_of_its_graph_without_listing_it_in_the_other()
    {
        using var host = new WorldMachineHost();
        var a = new GraphBuilder();
        var other = StateMachine.CreateStateMachine<StateMachine>();
        var v = a.Bool("v", true);
        v.Owner = other;
        Assert.Equal(-1, a.Graph.GetObjectID(v));
        Assert.Equal(-1, v.ID);
        // Five is the bare skeleton of a new graph, so v has a new owner but a place in neither
        // list.
        Assert.Equal(5, other.ObjectsCount);
    }

    [Fact]
    public void Deleting_a_graph_destroys_every_element_and_then_itself()
    {
        using var host = new WorldMachineHost();
        var g = StateMachine.CreateStateMachine<StateMachine>();
        g.CreateStateMachineObject<BoolVariable>();
        var elements = g.Objects.ToArray();
        Assert.Equal(6, elements.Length);
        g.Delete();
        Assert.All(elements, e => Assert.True(e == null));
        Assert.Equal(0, g.ObjectsCount);
        // The elements are gone as soon as Delete returns, whereas the graph itself is checked
        // only after the host has stepped.
        host.Step();
        Assert.True(g == null);
    }

    [Fact]
    public void Collecting_keeps_what_is_referred_to_and_the_roots()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var used = b.InPlace<BoolVariable>("used");
        var unused = b.InPlace<BoolVariable>("unused");
        // This reference from an action keeps the variable through Collect; the other one has
        // nothing pointing at it and is destroyed.
        b.Node("A").Do<SetActive>(s => s.state = used);
        b.Graph.Collect();
        Assert.True(used != null);
        Assert.True(unused == null);
        Assert.True(b.Graph.StateMachineOwner != null);
        Assert.True(b.Graph.LayersGroup != null);
    }

    [Fact]
    public void Deleting_a_node_drops_its_incoming_transition_at_the_clean_up()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var a = b.Node("A");
        var target = b.Node("B");
        a.Always(target);
        var transition = a.Exit.GetTransition(0)!;
        target.Node.Delete();
        Assert.True(transition == null);
        Assert.Equal(0, a.Exit.TransitionsCount);
        Assert.Equal(1, b.ActionsLayer.NodesCount);
    }

    [Theory]
    [InlineData(typeof(VariablesGroup), typeof(VariablesGroup), true)]
    [InlineData(typeof(VariablesGroup), typeof(BoolVariable), true)]
    [InlineData(typeof(LayersGroup), typeof(ActionsLayer), true)]
    [InlineData(typeof(LayersGroup), typeof(VariablesGroup), false)]
    public void Groups_take_their_kinds(Type group, Type kind, bool accepted)
    {
        using var host = new WorldMachineHost();
        var g = (Group)StateMachine.CreateStateMachine<StateMachine>().CreateStateMachineObject(group)!;
        Assert.Equal(accepted, g.CanBeAdded(kind));
    }

    [Fact]
    public void A_plain_group_takes_groups_but_not_variables()
    {
        using var host = new WorldMachineHost();
        // PlainGroup overrides nothing, so this shows the rule Group itself applies.
        // CreateSubObject keeps to the same rule as CanBeAdded, returning null and logging an
        // error instead of throwing.
        var plain = StateMachine.CreateStateMachine<StateMachine>().CreateStateMachineObject<PlainGroup>()!;
        Assert.True(plain.CanBeAdded(typeof(VariablesGroup)));
        Assert.False(plain.CanBeAdded(typeof(BoolVariable)));
        Assert.Null(plain.CreateSubObject<BoolVariable>());
        Assert.Equal(new[] { "BoolVariable can't be added to group PlainGroup" }, WorldMachineHost.Errors());
        plain.GroupName = "";
        Assert.Equal("Group", plain.GroupName);
    }

    [Fact]
    public void Variable_paths_follow_the_groups_that_hold_them()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var top = b.Bool("flag", false);
        var inner = b.Integer("count", 0, b.Group("Counters"));
        var loose = b.InPlace<IntegerVariable>();
        Assert.Equal("Root", top.FullPath);
        Assert.Equal("Root/Counters/count", inner.PathWithName);
        Assert.True(inner.IsInMainTree);
        // The owner variable has no path, just like the loose one, yet it does not count as in
        // place. A null path alone therefore does not tell the two apart.
        Assert.Null(b.Graph.StateMachineOwner!.FullPath);
        Assert.Null(loose.PathWithName);
        Assert.False(top.IsInPlace);
        Assert.False(inner.IsInPlace);
        Assert.True(loose.IsInPlace);
        Assert.False(b.Graph.StateMachineOwner.IsInPlace);
    }

    [Fact]
    public void A_tick_updates_only_layers_that_tick()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        b.Node("A").Do<ProbeAction>(p => p.label = "actions");
        b.Node("E", b.EventLayer).Do<ProbeAction>(p => p.label = "event");
        b.Graph.Clone(null).Tick();
        // One tick both enters and updates the start node. The event layer's probe logs nothing,
        // not even an enter line.
        Assert.Equal(new[] { "actions enter", "actions update" }, ProbeLog.Lines);
    }

    public class PlainGroup : Group { }
}
