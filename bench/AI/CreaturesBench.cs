using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Content;
using Fallow.Engine.Navigation;
using Fallow.Engine.Physics;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Game.Drelmak;

namespace Fallow.Bench.AI;

/// 1,000 headless frames of 20 dogs on a flat field, 4 of them biting a target standing beside each; the peer
/// (Bodies) is the same 20 dogs with their creature behaviours removed: agents, animators and bodies only.
/// The difference is the creatures' own code. Target: under 0.5 ms a frame.
/// Run: dotnet run -c Release --project bench -- --filter *CreaturesBench*
[MemoryDiagnoser]
public class CreaturesBench : HeadlessBench
{
    public enum Kind { Bodies, Dogs }

    [Params(Kind.Bodies, Kind.Dogs)]
    public Kind Mode;

    /// Takes the bites.
    public sealed class Post : Behaviour, IDamagable
    {
        public float Taken;
        public void Damage(float amount, Transform? source, DamageInfo.DamageType type, TargetScript? provider) => Taken += amount;
        public bool IsDead => false;
    }

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Floor(160, "Ground");
        new SceneObject("DogNavMesh").Add<SceneNavMesh>().agentTypeId = AgentTypes.Dog;
        new SceneObject("AI").Add<ControllerScript>();
        host.Step();
        var template = Assets.Load<Template>("AI/Creatures/Dog")!.Root;
        for (int i = 0; i < 20; i++)
        {
            var at = new Vector3(-60 + (i % 5) * 30, 0, -45 + (i / 5) * 30);
            var dog = EngineObject.Spawn(template, at, Quaternion.Identity);
            if (Mode == Kind.Bodies)
                foreach (var c in dog.Components.ToArray())
                    if (c is Animal or AnimalBehaviour or MonsterSensors or AnimalAnimationController or AnimalIdleSoundPlayer or AnimalHealth)
                        EngineObject.DestroyNow(c);
            if (i < 4)
            {
                var post = new SceneObject("Post");
                post.Transform.Position = at + new Vector3(1.2f, 0, 0);
                post.Add<Post>();
                post.Add<TargetScript>().myTeamID = 0;
            }
        }
        host.Run(120);
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public void Frames() => host.Run(1000);
}
