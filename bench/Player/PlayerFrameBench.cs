using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Bench.Player;

/// The player walking in circles through a ring of 50 crates and pushing them, 1,000 frames of 60 per second:
/// motor, forces, camera springs and bob, input and look probe, with the character controller's moves. The
/// peer is the same ring of crates without the player (at rest unless something pushes them), so the
/// difference is what the player and its pushing cost. Target: under 1 ms a frame for the player.
/// Run: dotnet run -c Release --project bench -- --filter *PlayerFrame*
[MemoryDiagnoser]
public class PlayerFrameBench
{
    const int Frames = 1000;

    [Params(true, false)]
    public bool WithPlayer;

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Include();
        host = new HeadlessHost();
        PhysicsApi.MultiThreaded = false;
        var ground = new SceneObject("ground") { IsStatic = true };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(80, 1, 80);
        var crate = Assets.Load<Template>("Props/Crate")!;
        var crates = new List<RigidBody>();
        for (int i = 0; i < 50; i++)
        {
            float a = i * MathF.Tau / 50, r = 3 + (i % 3) * 1.2f;
            crates.Add(crate.Instantiate(new Vector3(MathF.Cos(a) * r, 0.4f, MathF.Sin(a) * r + 4), Quaternion.Identity).Get<RigidBody>()!);
        }
        var driver = new SceneObject("driver").Add<Driver>();
        driver.Crates = crates;
        if (WithPlayer)
        {
            var player = Assets.Load<Template>("Player/Player")!.Instantiate(Vector3.Zero, Quaternion.Identity);
            driver.Camera = player.GetInChildren<FPCamera>()!;
            InputFeed.Hold(Key.W);
        }
        host.Run(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        InputFeed.ReleaseAll();
        host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) host.Step();
    }

    /// Turns the player's view a little every frame, so that it walks in a circle through the ring. Crates that
    /// were pushed far are set back in the ring.
    sealed class Driver : Behaviour
    {
        public List<RigidBody> Crates = new();
        public FPCamera? Camera;
        int frame;

        protected override void OnFrame()
        {
            frame++;
            if (Camera != null) Camera.Yaw += 0.6f;
            if (frame % 300 != 0) return;
            for (int i = 0; i < Crates.Count; i++)
            {
                var p = Crates[i].Transform.Position;
                if (new Vector2(p.X, p.Z - 4).Length() < 9) continue;
                float a = i * MathF.Tau / 50;
                Crates[i].Transform.Position = new Vector3(MathF.Cos(a) * 3, 0.4f, MathF.Sin(a) * 3 + 4);
                Crates[i].Velocity = Vector3.Zero;
            }
        }
    }
}
