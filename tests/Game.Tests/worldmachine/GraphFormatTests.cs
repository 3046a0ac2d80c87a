/*
 * Exercises the text form of state machine graphs: writing and reading in memory, carrying on past
 * bad entries, and loading through the asset system. Each test opens a WorldMachineHost before it
 * touches a graph, then judges the outcome by the loaded objects and by the errors logged. Tests
 * that need files also open a TempAssets and load what it wrote through Assets.
 */
using Fallow.Engine.Resources;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

public class GraphFormatTests
{
    [Fact]
    public void A_written_graph_reads_back_to_the_same_text_and_the_same_behaviour()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder("Round trip");
        var limit = b.Integer("limit", 3, b.Group("Numbers"));
        var count = b.Integer("count", 0);
        var one = b.InPlace<IntegerVariable>("one");
        one.IntegerValue = 1;
        var loop = b.Node("Loop").Do<AddAction>(a => { a.first = count; a.second = one; a.result = count; });
        var done = b.Node("Done").Do<ProbeAction>(p => p.label = "done");
        // With a limit of 3, the third addition brings count to 3 and makes this condition true,
        // so the node is left for Done. If the unconditional transition back to Loop won instead,
        // count would run on past 3 in the ten ticks below.
        loop.To(done).When<GreaterOrEqual>(c => { c.variableA = count; c.variableB = limit; });
        loop.Always(loop);
        var text = GraphFormat.Write(b.Graph);

        var read = GraphFormat.Read(text)!;
        // Writing the graph again compares its whole content at once; the lookups by limit.ID and
        // count.ID below also need element IDs to survive the trip.
        Assert.Equal(text, GraphFormat.Write(read));
        Assert.Equal("Root/Numbers/limit", ((Variable)read.GetObjectByID(limit.ID)!).PathWithName);
        var copy = read.Clone(null);
        for (int i = 0; i < 10; i++) copy.Tick();
        Assert.Equal(3, ((IntegerVariable)copy.GetObjectByID(count.ID)!).IntegerValue);
        Assert.Equal(new[] { "done enter by transition", "done update" }, ProbeLog.Lines.Take(2));
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void Faults_in_a_file_are_reported_once_each_and_the_rest_loads()
    {
        using var host = new WorldMachineHost();
        using var assets = new TempAssets();
        // An element's ID is its position in objects, so state 0 names the GameObjectVariable and
        // state 9 lies past the end. Entries 1, 3 and 4 hold one fault each and entry 2 holds two,
        // which makes five errors.
        var path = assets.Write("Level logic/Faulty", GraphFormat.Extension, """
            {
              "$type": "StateMachine",
              "stateMachineOwner": 0,
              "objects": [
                { "$type": "GameObjectVariable", "variableName": "Owner" },
                { "$type": "System.IO.File" },
                { "$type": "SetActive", "state": 0, "colour": 3 },
                { "$type": "BoolVariable", "boolValue": "yes" },
                { "$type": "SetActive", "state": 9 }
              ]
            }
            """);
        var graph = Assets.Load<StateMachine>(path)!;
        Assert.Equal(5, graph.ObjectsCount);
        Assert.Null(graph.GetObjectByID(1));                // not an element kind: absent, later IDs kept
        Assert.IsType<SetActive>(graph.GetObjectByID(2));
        Assert.Null(((SetActive)graph.GetObjectByID(4)!).state);
        var errors = WorldMachineHost.Errors();
        Assert.Equal(5, errors.Length);
        Assert.Contains(errors, e => e.Contains("[1]: unknown element kind System.IO.File"));
        Assert.Contains(errors, e => e.Contains("[2].state: element 0 is a GameObjectVariable, not a BoolVariable"));
        Assert.Contains(errors, e => e.Contains("[2].colour: SetActive has no value colour"));
        Assert.Contains(errors, e => e.Contains("[3].boolValue: expected true or false"));
        Assert.Contains(errors, e => e.Contains("[4].state: no element has the ID 9"));
    }

    [Fact]
    public void Graph_files_load_as_assets_by_folder()
    {
        using var host = new WorldMachineHost();
        using var assets = new TempAssets();
        assets.WriteGraph("Quests/First", new GraphBuilder("First").Graph);
        assets.WriteGraph("Quests/Second", new GraphBuilder("Second").Graph);
        assets.Write("Quests/Broken", GraphFormat.Extension, "{ \"$type\": \"NotAGraph\" }");
        var quests = Assets.LoadAll<StateMachine>("Quests");
        // The broken file is left out of the result, not returned as a null entry, and costs one
        // error.
        Assert.Equal(new[] { "First", "Second" }, quests.Select(q => q.Name));
        Assert.Equal("Quests/First", quests[0].ResourcePath);
        Assert.Single(WorldMachineHost.Errors());
    }
}
