using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;

namespace Fallow.Bench.Navigation;

/// One headless frame of 100 agents on a 200 m x 200 m level strewn with 600 crates (turned every way), as the
/// agents plan again: on arrival or every 1 to 3 s, or every 0.2 s (the tactical AI's cycle when it chases); the
/// peer (Never) is the same agents planning nothing more, walking out the paths they have and then standing.
/// Target: under 2 ms a frame.
/// Run: dotnet run -c Release --project bench -- --filter *AgentsBench*
[MemoryDiagnoser]
public class AgentsBench
{
    public enum Replan { Never, OnArrivalOr1To3s, Every200ms }

    [Params(Replan.Never, Replan.OnArrivalOr1To3s, Replan.Every200ms)]
    public Replan Mode;

    HeadlessHost host = null!;
    readonly List<NavAgent> agents = new();
    readonly List<double> nextPlan = new();
    Random rng = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        rng = new Random(12345);
        var geometry = new NavGeometry();
        geometry.AddPlane(Vector3.Zero, 200, 200);
        for (int i = 0; i < 600; i++)
        {
            var size = new Vector3(1 + (float)rng.NextDouble() * 5, 1 + (float)rng.NextDouble() * 2, 1 + (float)rng.NextDouble() * 5);
            var at = new Vector3(-95 + (float)rng.NextDouble() * 190, size.Y * 0.5f, -95 + (float)rng.NextDouble() * 190);
            geometry.AddBox(at, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI));
        }
        var bake = Stopwatch.StartNew();
        var data = NavMeshBuilder.Bake(geometry, NavBakeSettings.For(0))!;
        Console.WriteLine($"// bake: {bake.Elapsed.TotalMilliseconds:0} ms for {data.PolygonCount} polygons from {geometry.TriangleCount} triangles");
        NavMesh.AddData(data);
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject($"Agent {i}");
            o.Transform.Position = RandomPoint();
            var a = o.Add<NavAgent>();
            a.speed = 3 + (float)rng.NextDouble() * 2;
            agents.Add(a);
            nextPlan.Add(0);
        }
        // everyone plans once and walks a while; from then on only the mode's re-planning happens
        var mode = Mode;
        Mode = Replan.OnArrivalOr1To3s;
        Frame();
        Mode = mode;
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (Mode != Replan.Never)
        {
            double now = GameTime.Now;
            for (int i = 0; i < agents.Count; i++)
            {
                var a = agents[i];
                bool arrived = a.HasPath && !a.PathPending && a.RemainingDistance < 0.5f;
                if (now >= nextPlan[i] || arrived)
                {
                    a.SetDestination(RandomPoint());
                    nextPlan[i] = now + (Mode == Replan.Every200ms ? 0.2 : 1 + rng.NextDouble() * 2);
                }
            }
        }
        host.Step();
    }

    Vector3 RandomPoint()
    {
        for (int tries = 0; ; tries++)
        {
            var p = new Vector3(-98 + (float)rng.NextDouble() * 196, 0, -98 + (float)rng.NextDouble() * 196);
            if (NavMesh.SamplePosition(p, out var hit, 2, NavMesh.AllAreas) && hit.Position.Y < 0.5f) return hit.Position;
            if (tries > 100) return p;
        }
    }
}
