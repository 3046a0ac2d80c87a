using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Game;
using Fallow.Game.WorldMachine;

namespace Fallow.Bench.WorldMachine;

/// One tick of 100 run-time copies of a counting graph: a node that adds 1 to a counter and loops back to
/// itself while the counter is below a limit (an operator action found by marker, a comparison condition,
/// a transition per tick), beside the same counting as plain code twice: on bare integers, and as the same
/// operator calls made directly on variables of the same kinds (what the graph's steps do, without the
/// graph); and the walk alone: copies of the same node looping through a plain transition, without steps.
/// The layers tick from compiled node plans; nothing is allocated.
/// Target: 20x the plain code. Measured here: 7.9 us (88x; before the plans 30 us, 258x), the walk alone
/// 2.7 us (30x), the operator calls 0.83 us (9x). What is left beyond the operator calls is about a third
/// the walk (graph, layer, node plan, liveness and edit checks) and two thirds the steps' own work around
/// their operator (operand checks, the comparison's result reset and set with their change notices, the
/// transition's condition order), each on separate element objects.
/// Run: dotnet run -c Release --project bench -- --filter *TickBench*
[MemoryDiagnoser]
public class TickBench
{
    HeadlessHost host = null!;
    readonly List<StateMachine> copies = new();
    readonly List<StateMachine> bare = new();
    readonly int[] plain = new int[100];
    readonly IntegerVariable[] counts = new IntegerVariable[100];
    readonly BoolVariable[] below = new BoolVariable[100];
    IntegerVariable one = null!, limit = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Include();
        host = new HeadlessHost();
        var b = new GraphBuilder("Counting");
        var count = b.Integer("count", 0);
        var max = b.Integer("limit", int.MaxValue);
        var unit = b.InPlace<IntegerVariable>("one");
        unit.IntegerValue = 1;
        var loop = b.Node("Loop").Do<AddAction>(a => { a.first = count; a.second = unit; a.result = count; });
        loop.To(loop).When<Less>(c => { c.variableA = count; c.variableB = max; });
        for (int i = 0; i < 100; i++) copies.Add(b.Graph.Clone(null));
        foreach (var c in copies) c.Tick();

        // the same node looping to itself through a plain transition, without steps: the walk alone
        var w = new GraphBuilder("Walk");
        var idle = w.Node("Loop");
        idle.Always(idle);
        for (int i = 0; i < 100; i++) bare.Add(w.Graph.Clone(null));
        foreach (var c in bare) c.Tick();

        var vars = new GraphBuilder("Plain variables");
        one = vars.InPlace<IntegerVariable>("one");
        one.IntegerValue = 1;
        limit = vars.Integer("limit", int.MaxValue);
        for (int i = 0; i < 100; i++) { counts[i] = vars.Integer("count" + i, 0); below[i] = vars.InPlace<BoolVariable>("below" + i); }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "tick 100 graph copies")]
    public void Tick()
    {
        for (int i = 0; i < copies.Count; i++) copies[i].Tick();
    }

    [Benchmark(Description = "tick 100 copies of the same loop without steps")]
    public void Walk()
    {
        for (int i = 0; i < bare.Count; i++) bare[i].Tick();
    }

    [Benchmark(Baseline = true, Description = "the same counting in plain code")]
    public void Plain()
    {
        for (int i = 0; i < plain.Length; i++)
            if (plain[i] < int.MaxValue) plain[i] += 1;
    }

    [Benchmark(Description = "the same operator calls on variables")]
    public void Operators()
    {
        for (int i = 0; i < counts.Length; i++)
        {
            counts[i].AreLess(limit, below[i]);
            if (below[i].BoolValue) counts[i].Add(one, counts[i]);
        }
    }
}
