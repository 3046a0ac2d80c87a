using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Game.Drelmak;
using Fallow.Game.Sensors;

namespace Fallow.Bench.AI;

/// 1,000 headless frames of 20 visual sensors, each with three enemies of three visibility points in range (one
/// of them behind a wall), and 20 audio sensors, each with two providers inside its volume. The peer (Bodies)
/// is the same scene with the sensors switched off; the difference is the sensors' code. Target: under 0.5 ms a
/// frame. Run: dotnet run -c Release --project bench -- --filter *SensorsBench*
[MemoryDiagnoser]
public class SensorsBench : HeadlessBench
{
    public enum Kind { Bodies, Sensors }

    [Params(Kind.Bodies, Kind.Sensors)]
    public Kind Mode;

    sealed class Loud : AudioSensorDataProvider
    {
        public override float GetVolume(Vector3 position) => 20 - Vector3.Distance(Transform.Position, position);
    }

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Floor(200);
        new SceneObject("UI").Add<UIManager>();
        new SceneObject("AI").Add<ControllerScript>();
        TwoHostileTeams();
        bool on = Mode == Kind.Sensors;
        for (int i = 0; i < 20; i++)
        {
            var at = new Vector3(-80 + (i % 5) * 40, 0, -60 + (i / 5) * 40);
            var watcher = new SceneObject("Watcher");
            watcher.Transform.Position = at;
            var own = watcher.Add<TargetScript>();
            own.myTeamID = 1;
            own.aiEnabled = true;
            var eye = new SceneObject("Eye");
            eye.Transform.SetParent(watcher.Transform, false);
            eye.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
            eye.Add<VisualSensor>().Enabled = on;
            var ears = new SceneObject("Ears");
            ears.Transform.SetParent(watcher.Transform, false);
            var volume = ears.Add<SphereCollider>();
            volume.Radius = 15;
            volume.IsTrigger = true;
            ears.Add<AudioSensor>().Enabled = on;
            for (int k = 0; k < 3; k++)
            {
                var enemy = new SceneObject("Enemy");
                enemy.Transform.Position = at + new Vector3(-4 + k * 4, 0, 6);
                var t = enemy.Add<TargetScript>();
                t.myTeamID = 2;
                t.aiEnabled = true;
                enemy.Add<VisualSensorDataProvider>().visibilityPoints.AddRange(new[] { new Vector3(0, 1.6f, 0), new Vector3(0, 1.2f, 0), new Vector3(0, 0.5f, 0) });
                if (k < 2)
                {
                    enemy.Add<SphereCollider>().Radius = 0.3f;
                    enemy.Add<RigidBody>().IsKinematic = true;
                    enemy.Add<Loud>();
                }
            }
            var wall = new SceneObject("Wall");
            wall.Transform.Position = at + new Vector3(4, 1, 3);
            wall.Add<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
        }
        host.Run(120);
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public void Frames() => host.Run(1000);
}
