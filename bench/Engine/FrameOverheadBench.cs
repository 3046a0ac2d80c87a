using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Bench.Engine;

/// The engine's own cost of one headless frame with 10,000 live behaviours that each get a frame callback,
/// beside the same number of bare virtual calls (the floor any dispatch pays). Target: under 1 ms a frame.
[MemoryDiagnoser]
public class FrameOverheadBench
{
    [Params(10_000)]
    public int Behaviours;

    HeadlessHost host = null!;
    Ticker[] bare = null!;

    public sealed class Ticker : Behaviour
    {
        public int ticks;
        protected override void OnFrame() => ticks++;
        public void Tick() => ticks++;
    }

    sealed class IdleModule : IEngineModule { }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        EngineLoop.AddModule(new IdleModule());   // the frame's module phases are part of its cost
        bare = new Ticker[Behaviours];
        for (int i = 0; i < Behaviours; i++)
        {
            var parent = new SceneObject("Ticker " + i);
            bare[i] = parent.Add<Ticker>();
        }
        host.Run(3);   // wakes and starts are behind us
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "engine frame")]
    public void Frame() => host.Step();

    [Benchmark(Baseline = true, Description = "bare calls")]
    public void BareCalls()
    {
        var a = bare;
        for (int i = 0; i < a.Length; i++) a[i].Tick();
    }
}
