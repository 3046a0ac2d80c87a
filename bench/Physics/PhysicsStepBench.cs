using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Bench.Physics;

/// One physics step on one thread: 500 boxes resting on the ground, 100 balls thrown up over them again and
/// again, and (with Queries) 200 ray casts and 50 sphere casts made from a physics-step callback as game code
/// makes them; without queries is the peer that shows what the casts cost. Target: under 2 ms a step.
/// Run: dotnet run -c Release --project bench -- --filter *PhysicsStep*
[MemoryDiagnoser]
public class PhysicsStepBench
{
    [Params(false, true)]
    public bool Queries;

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(GameTime.FixedStep);   // one physics step per frame
        PhysicsApi.MultiThreaded = false;
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(120, 1, 120);
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject($"crate{i}");
            o.Transform.Position = new Vector3((i % 25) * 2.5f - 30, 0.5f, (i / 25) * 2.5f - 25);
            o.Add<BoxCollider>();
            o.Add<RigidBody>();
        }
        var balls = new List<RigidBody>();
        var rng = new Random(7);
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject($"ball{i}");
            o.Transform.Position = new Vector3((float)rng.NextDouble() * 60 - 30, 3 + (float)rng.NextDouble() * 5, (float)rng.NextDouble() * 50 - 25);
            o.Add<SphereCollider>().Radius = 0.4f;
            balls.Add(o.Add<RigidBody>());
        }
        var driver = new SceneObject("driver").Add<Driver>();
        driver.Balls = balls;
        driver.Queries = Queries;
        host.Run(300);
    }

    /// Bodies awake after the warm-up (printed once per run so the load is visible).
    [GlobalCleanup(Target = nameof(Step))]
    public void Report()
    {
        int awake = 0;
        foreach (var rb in EngineObject.FindAll<RigidBody>()) if (!rb.IsSleeping) awake++;
        Console.WriteLine($"// {awake} of 600 bodies awake at the end");
        host.Dispose();
    }

    [Benchmark]
    public void Step() => host.Step();

    sealed class Driver : Behaviour
    {
        public List<RigidBody> Balls = new();
        public bool Queries;
        public long Hits;
        readonly Random rng = new(11);
        int step;

        protected override void OnPhysicsStep()
        {
            step++;
            // every 0.2 s a fifth of the balls that came to rest is thrown up again, so a hundred bodies keep moving
            if (step % 10 == 0)
                for (int i = (step / 10) % 5; i < Balls.Count; i += 5)
                    if (Balls[i].IsSleeping || Balls[i].Velocity.LengthSquared() < 0.25f)
                        Balls[i].AddForce(new Vector3((float)rng.NextDouble() * 4 - 2, 9f, (float)rng.NextDouble() * 4 - 2), ForceMode.VelocityChange);
            if (!Queries) return;
            for (int i = 0; i < 200; i++)
            {
                var origin = new Vector3(i % 20 * 3f - 30, 6, i / 20 * 5f - 25);
                var dir = new Vector3(MathF.Sin(i + step * 0.01f) * 0.3f, -1, MathF.Cos(i) * 0.3f);
                if (PhysicsApi.Raycast(origin, dir, out _, 20f)) Hits++;
            }
            for (int i = 0; i < 50; i++)
                if (PhysicsApi.SphereCast(new Vector3(-35, 0.6f, i - 25f), 0.25f, Vector3.UnitX, out _, 70f)) Hits++;
        }
    }
}
