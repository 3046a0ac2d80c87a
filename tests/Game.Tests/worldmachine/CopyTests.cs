/*
 * Checks what Clone gives a running copy of a state machine, and how a snapshot saves and restores
 * variable values. An element's ID is its place in the graph's list, and a copy keeps those
 * places, so references inside the copy can be pointed at its own elements by ID. The tests build
 * a graph with GraphBuilder, clone it, and compare copy and source or tick the copies. Each opens
 * a WorldMachineHost first, and the probe types at the end exist to give Clone fields of many
 * kinds to carry over.
 */
using Fallow.Engine.Resources;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

public class CopyTests
{
    [Fact]
    public void A_copy_of_a_graph_asset_has_its_own_elements_by_ID_and_its_owner_bound()
    {
        using var host = new WorldMachineHost();
        using var assets = new TempAssets();
        var b = new GraphBuilder();
        var counter = b.Integer("counter", 1);
        var other = b.Integer("other", 0);
        b.Node("A").Do<AssignValue>(a => { a.from = counter; a.to = other; });
        // The graph is written out and loaded again, so the source of this copy is a loaded asset
        // and not the builder's own graph. IDs survive that trip, which lets counter.ID be used on
        // the copy below.
        var path = assets.WriteGraph("Level logic/Copy", b.Graph);
        var asset = Assets.Load<StateMachine>(path)!;
        var owner = new Engine.Scene.SceneObject("owner");

        var copy = asset.Clone(owner);
        Assert.Equal(asset.ObjectsCount, copy.ObjectsCount);
        // An element of the copy remembers the index it came from in OriginalID. Elements of the
        // asset hold -1, and cloning must leave them and their owner unchanged.
        for (int i = 0; i < asset.ObjectsCount; i++)
        {
            Assert.NotSame(asset.Objects[i], copy.Objects[i]);
            Assert.Equal(i, copy.Objects[i]!.OriginalID);
            Assert.True(copy.Objects[i]!.IsInstance);
            Assert.Same(copy, copy.Objects[i]!.Owner);
            Assert.Equal(-1, asset.Objects[i]!.OriginalID);
            Assert.Same(asset, asset.Objects[i]!.Owner);
        }
        Assert.Same(owner, copy.StateMachineOwner!.GameObject);
        Assert.Null(asset.StateMachineOwner!.GameObject);
        // The group is itself an element, so the copy's field must lead to the copy's own element
        // with the same ID, not back into the asset.
        Assert.Same(copy.GetObjectByID(asset.LayersGroup!.ID), copy.LayersGroup);
        Assert.Contains(copy, StateMachine.RuntimeCopies);
        Assert.DoesNotContain(asset, StateMachine.RuntimeCopies);

        // the copy's step refers to the copy's variables
        var step = copy.GetStateMachineObject<AssignValue>()!;
        Assert.Same(copy.GetObjectByID(counter.ID), step.from);
        ((IntegerVariable)step.from!).IntegerValue = 9;
        // The copy's counter is now 9. The asset must still hold 1, or a later copy would start
        // from values left by this one.
        Assert.Equal(1, asset.FindAll<IntegerVariable>().First(v => v.VariableName == "counter").IntegerValue);
    }

    [Fact]
    public void An_absent_entry_keeps_its_place_and_a_missing_counterpart_empties_list_items_only()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var keep = b.Bool("keep", true);
        var gone = b.Bool("gone", true);
        var big = new GraphBuilder();
        // The fillers push the foreign variable's ID beyond the small graph's list, so looking it
        // up in the copy finds nothing instead of hitting an unrelated element.
        for (int i = 0; i < 40; i++) big.Bool("filler", false);
        var foreign = big.Bool("foreign", true);             // its ID is past the end of the copy
        var holder = b.Graph.CreateStateMachineObject<ProbeHolder>()!;
        holder.single = foreign;
        holder.many.Add(foreign);
        holder.many.Add(keep);
        // Read before the destruction, because the ID is needed afterwards to find the empty
        // place.
        int goneId = gone.ID;
        Engine.Scene.EngineObject.DestroyNow(gone);          // destroyed but still listed: absent at its ID

