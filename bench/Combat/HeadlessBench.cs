using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Game;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Bench.Combat;

/// The combat benchmarks' engine: headless, physics on one thread, the game's content, the log quiet, and a
/// data folder of its own that goes when the benchmark ends.
public abstract class HeadlessBench
{
    protected HeadlessHost host = null!;
    string folder = "";

    protected void StartEngine()
    {
        GameAssembly.Include();
        folder = Path.Combine(Path.GetTempPath(), "fallow-bench-" + Guid.NewGuid().ToString("N"));
        Files.UsePersistentFolder(folder);
        Log.ToConsole = false;
        host = new HeadlessHost();
        PhysicsApi.MultiThreaded = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
