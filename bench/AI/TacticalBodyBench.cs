/*
 * Times frames in which thirty navigation agents are sent back and forth across a floor. Setup
 * builds the scene once and calls Character for each place in a grid; Character assembles a figure
 * from Part calls and adds the aiming rig only when Body is set. Each agent is also put in a
 * shared list, through which Frame gives the walking orders between single steps of the host.
 * Setup has to come first, since with an empty list Frame would step a scene where nobody is sent
 * anywhere.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Animation;
using Fallow.Engine.Navigation;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Game.Drelmak;

namespace Fallow.Bench.AI;

/// 30 tactical characters walking to and fro over a floor with a human navigation mesh, each with an animated
/// figure of a few parts and a rifle. With `Body` they also have the animation driver, the aiming rig (weapon
/// holder, aimer, head aimer) and a target to aim at; the peer is the same walking, animated characters with
/// none of those. Target: under 0.5 ms a frame for the body components' own code.
/// Run: dotnet run -c Release --project bench -- --filter *TacticalBodyBench*
[MemoryDiagnoser]
public class TacticalBodyBench : HeadlessBench
{
    /// <summary>
    /// Serves as both the loop count and the divisor for the reported time, so results read per
    /// frame; the two must stay equal.
    /// </summary>
    const int Frames = 100;

    [Params(true, false)]
    public bool Body;

    /// <summary>
    /// In spawn order: Frame works out each agent's column and row from its index here.
    /// </summary>
    readonly List<NavAgent> agents = new();
    Transform target = null!;
    /// <summary>
    /// Carries on from one invocation to the next, so the walking cycle does not restart with each
    /// call.
    /// </summary>
    int frame;

    /// <summary>
    /// The two Speed thresholds differ so that a speed hovering around one value does not flip the
    /// state: at 0.09 an idle figure stays idle and a walking one keeps walking.
    /// </summary>
    const string Controller = """
    { "parameters": [ { "name": "Speed", "type": "float" } ],
      "layers": [ { "name": "Base", "default": "Idle", "ik": true, "states": [
        { "name": "Idle", "tag": "Move", "transitions": [ { "to": "Walk", "duration": 0.2, "conditions": [ { "parameter": "Speed", "mode": "greater", "value": 0.1 } ] } ] },
        { "name": "Walk", "tag": "Move", "transitions": [ { "to": "Idle", "duration": 0.2, "conditions": [ { "parameter": "Speed", "mode": "less", "value": 0.08 } ] } ] } ] } ] }
    """;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Floor(80);
        new SceneObject("UI").Add<UIManager>();
        new SceneObject("AI").Add<ControllerScript>();
        new SceneObject("HumanNavMesh").Add<SceneNavMesh>().agentTypeId = AgentTypes.Human;
        target = new SceneObject("Target").Transform;
        target.Position = new Vector3(0, 1.5f, 30);
        host.Run(2);
        var controller = AnimatorController.Read(Controller, "Bench")!;
        // Ten columns from x -15 to 12, 3 m apart, and three rows at z -6, 0 and 6.
        for (int i = 0; i < 30; i++) Character(new Vector3((i % 10 - 5) * 3f, 0, (i / 10 - 1) * 6f), controller);
        host.Run(60);
    }

    void Character(Vector3 at, AnimatorController controller)
    {
        var o = new SceneObject("Character");
        // Kept inactive while it is assembled, so that activation at the end meets the agent type,
        // controller and references already set.
        o.SetActive(false);
        o.Transform.Position = at;
        var agent = o.Add<NavAgent>();
        agent.agentTypeId = AgentTypes.Human;
        agent.autoTraverseOffMeshLink = false;
        agents.Add(agent);
        var brain = o.Add<BaseScript>();
        brain.myAIType = BaseScript.AIType.Custom;
        brain.myIdleBehaviour = BaseScript.IdleBehaviour.Custom;
        var body = new SceneObject("Body");
        body.Transform.SetParent(o.Transform, false);
        var animator = body.Add<Animator>();
        animator.Controller = controller;
        // These five parts are made in both modes, so the peer's animated figure has the same
        // basic skeleton.
        var chest = Part("Chest", body.Transform, new Vector3(0, 1.3f, 0));
        var head = Part("Head", chest, new Vector3(0, 0.35f, 0));
        var hands = Part("Hands", chest, new Vector3(0.1f, 0.1f, 0.2f));
        var bone = Part("WeaponBone", chest, new Vector3(0.15f, 0, 0.3f));
        var model = Part("Rifle", hands, Vector3.Zero);
        if (Body)
        {
            var holder = Part("Holder", hands, Vector3.Zero);
            var ik = holder.Object.Add<WeaponIK>();
            ik.leftHand = Part("LeftGrip", holder, Vector3.Zero);
            ik.rightHand = Part("RightGrip", holder, Vector3.Zero);
            var provider = model.Object.Add<WeaponIKProvider>();
            provider.weaponOrientation = Part("Pose", model, new Vector3(0, 0, 0.2f));
            provider.leftHand = new IKTarget { target = Part("Left", model, new Vector3(0, 0, 0.4f)), positionWeight = 1, rotationWeight = 1 };
            provider.rightHand = new IKTarget { target = Part("Right", model, Vector3.Zero), positionWeight = 1, rotationWeight = 1 };
            var aimer = body.Add<Aimer>();
            aimer.weaponBone = bone;
            aimer.targetWeaponPosition = holder;
            aimer.lookTarget = new LookIKTaret { lookAtPosition = Part("Look", body.Transform, new Vector3(0, 1.5f, 2)), weight = 1, headWeight = 1, bodyWeight = 0.5f };
            var headAimer = Part("HeadAimer", chest, new Vector3(0, 0.35f, 0));
            Part("Carrier", headAimer, Vector3.Zero);
            var rig = o.Add<WeaponAimer>();
            rig.headAimer = headAimer;
            rig.headBone = head;
            rig.Target = target;
            rig.HeadTarget = target;
            var anim = o.Add<AnimationScript>();
            anim.myAIBodyTransform = body.Transform;
            anim.animator = animator;
            brain.animationScript = anim;
        }
        o.SetActive(true);
    }

    /// <summary>
    /// The position is in the parent's space, so offsets add up: the head, 0.35 above a chest at
    /// 1.3, sits 1.65 above the body.
    /// </summary>
    static Transform Part(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// The counter rises inside the test, so the division sees one more than the tested value: 0
    /// gives 1 / 120 = 0, even, and goals from z 12; 120 gives 121 / 120 = 1, odd, and goals from z
    /// -12. The whole-number i / 10 adds 0, 1 or 2 to keep the rows apart, and x repeats the spawn
    /// column, so each character has its own lane. Turns can fall inside an invocation (frame 120
    /// is the 21st of the second), hence the single steps.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int f = 0; f < Frames; f++)
        {
            // Every two seconds each character walks to the other side.
            if (frame++ % 120 == 0)
                for (int i = 0; i < agents.Count; i++)
                    agents[i].SetDestination(new Vector3((i % 10 - 5) * 3f, 0, (frame / 120 % 2 == 0 ? 12 : -12) + i / 10));
            host.Run(1);
        }
    }
}
