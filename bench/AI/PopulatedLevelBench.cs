using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Content;
using Fallow.Engine.Physics;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Game.Drelmak;

namespace Fallow.Bench.AI;

/// The first location populated, on TestLevel1 with 20 dogs in their field and 20 cover nodes. `Fight`: two
/// hostile squads of 15 bandits (teams 2 and 1) facing each other across the south-west field, all thinking.
/// `HalfAtPeace`: 8 and 7 bandits fight there while 15 settlers of team 1 live far off in the south-east field
/// (five wander, five wander and chat, five patrol a shared four-node route). Each `...Off` peer is the same
/// level with the characters' and dogs' game components switched off (the engine's animation, agents and
/// physics still run). Target: under 2 ms a frame for their own code, each beside its peer.
/// Run: dotnet run -c Release --project bench -- --filter *PopulatedLevelBench*
[MemoryDiagnoser]
public class PopulatedLevelBench : HeadlessBench
{
    public enum Kind { FightOff, Fight, HalfAtPeaceOff, HalfAtPeace }

    // 1,000 frames in all: five runs of 200 (one long invocation is refused in process).
    const int Frames = 200;

    [Params(Kind.FightOff, Kind.Fight, Kind.HalfAtPeaceOff, Kind.HalfAtPeace)]
    public Kind Mode;

    bool On => Mode is Kind.Fight or Kind.HalfAtPeace;
    bool Peace => Mode is Kind.HalfAtPeace or Kind.HalfAtPeaceOff;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        // the same fight in every run, so that runs compare: seeded draws and the solver's repeatable order
        zu_MathUtility.Seed(1);
        Fallow.Engine.Physics.Physics.Deterministic = true;
        var bandit = Assets.Load<Template>("AI/Characters/Bandit")!.Root;
        var settler = Assets.Load<Template>("AI/Characters/Settler")!.Root;
        var dog = Assets.Load<Template>("AI/Creatures/Dog")!.Root;
        int fighters = Peace ? 8 : 15;
        // the crowd comes after the level's load, as a population would: the physics world is readied for it first
        Fallow.Engine.Physics.Physics.MakeRoomFor(bandit, fighters + (Peace ? 7 : 15));
        if (Peace) Fallow.Engine.Physics.Physics.MakeRoomFor(settler, 15);
        Fallow.Engine.Physics.Physics.MakeRoomFor(dog, 20);
        Scenes.Load("TestLevel1");
        host.Run(2);
        // Far from the player and the level's own characters.
        var made = new List<SceneObject>();
        for (int i = 0; i < fighters; i++)
        {
            made.Add(Squad(bandit, Ground(-72 + i * 2, -62), 0, team: 2));
            if (!Peace || i < 7) made.Add(Squad(bandit, Ground(-72 + i * 2, -36), 180, team: 1));
        }
        if (Peace)
        {
            // Over 50 m from the nearest fighter: out of sight and of every shout.
            var route = new Transform?[4];
            for (int i = 0; i < 4; i++)
            {
                var node = new SceneObject("PatrolNode" + i);
                node.Transform.Position = Ground(i % 2 == 0 ? 60 : 80, i < 2 ? -85 : -65);
                route[i] = node.Transform;
            }
            for (int i = 0; i < 15; i++) made.Add(Settler(settler, i, Ground(62 + i % 5 * 4, -80 + i / 5 * 5), route));
        }
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("CoverNode");
            o.Transform.Position = Ground(-74 + i * 1.6f, i % 2 == 0 ? -54 : -44) + new Vector3(0, 0.5f, 0);
            o.Add<CoverNodeScript>();
        }
        for (int i = 0; i < 20; i++)
            made.Add(EngineObject.Spawn(dog, Ground(-50 + i % 5 * 3, 30 + i / 5 * 3), Quaternion.Identity));
        if (!On)
            foreach (var o in made)
                foreach (var b in o.GetAllInChildren<Behaviour>(includeInactive: true))
                    if (b.GetType().Namespace?.StartsWith("Fallow.Game") == true) b.Enabled = false;
        host.Run(120);
    }

    /// The terrain's surface there: the fields are not flat, and a character below it is off the mesh.
    static Vector3 Ground(float x, float z)
    {
        var top = new Vector3(x, 100, z);
        return Fallow.Engine.Physics.Physics.Raycast(top, -Vector3.UnitY, out var hit, 200, -1, TriggerRule.Ignore) ? hit.Point : new Vector3(x, 0, z);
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

    /// Of each five: two wander, two wander and chat with whoever is near, one patrols.
    static SceneObject Settler(SceneObject template, int i, Vector3 at, Transform?[] route)
    {
        var o = EngineObject.Spawn(template, at, Quaternion.Identity);
        var peace = o.Get<PeacefulBehaviour>()!;
        if (i % 5 == 4)
        {
            EngineObject.DestroyNow(peace);
            var brain = o.Get<BaseScript>()!;
            brain.myIdleBehaviour = BaseScript.IdleBehaviour.Patrol;
            brain.patrolNodes = route;
            brain.minPatroolDelay = brain.maxPatroolDelay = 0.5f;
            return o;
        }
        peace.wanderBehaviour.wanderRadius = 12;
        peace.wanderBehaviour.useDynamicObjectChance = 0;
        peace.wanderBehaviour.chanceToTalk = i % 5 < 2 ? 0 : 1;
        peace.talkToSomeone.minDialogueTime = 3;
        peace.talkToSomeone.maxDialogueType = 6;
        return o;
    }

    /// Every transform of the scene, in scene order, folded with its world position's and rotation's bits.
    public static (int Count, ulong Hash) PoseHash()
    {
        ulong h = 14695981039346656037;
        int n = 0;
        void Fold(float f) { h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211; }
        foreach (var o in Scenes.Active.AllObjects())
        {
            var p = o.Transform.Position; var r = o.Transform.Rotation;
            Fold(p.X); Fold(p.Y); Fold(p.Z); Fold(r.X); Fold(r.Y); Fold(r.Z); Fold(r.W);
            n++;
        }
        return (n, h);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => host.Run(Frames);
}