        var copy = b.Graph.Clone(null);
        Assert.True(copy.GetObjectByID(goneId) == null);
        // The empty place has to be kept: holder was created after gone, so closing the gap would
        // shift its ID by one and break lookups by ID.
        Assert.Equal(b.Graph.ObjectsCount, copy.ObjectsCount);
        Assert.Equal(keep.ID, copy.GetObjectByID(keep.ID)!.OriginalID);
        Assert.Contains("Null object in the state machine " + goneId, Fallow.Engine.Platform.Log.Lines.Select(l => l.Text));
        var copied = copy.GetStateMachineObject<ProbeHolder>()!;
        Assert.Same(foreign, copied.single);                   // a field without counterpart keeps its value
        Assert.Null(copied.many[0]);                           // a list item becomes absent
        Assert.Same(copy.GetObjectByID(keep.ID), copied.many[1]);
    }

    [Fact]
    public void Two_copies_run_independently()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var wait = b.Bool("go", false);
        var a = b.Node("A");
        var next = b.Node("B");
        // The transition opens when go equals a constant variable named "true". The constant gets
        // its value before cloning, so both copies carry it and differ only in go.
        a.To(next).When<Equal>(c => { c.variableA = wait; c.variableB = b.InPlace<BoolVariable>("true"); });
        ((BoolVariable)b.Graph.Objects.Last(o => o is BoolVariable v && v.VariableName == "true")!).BoolValue = true;
        var one = b.Graph.Clone(null);
        var two = b.Graph.Clone(null);
        ((BoolVariable)one.GetObjectByID(wait.ID)!).BoolValue = true;
        // The copies are ticked in turn, so a variable or current node shared between them would
        // take the second one out of A as well.
        one.Tick(); two.Tick();
        one.Tick(); two.Tick();
        Assert.Equal("B", one.GetStateMachineObject<ActionsLayer>()!.CurrentNode!.NodeName);
        Assert.Equal("A", two.GetStateMachineObject<ActionsLayer>()!.CurrentNode!.NodeName);
    }

    [Fact]
    public void A_destroyed_copy_leaves_the_live_copies_and_hears_no_events()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        b.Node("E", b.EventLayer).Do<ProbeAction>(p => p.label = "heard");
        var copy = b.Graph.Clone(null);
        var other = b.Graph.Clone(null);
        // Both copies contain the event node, and one is destroyed before the event is raised. If
        // it still listened, the log would hold two enter and update pairs instead of one.
        Engine.Scene.EngineObject.DestroyNow(copy);
        StateMachine.InvokeEventGlobal("Event layer");
        Assert.DoesNotContain(copy, StateMachine.RuntimeCopies);
        Assert.Equal(new[] { "heard enter", "heard update" }, ProbeLog.Lines);   // the other copy only
        Assert.Contains(other, StateMachine.RuntimeCopies);
    }

    [Fact]
    public void A_snapshot_holds_variable_values_and_writes_them_back()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var n = b.Integer("n", 3);
        var s = b.Text("s", "hello");
        var text = new SerializedStateMachine().Serialize(b.Graph.Objects, b.Graph);
        Assert.DoesNotContain("\"id\": 0,", text);   // the Owner variable is never saved
        // Both values are changed after the snapshot is taken, so only a working restore can bring
        // back 3 and "hello".
        n.IntegerValue = 10;
        s.Value = "changed";
        // Restore writes into the elements it is given, so n and s, the references already held
        // here, show the result without a new lookup.
        SerializedStateMachine.Deserialize(text).Restore(b.Graph.Objects);
        Assert.Equal(3, n.IntegerValue);
        Assert.Equal("hello", s.Value);
    }

    [Fact]
    public void A_copy_keeps_the_value_types_and_designer_values_a_step_holds()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var flag = b.Bool("flag", true);
        var step = b.Graph.CreateStateMachineObject<ProbeValues>()!;
        step.color = new Engine.Color(0.95f, 0.9f, 0.8f, 0.5f);
        step.position = new System.Numerics.Vector3(1, 2, 3);
        step.turn = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0);
        step.rect = new Engine.UI.UiRect(0, 120, 1400, 160);
        step.mask = new Engine.Physics.LayerMask(0b1010);
        step.fade = new Engine.Gradient(new[] { new Engine.ColorKey(0, Engine.Color.Black), new Engine.ColorKey(1, new Engine.Color(1, 0.5f, 0)) },
            new[] { new Engine.AlphaKey(0, 1) });
        step.curve = Engine.Curve.Linear(0, 0, 1, 4);
        step.colors.Add(new Engine.Color(0, 1, 0));
        step.pair = new ProbePair { tint = new Engine.Color(0, 0, 1), variable = flag };

        var copy = b.Graph.Clone(null).GetStateMachineObject<ProbeValues>()!;
        Assert.Equal(step.color, copy.color);
        Assert.Equal(step.position, copy.position);
        Assert.Equal(step.turn, copy.turn);
        Assert.Equal(step.rect, copy.rect);
        Assert.Equal(step.mask, copy.mask);
        // Gradient and Curve are objects, so sharing them would let an edit in the copy reach the
        // source. The copy gets its own, and evaluating them shows that the keys came along.
        Assert.NotSame(step.fade, copy.fade);
        Assert.Equal(new Engine.Color(1, 0.5f, 0), copy.fade!.Evaluate(1));
        Assert.NotSame(step.curve, copy.curve);
        // The line runs from 0 to 4 over the time 0 to 1, so halfway it gives 2, compared here to
        // three decimals.
        Assert.Equal(2, copy.curve!.Evaluate(0.5f), 3);
        Assert.Equal(new Engine.Color(0, 1, 0), Assert.Single(copy.colors));
        // a struct holding a reference: its colour kept, its reference re-pointed to the copy's element
        Assert.Equal(new Engine.Color(0, 0, 1), copy.pair.tint);
        Assert.Same(copy.Owner!.GetObjectByID(flag.ID), copy.pair.variable);
    }

    /// <summary>
    /// Copying this struct as a plain value would leave variable pointing into the source graph, so
    /// Clone has to look inside it for references.
    /// </summary>
    public struct ProbePair
    {
        public Engine.Color tint;
        public BoolVariable? variable;
    }

    public class ProbeValues : Fallow.Game.WorldMachine.Action
    {
        public Engine.Color color;
        public System.Numerics.Vector3 position;
        public System.Numerics.Quaternion turn;
        public Engine.UI.UiRect rect;
        public Engine.Physics.LayerMask mask;
        public Engine.Gradient? fade;
        public Engine.Curve? curve;
        public List<Engine.Color> colors = new();
        public ProbePair pair;
    }

    /// <summary>
    /// Holds the same kind of reference once as a field and once in a list, because the two are
    /// treated differently when the copy has no counterpart.
    /// </summary>
    public class ProbeHolder : Fallow.Game.WorldMachine.Action
    {
        public BoolVariable? single;
        public List<BoolVariable?> many = new();
    }
}
