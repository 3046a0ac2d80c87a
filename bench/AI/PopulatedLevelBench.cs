using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Bench.AI;

/// The first location populated: two hostile squads of 15 bandits (teams 2 and 1) facing each other across a
/// field with 20 cover nodes, and 20 dogs in their field, all thinking. The peer is the same level with the
/// characters' and dogs' game components switched off (the engine's animation, agents and physics still run).
/// Target: under 2 ms a frame for their own code.
/// Run: dotnet run -c Release --project bench -- --filter *PopulatedLevelBench*
[MemoryDiagnoser]
public class PopulatedLevelBench : HeadlessBench
{
    // 1,000 frames in all: five runs of 200 (one long invocation is refused in process).
    const int Frames = 200;

    [Params(true, false)]
    public bool AI;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Scenes.Load("TestLevel1");
        host.Run(2);
        // Far from the player and the level's own characters: the south-west field.
        var bandit = Assets.Load<Template>("AI/Characters/Bandit")!.Root;
        var dog = Assets.Load<Template>("AI/Creatures/Dog")!.Root;
        var made = new List<SceneObject>();
        for (int i = 0; i < 15; i++)
        {
            made.Add(Squad(bandit, new Vector3(-72 + i * 2, 0, -62), 0, team: 2));
            made.Add(Squad(bandit, new Vector3(-72 + i * 2, 0, -36), 180, team: 1));
        }
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("CoverNode");
            o.Transform.Position = new Vector3(-74 + i * 1.6f, 0.5f, i % 2 == 0 ? -54 : -44);
            o.Add<CoverNodeScript>();
        }
        for (int i = 0; i < 20; i++)
            made.Add(EngineObject.Spawn(dog, new Vector3(-50 + i % 5 * 3, 0, 30 + i / 5 * 3), Quaternion.Identity));
        if (!AI)
            foreach (var o in made)
                foreach (var b in o.GetAllInChildren<Behaviour>(includeInactive: true))
                    if (b.GetType().Namespace?.StartsWith("Fallow.Game") == true) b.Enabled = false;
        host.Run(120);
    }

    static SceneObject Squad(SceneObject template, Vector3 at, float yaw, int team)
    {
        var o = EngineObject.Spawn(template, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180));
        var target = o.Get<TargetScript>()!;
        target.myTeamID = team;
        target.UpdateTeamsStatus();
        target.maxDistToNoticeTarget = 30;
        o.Get<BaseScript>()!.myAIType = BaseScript.AIType.Tactical;
        return o;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => host.Run(Frames);
}
