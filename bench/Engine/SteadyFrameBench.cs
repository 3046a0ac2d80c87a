using BenchmarkDotNet.Attributes;
using Fallow.Bench.Physics;

namespace Fallow.Bench.Engine;

/// Steady headless frames of TestLevel1 with the player walking in a circle, 2,000 frames an invocation,
/// beside the same number of frames of an empty engine; the Allocated column is the bytes a frame allocates.
/// Run: dotnet run -c Release --project bench -- --filter *SteadyFrame*
[MemoryDiagnoser]
public class SteadyFrameBench
{
    const int Frames = 2000;

    [Params(false, true)]
    public bool Level;

    LevelWalkers level = null!;

    [GlobalSetup]
    public void Setup() => level = new LevelWalkers(0, flatGround: false, level: Level);

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) level.Host.Step();
    }
}
