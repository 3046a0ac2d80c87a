using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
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

    /// A square box floor this wide with its top at y = 0.
    protected static SceneObject Floor(float width, string name = "Floor")
    {
        var floor = new SceneObject(name);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().Size = new Vector3(width, 1, width);
        return floor;
    }

    /// The team table of the AI benchmarks: teams 1 and 2, hostile to each other.
    protected static void TwoHostileTeams()
    {
        var table = TeamsInfo.Info;
        table.teams = new List<Team> { new() { id = 1 }, new() { id = 2 } };
        table.enemies = new List<TeamsInfo.TeamsPair> { new(1, 2) };
        table.permanentFriends = new List<TeamsInfo.TeamsPair>();
        table.Load(null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
