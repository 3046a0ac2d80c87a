using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Bench.Physics;

/// 5 m rays in a level of 5,000 colliders (small boxes over 200 x 200 m above a ground): the first hit, every
/// hit into a caller's array, and every hit as a new array. Every hit is searched for within the distance only,
/// so the three cost about the same. Target: RaycastNonAlloc within 2 times Raycast. `Blocked`, the yes-or-no
/// form of sight lines and lines of fire, stops at the first hit it meets: no dearer than Raycast.
/// Run: dotnet run -c Release --project bench -- --filter *RaycastBench*
[MemoryDiagnoser]
public class RaycastBench
{
    const int Rays = 256;
    HeadlessHost host = null!;
    readonly Vector3[] origins = new Vector3[Rays], directions = new Vector3[Rays];
    readonly RayHit[] results = new RayHit[16];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(220, 1, 220);
        var rng = new Random(5);
        for (int i = 1; i < 5000; i++)
        {
            var o = new SceneObject("box" + i);
            o.Transform.Position = new Vector3(rng.NextSingle() * 200 - 100, rng.NextSingle() * 4, rng.NextSingle() * 200 - 100);
            o.Add<BoxCollider>().Size = new Vector3(0.3f + rng.NextSingle());
        }
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(rng.NextSingle() * 180 - 90, 0.5f + rng.NextSingle() * 3, rng.NextSingle() * 180 - 90);
            directions[i] = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() * 0.4f - 0.3f, rng.NextSingle() - 0.5f));
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++) if (PhysicsApi.Raycast(origins[i], directions[i], out _, 5f)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int RaycastNonAlloc()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++) hits += PhysicsApi.RaycastNonAlloc(origins[i], directions[i], results, 5f);
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int RaycastAll()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++) hits += PhysicsApi.RaycastAll(origins[i], directions[i], 5f).Length;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int Blocked()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++) if (PhysicsApi.Raycast(origins[i], directions[i], 5f)) hits++;
        return hits;
    }
}
