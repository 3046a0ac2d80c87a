/*
 * Takes a two-node graph through GraphFormat's text form and back, then runs a clone of the result
 * to show that it still behaves.
 */
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

public class SmokeTests
{
    [Fact]
    public void A_built_graph_writes_and_reads_back()
    {
        using var host = new WorldMachineHost();
        var g = new GraphBuilder("Smoke");
        var a = g.Node("A").Do<ProbeAction>(p => p.label = "A");
        var b = g.Node("B").Do<ProbeAction>(p => p.label = "B");
        a.Always(b);
        var text = GraphFormat.Write(g.Graph);
        File.WriteAllText("/tmp/smoke.graph", text);
        var back = GraphFormat.Read(text)!;
        // Comparing the two texts covers what the format stores without comparing graphs element
        // by element.
        Assert.Equal(text, GraphFormat.Write(back));
        var copy = back.Clone(null);
        copy.Tick();
        copy.Tick();
        Assert.Equal(new[] { "A enter", "A update", "A exit", "B enter by transition", "B update" }, ProbeLog.Lines);
        Assert.Empty(WorldMachineHost.Errors());
    }
}
