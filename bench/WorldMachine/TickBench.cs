using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Game;
using Fallow.Game.WorldMachine;

namespace Fallow.Bench.WorldMachine;

/// One tick of 100 run-time copies of a counting graph: a node that adds 1 to a counter and loops back to
/// itself while the counter is below a limit (an operator action found by marker, a comparison condition,
/// a transition per tick), beside the same counting written as plain code. Measured here: about 1 µs per
/// copy per tick, nothing allocated.
[MemoryDiagnoser]
public class TickBench
{
    HeadlessHost host = null!;
    readonly List<StateMachine> copies = new();
    readonly int[] plain = new int[100];

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Include();
        host = new HeadlessHost();
        var b = new GraphBuilder("Counting");
        var count = b.Integer("count", 0);
        var limit = b.Integer("limit", int.MaxValue);
        var one = b.InPlace<IntegerVariable>("one");
        one.IntegerValue = 1;
        var loop = b.Node("Loop").Do<AddAction>(a => { a.first = count; a.second = one; a.result = count; });
        loop.To(loop).When<Less>(c => { c.variableA = count; c.variableB = limit; });
        for (int i = 0; i < 100; i++) copies.Add(b.Graph.Clone(null));
        foreach (var c in copies) c.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "tick 100 graph copies")]
    public void Tick()
    {
        for (int i = 0; i < copies.Count; i++) copies[i].Tick();
    }

    [Benchmark(Baseline = true, Description = "the same counting in plain code")]
    public void Plain()
    {
        for (int i = 0; i < plain.Length; i++)
            if (plain[i] < int.MaxValue) plain[i] += 1;
    }
}
