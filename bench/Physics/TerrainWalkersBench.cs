using BenchmarkDotNet.Attributes;

namespace Fallow.Bench.Physics;

/// A frame of TestLevel1 headless with the player walking and 50 stand-in walkers (a character controller
/// each, a move every frame, one 30 m ray toward the player), on the level's terrain and with the terrain's
/// collider swapped for one flat box; the rows without walkers are the level's own cost, so the walkers'
/// cost is the difference. Target: the walkers on the terrain within 1.3 times the walkers on the box, and
/// under 1 ms a frame.
/// Run: dotnet run -c Release --project bench -- --filter *TerrainWalkers*
[MemoryDiagnoser]
public class TerrainWalkersBench
{
    const int Frames = 100;

    [Params(false, true)]
    public bool FlatGround;

    [Params(0, 50)]
    public int Walkers;

    LevelWalkers level = null!;

    [GlobalSetup]
    public void Setup() => level = new LevelWalkers(Walkers, FlatGround);

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) level.Host.Step();
    }
}
