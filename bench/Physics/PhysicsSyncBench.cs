using BenchmarkDotNet.Attributes;

namespace Fallow.Bench.Physics;

/// How a frame's cost grows with the number of moving objects: a flat field with 2,000 static props and 0, 100,
/// 200 or 400 walkers 8.5 m apart (each moves every frame and casts one ray, so the physics world is brought up
/// to date several times a frame). With only what moved synced, each walker adds the same cost however many
/// there are and whatever the number of colliders; the row without walkers is the field's own cost.
/// Run: dotnet run -c Release --project bench -- --filter *PhysicsSync*
[MemoryDiagnoser]
public class PhysicsSyncBench
{
    const int Frames = 50;

    [Params(0, 100, 200, 400)]
    public int Walkers;

    LevelWalkers level = null!;

    [GlobalSetup]
    public void Setup() => level = new LevelWalkers(Walkers, flatGround: true, extraStatics: 2000, level: false);

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) level.Host.Step();
    }
}
