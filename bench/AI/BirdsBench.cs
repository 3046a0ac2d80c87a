using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game;

namespace Fallow.Bench.AI;

/// 20 birds flying about 10 chained flying zones (the finders' zones as of one pass). Frames: 1,000 headless
/// frames; the peer (Bodies) is the same 20 bird figures with their host, behaviours and finder removed, so the
/// difference is the birds' main-thread code. Target: under 0.2 ms a frame. Pass: one worker pass over the 20
/// finders and 10 zones, run on the bench thread. Target: under 0.1 ms.
/// Run: dotnet run -c Release --project bench -- --filter *BirdsBench*
[MemoryDiagnoser]
public class BirdsBench : HeadlessBench
{
    public enum Kind { Bodies, Birds }

    [Params(Kind.Bodies, Kind.Birds)]
    public Kind Mode;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        ZoneWorker.Manual = true;
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject("Zone");
            o.SetActive(false);
            o.Transform.Position = new Vector3((i % 5) * 25, 0, (i / 5) * 25);
            var z = o.Add<FlyableNavigationZone>();
            z.bounds = new Bounds { Center = new Vector3(0, 2, 0), Extents = new Vector3(60, 4, 60) };
            z.flyingBounds = new Bounds { Center = new Vector3(0, 15, 0), Extents = new Vector3(60, 20, 60) };
        }
        foreach (var z in EngineObject.FindAll<FlyableNavigationZone>(includeInactive: true)) z.Object.SetActive(true);
        host.Step();
        var template = Assets.Load<Template>("AI/Creatures/Bird")!.Root;
        for (int i = 0; i < 20; i++)
        {
            var at = new Vector3((i % 5) * 25, 15, (i / 5 % 2) * 25);
            var bird = EngineObject.Spawn(template, at, Quaternion.Identity);
            if (Mode == Kind.Bodies)
                foreach (var c in bird.Components.ToArray())
                    if (c is Animal or AnimalBehaviour or ZoneFinder or BirdAudioPlayer) EngineObject.DestroyNow(c);
        }
        host.Run(10);
        ZoneWorker.RunPass();
        host.Run(120);
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public void Frames() => host.Run(1000);

    [Benchmark]
    public void Pass() => ZoneWorker.RunPass();
}
