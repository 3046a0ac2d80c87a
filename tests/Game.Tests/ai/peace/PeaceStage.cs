using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai.peace;

/// The walking ground of the tactical body tests with characters that have no body: a navigation agent, a brain
/// without slot behaviours, a target and, when asked, a peaceful behaviour. Random draws are fixed while set.
public sealed class PeaceStage : IDisposable
{
    public readonly TacticalBodyStage Body = new();
    public AIStage AI => Body.AI;

    public PeaceStage(float? dice = null)
    {
        if (dice is float d) TacticalDice.Fixed = () => d;
    }

    public BaseScript Character(string name, Vector3 at, int team = 1, bool peaceful = false, Action<SceneObject>? setUp = null)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        o.Add<NavAgent>().agentTypeId = AgentTypes.Human;
        var brain = o.Add<BaseScript>();
        brain.myAIType = BaseScript.AIType.Custom;
        brain.myIdleBehaviour = BaseScript.IdleBehaviour.Custom;
        var target = o.Add<TargetScript>();
        target.myTeamID = team;
        target.aiEnabled = true;
        if (peaceful)
        {
            var p = o.Add<PeacefulBehaviour>();
            p.behaveLevel = CustomAIBehaviour.BehaviourLevel.Idle;
        }
        setUp?.Invoke(o);
        o.SetActive(true);
        AI.Stage.Step(2);
        return brain;
    }

    public static SceneObject Point(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o;
    }

    public void Run(double seconds) => AI.Stage.Run(seconds);
    public bool RunUntil(Func<bool> condition, double limit) => AI.Stage.Host.RunUntil(condition, limit);

    public void Dispose()
    {
        TacticalDice.Fixed = null;
        Body.Dispose();
    }
}
