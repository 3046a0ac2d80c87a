using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Bench.Player;

/// 30 moving platforms (ping-pong over three waypoints, each with a trigger volume) and a player climbing a
/// tall ladder, 1,000 physics steps, one step a frame. The peer is the same stage at rest: the platforms'
/// components disabled and the player standing beside the ladder, so the difference is what the platforms
/// and the ladder cost, with the engine work their moves cause. Target: under 0.3 ms a step, no allocation.
/// Run: dotnet run -c Release --project bench -- --filter *PlatformLadder*
[MemoryDiagnoser]
public class PlatformLadderBench
{
    const int Steps = 1000;

    [Params(false, true)]
    public bool Moving;

    HeadlessHost host = null!;
    Climb ladder = null!;
    Game.Player player = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Include();
        host = new HeadlessHost(GameTime.FixedStep);
        PhysicsApi.MultiThreaded = false;
        var ground = new SceneObject("ground") { IsStatic = true };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(200, 1, 200);

        for (int i = 0; i < 30; i++)
        {
            var start = new Vector3((i % 6) * 12 - 30, 1 + i % 3, (i / 6) * 12 + 10);
            var path = new SceneObject($"path{i}");
            for (int w = 0; w < 3; w++)
            {
                var point = new SceneObject($"W{w}");
                point.Transform.SetParent(path.Transform, false);
                point.Transform.Position = start + new Vector3(w * 3, w, 0);
            }
            var o = new SceneObject($"platform{i}");
            o.Add<BoxCollider>().Size = new Vector3(2, 0.3f, 2);
            o.Add<RigidBody>();
            var trigger = new SceneObject("Trigger");
            trigger.Transform.SetParent(o.Transform, false);
            var volume = trigger.Add<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(2, 1, 2);
            volume.Center = new Vector3(0, 0.65f, 0);
            var platform = o.Add<MovingPlatform>();
            platform.PathWaypoints = path;
            platform.MoveInterpolationMode = MovingPlatform.MovementInterpolationMode.Lerp;
            platform.MoveSpeed = 0.05f;
            platform.Enabled = Moving;
        }

        var post = new SceneObject("ladder") { IsStatic = true };
        post.Transform.Position = new Vector3(0, 60, 2);
        post.Transform.EulerAngles = new Vector3(0, 180, 0);
        post.Add<BoxCollider>().Size = new Vector3(0.6f, 120, 0.1f);
        ladder = post.Add<Climb>();
        ladder.permission = Climb.INTERACT_DIRECTION.Forward;
        ladder.climbingSounds.sounds.Add(new Fallow.Engine.Audio.SoundClip("clank", new float[64]));

        player = Assets.Load<Template>("Player/Player")!.Instantiate(Vector3.Zero, Quaternion.Identity).Get<Game.Player>()!;
        host.Run(10);
        if (Moving)
        {
            ladder.OnUse(player);
            host.RunUntil(() => ladder.IsClimbing, 5);
            InputFeed.Hold(Key.W);
            host.Run(600);
        }
        host.Run(200);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Printed once per run, so a climb that ended early shows.
        Console.WriteLine($"// climbing {ladder.IsClimbing} at {player.Transform.Position.Y:F1} m");
        InputFeed.ReleaseAll();
        host.Dispose();
    }

    /// Half the steps up the ladder, half down again, so the climb never reaches either end.
    [Benchmark(OperationsPerInvoke = Steps)]
    public void Step()
    {
        for (int i = 0; i < Steps; i++)
        {
            if (Moving && i == 0) { InputFeed.Release(Key.S); InputFeed.Hold(Key.W); }
            if (Moving && i == Steps / 2) { InputFeed.Release(Key.W); InputFeed.Hold(Key.S); }
            host.Step();
        }
    }
}
