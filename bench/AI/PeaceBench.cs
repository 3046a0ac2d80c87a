using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Game.Drelmak;

namespace Fallow.Bench.AI;

/// 30 tactical characters of one team on a floor with a human navigation mesh: with `Peace`, ten wander (and
/// now and then start chats), ten chat-prone wanderers, and ten patrol a shared four-node route; the peer is
/// the same brains, agents and targets with no behaviour at all, standing. The difference is the peaceful
/// behaviours' own cost, walking included. Target: the populated level under 2 ms a frame in all.
/// Run: dotnet run -c Release --project bench -- --filter *PeaceBench*
[MemoryDiagnoser]
public class PeaceBench : HeadlessBench
{
    const int Frames = 100;

    [Params(true, false)]
    public bool Peace;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Floor(80);
        TwoHostileTeams();
        new SceneObject("UI").Add<UIManager>();
        new SceneObject("AI").Add<ControllerScript>();
        new SceneObject("HumanNavMesh").Add<SceneNavMesh>().agentTypeId = AgentTypes.Human;
        host.Run(2);
        var route = new Transform?[4];
        for (int i = 0; i < 4; i++)
        {
            var node = new SceneObject("Node" + i);
            node.Transform.Position = new Vector3(i % 2 == 0 ? -15 : 15, 0, i < 2 ? -15 : 15);
            route[i] = node.Transform;
        }
        for (int i = 0; i < 30; i++) Character(i, new Vector3((i % 10 - 5) * 3f, 0, (i / 10 - 1) * 6f), route);
        host.Run(60);
    }

    void Character(int i, Vector3 at, Transform?[] route)
    {
        var o = new SceneObject("Character");
        o.SetActive(false);
        o.Transform.Position = at;
        o.Add<NavAgent>().agentTypeId = AgentTypes.Human;
        var brain = o.Add<BaseScript>();
        brain.myAIType = BaseScript.AIType.Custom;
        brain.myIdleBehaviour = BaseScript.IdleBehaviour.Custom;
        var target = o.Add<TargetScript>();
        target.myTeamID = 1;
        target.aiEnabled = true;
        if (Peace)
        {
            if (i < 20)
            {
                var peace = o.Add<PeacefulBehaviour>();
                peace.behaveLevel = CustomAIBehaviour.BehaviourLevel.Idle;
                peace.wanderBehaviour.wanderRadius = 20;
                peace.wanderBehaviour.useDynamicObjectChance = i < 10 ? 0.1f : 0.6f;
                peace.wanderBehaviour.chanceToTalk = 1;
                peace.talkToSomeone.minDialogueTime = 3;
                peace.talkToSomeone.maxDialogueType = 6;
            }
            else
            {
                brain.myIdleBehaviour = BaseScript.IdleBehaviour.Patrol;
                brain.patrolNodes = route;
                brain.minPatroolDelay = brain.maxPatroolDelay = 0.5f;
            }
        }
        o.SetActive(true);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => host.Run(Frames);
}
