/*
 * Tests the moving side of a tactical character: the body that trails its navigation object, the
 * animator values, the use of dynamic objects, the navigation wrapper and vaulting.
 * TacticalBodyStage lays ground and mesh on top of AIStage, and its Character method returns the
 * AnimationScript through which the tests reach body, brain and agent. A test changes a field or
 * gives a command, advances the stage by frames or seconds, then reads the result. Controllers are
 * read from JSON put together on the spot, so a test declares just the parameters and states it
 * needs.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Navigation;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.ai;

/// A flat ground with a human navigation mesh and tactical characters built in code: a navigation object with
/// an agent, a brain without slot behaviours and the animation, and a detached child "Body" with an animator.
public sealed class TacticalBodyStage : IDisposable
{
    public readonly AIStage AI = new();

    /// <summary>
    /// Scenery is made before the navigation mesh object, so that a barrier is already there when
    /// the mesh comes up. The ground box is 1 high and centred at -0.5, which puts its top at y 0,
    /// the height at which characters are placed.
    /// </summary>
    public TacticalBodyStage(Action? scenery = null)
    {
        scenery?.Invoke();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(60, 1, 60);
        new SceneObject("HumanNavMesh").Add<SceneNavMesh>().agentTypeId = AgentTypes.Human;
        AI.Stage.Step();
    }

    /// A controller with the parameters named ("Name:kind") in one layer "Base" whose states are given as
    /// (name, tag, transitions as (to, trigger)).
    public static AnimatorController Controller(string[] parameters, params (string Name, string Tag, (string To, string Trigger)[] Go)[] states)
    {
        // "Sit:trigger" becomes the name "Sit" with the type "trigger". The text goes into the
        // JSON unescaped, so names must hold no quote, backslash or further colon.
        string Param(string p) { var s = p.Split(':'); return $"{{\"name\":\"{s[0]}\",\"type\":\"{s[1]}\"}}"; }
        string State((string Name, string Tag, (string To, string Trigger)[] Go) s) =>
            $"{{\"name\":\"{s.Name}\",\"tag\":\"{s.Tag}\",\"transitions\":[" + string.Join(",", s.Go.Select(g =>
                $"{{\"to\":\"{g.To}\",\"duration\":0,\"conditions\":[{{\"parameter\":\"{g.Trigger}\"}}]}}")) + "]}";
        // The first state given is the default one, so the order of the states matters. Without
        // states the default is still named "Idle" while the list stays empty, which serves tests
        // that need parameters alone.
        var json = "{\"parameters\":[" + string.Join(",", parameters.Select(Param)) + "],\"layers\":[{\"name\":\"Base\",\"default\":\""
                   + (states.Length > 0 ? states[0].Name : "Idle") + "\",\"states\":[" + string.Join(",", states.Select(State)) + "]}]}";
        return AnimatorController.Read(json, "Test")!;
    }

    public static readonly string[] WalkParameters = { "Forwards:float", "Speed:float", "Horizontal:float", "Aim:float", "Crouching:bool" };

    /// <summary>
    /// Everything is added and wired while the object is inactive, because the scripts would
    /// otherwise wake with their references unset. setUp runs last before activation, so it can
    /// override the values set here. By the time the caller gets the result, two frames have passed
    /// and the body has left its parent.
    /// </summary>
    public AnimationScript Character(string name, Vector3 at, AnimatorController controller, Action<SceneObject>? setUp = null)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        o.Add<NavAgent>().agentTypeId = AgentTypes.Human;
        var brain = o.Add<BaseScript>();
        brain.myAIType = BaseScript.AIType.Custom;
        brain.myIdleBehaviour = BaseScript.IdleBehaviour.Custom;
        o.Add<TargetScript>().myTeamID = 1;
        var body = new SceneObject("Body");
        body.Transform.SetParent(o.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var animator = body.Add<Animator>();
        animator.Controller = controller;
        var anim = o.Add<AnimationScript>();
        anim.myAIBodyTransform = body.Transform;
        anim.animator = animator;
        anim.turnSpeed = 90;
        brain.animationScript = anim;
        setUp?.Invoke(o);
        o.SetActive(true);
        AI.Stage.Step(2);
        return anim;
    }

    /// <summary>
    /// The time scale is static, so after a test that pauses it would stay at 0 for the tests that
    /// follow.
    /// </summary>
    public void Dispose()
    {
        GameTime.Scale = 1;
        AI.Dispose();
    }
}

/// Counts the uses a dynamic object is told of.
public class PokeProbe : Behaviour
{
    public int pokes;
    public void UseDynamicObject() => pokes++;
}

public class TacticalBodyTests
{
    static readonly int Forwards = AnimationHash.Of("Forwards");

    [Fact]
    public void The_body_follows_the_navigation_object_turns_by_yaw_and_writes_finite_walk_parameters()
    {
        using var stage = new TacticalBodyStage();
        var anim = stage.Character("A", new Vector3(0, 0, 0), TacticalBodyStage.Controller(TacticalBodyStage.WalkParameters, ("Idle", "Move", Array.Empty<(string, string)>())));
        var body = anim.myAIBodyTransform!;
        Assert.Null(body.Parent);
        Assert.Equal(new Vector3(0, 0.1f, 0), anim.bodyOffset);

        // Standing still with no speed to divide by gives 0, not an invalid number.
        anim.maxMovementSpeed = 0;
        stage.AI.Stage.Step(3);
        Assert.Equal(0, anim.animator!.GetFloat(Forwards));

        // Custom facing up and to the side: only the yaw is taken, at 90 degrees a second at most.
        anim.SetDirectionToFace(new Vector3(1, 5, 0));
        // Half a second at 90 degrees a second is 45 degrees, and the range leaves room for the
        // length of a frame. The turn goes from +z towards +x, which is yaw 90.
        stage.AI.Stage.Run(0.5);
        var yaw = Rotations.ToEuler(body.Rotation);
        Assert.InRange(yaw.Y, 30, 50);
        Assert.Equal(0, yaw.X, 1);
        // The time so far would allow 135 degrees, so reading 90 shows that the turn stops at the
        // wanted facing.
        stage.AI.Stage.Run(1);
        Assert.Equal(90, Rotations.ToEuler(body.Rotation).Y, 1);
        // Standing and facing its way, the body is not set anew each frame (which would move all below it).
        int version = body.PoseVersion;
        stage.AI.Stage.Step(3);
        Assert.Equal(version, body.PoseVersion);

        anim.Transform.Position = new Vector3(3, 0, 2);
        stage.AI.Stage.Step();
        // The body stands at the navigation object's position plus bodyOffset, (3, 0, 2) plus (0,
        // 0.1, 0), within one frame and without easing towards it.
        Assert.Equal(new Vector3(3, 0.1f, 2), body.Position);
        // The measured move of that frame is huge, but the ratio stays finite and the value is written.
        anim.maxMovementSpeed = 5;
        stage.AI.Stage.Step();
        Assert.True(float.IsFinite(anim.animator.GetFloat(Forwards)));
    }

    [Fact]
    public void Dodges_play_only_the_sides_the_animator_has()
    {
        using var stage = new TacticalBodyStage();
        var anim = stage.Character("A", Vector3.Zero, TacticalBodyStage.Controller(new[] { "DodgeLeft:trigger" }, ("Idle", "", Array.Empty<(string, string)>())));
        Assert.True(anim.hasDodgeLeft);
        Assert.False(anim.hasDodgeRight);
        // The argument true asks for the right side. With no DodgeRight parameter the call must
        // not fall back to the left.
        anim.PlayDodgingAnimation(true);
        Assert.False(anim.animator!.GetBool("DodgeLeft"));
        anim.PlayDodgingAnimation(false);
        Assert.True(anim.animator.GetBool("DodgeLeft"));
    }

    /// <summary>
    /// Starts a character on a bench with two states, Walk (tagged Move) and Sitting. With
    /// withFinish a Stand trigger leads back to Walk; without it Sitting is a dead end and no Move
    /// state can be reached again. The stage is handed over undisposed, so the caller must dispose
    /// it.
    /// </summary>
    static (TacticalBodyStage Stage, AnimationScript Anim, DynamicObjectMarker Marker, DynamicObject Use) DynamicUse(bool withFinish)
    {
        var stage = new TacticalBodyStage();
        var parameters = withFinish ? new[] { "Sit:trigger", "Stand:trigger" } : new[] { "Sit:trigger" };
        var controller = TacticalBodyStage.Controller(parameters,
            ("Walk", "Move", new[] { ("Sitting", "Sit") }),
            ("Sitting", "", withFinish ? new[] { ("Walk", "Stand") } : Array.Empty<(string, string)>()));
        var anim = stage.Character("A", Vector3.Zero, controller);
        var marker = new SceneObject("Bench").Add<DynamicObjectMarker>();
        marker.Object.Add<PokeProbe>();
        marker.Transform.Position = new Vector3(0.02f, 0, 0.02f);
        var use = anim.Object.Add<DynamicObject>();
        stage.AI.Stage.Step();
        use.StartDynamicObject(marker);
        return (stage, anim, marker, use);
    }

    [Fact]
    public void A_dynamic_object_use_cut_short_by_an_alert_still_finishes_and_releases_the_marker_at_a_move_state()
    {
        var (stage, anim, marker, use) = DynamicUse(withFinish: true);
        using var _ = stage;
        int finished = 0;
        marker.onFinishUse.AddListener(() => finished++);
        // The 30 is the length of the use, far more than the test runs, so the release further
        // down must come from the alert.
        anim.StartRoutine(anim.DynamicObjectAnimation(marker, "Sit", "Stand", Vector3.UnitZ, use, 30));
        Assert.True(stage.AI.Stage.Host.RunUntil(() => marker.inUse, 3));
        Assert.Equal(1, marker.Get<PokeProbe>()!.pokes);
        stage.AI.Stage.Step(2);
        Assert.Equal("Sitting", anim.animator!.GetCurrentStateInfo(0).State!.Name);

        var brain = anim.myBaseScript!;
        // The override behaviour is what interrupts the use. The routine must still get from
        // Sitting to Walk by Stand and clear the marker on both the use and the animation script,
        // or the bench would stay taken.
        brain.SetOverrideBehaviour(brain.Object.Add<AlertAndCheck>());
        Assert.True(stage.AI.Stage.Host.RunUntil(() => !marker.inUse, 1));
        Assert.Equal(1, finished);
        Assert.Null(use.marker);
        Assert.Contains(marker, DynamicObjectMarker.Free);
        Assert.True(anim.IsInState(AnimationScript.MoveTagHash, 0));
        Assert.True(anim.currentlyRotating);
        Assert.Null(anim.marker);
    }

    [Fact]
    public void A_dynamic_object_use_that_never_reaches_a_move_state_gives_up_after_five_seconds_with_a_warning()
    {
        var (stage, anim, marker, use) = DynamicUse(withFinish: false);
        using var _ = stage;
        anim.StartRoutine(anim.DynamicObjectAnimation(marker, "Sit", "Stand", Vector3.UnitZ, use, 0.5f));
        Assert.True(stage.AI.Stage.Host.RunUntil(() => marker.inUse, 3));
        // The use lasts 0.5 seconds and the wait for a Move state adds five, about 5.5 in all.
        // After 4 seconds the marker is therefore still held, and the 3 seconds allowed next cover
        // the giving up.
        stage.AI.Stage.Run(4);
        Assert.True(marker.inUse);
        Assert.True(stage.AI.Stage.Host.RunUntil(() => !marker.inUse, 3));
        Assert.Contains(CombatStage.Warnings(), w => w.Contains("\"Move\""));
    }

    static NavmeshInterface Navigation(AnimationScript anim) => anim.myBaseScript!.GetAgent()!;

    [Fact]
    public void Near_destinations_are_not_sent_again_and_walking_backwards_halves_the_speed()
    {
        using var stage = new TacticalBodyStage();
        var anim = stage.Character("A", Vector3.Zero, TacticalBodyStage.Controller(TacticalBodyStage.WalkParameters));
        var nav = Navigation(anim);
        var agent = anim.Get<NavAgent>()!;
        // If the agent turned to its path it would walk forwards, and the halving would not show.
        nav.SetUpdateRotation(false);
        nav.SetDestination(new Vector3(0, 0, -8));
        var sent = agent.Destination;
        // The limit for a near destination lies between the two offsets: 0.3 is held back, 0.4 is
        // passed on.
        nav.SetDestination(sent + new Vector3(0.3f, 0, 0));
        Assert.Equal(sent, agent.Destination);
        nav.SetDestination(sent + new Vector3(0.4f, 0, 0));
        Assert.NotEqual(sent, agent.Destination);

        // Facing +z and walking to -z; the brain asks for its idle speed.
        anim.myBaseScript!.idleSpeed = 4;
        nav.SetSpeed(4);
        stage.AI.Stage.Run(0.5);
        // The agent moves at half of 4 while the wrapper still reports the speed asked for, so
        // callers of GetSpeed do not see the reduction.
        Assert.Equal(2, agent.speed, 2);
        Assert.Equal(4, nav.GetSpeed());
        Assert.True(nav.GetDesiredVelocity().Z < -0.5f);

        // A paused frame keeps the last measure.
        var measured = nav.GetDesiredVelocity();
        GameTime.Scale = 0;
        stage.AI.Stage.Step(2);
        Assert.Equal(measured, nav.GetDesiredVelocity());
    }

    /// <summary>
    /// A stopping distance of 0 gives a limit of 0.2, so 0.15 counts and 0.3 does not. A stopping
    /// distance of 1 gives 1.1, so 1.05 counts and 1.2 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.15f, true)]
    [InlineData(0f, 0.3f, false)]
    [InlineData(1f, 1.05f, true)]
    [InlineData(1f, 1.2f, false)]
    public void A_destination_counts_as_reached_within_the_larger_of_0_2_and_the_stopping_distance_and_a_tenth(float stopping, float away, bool reached)
    {
        using var stage = new TacticalBodyStage();
        var anim = stage.Character("A", Vector3.Zero, TacticalBodyStage.Controller(TacticalBodyStage.WalkParameters));
        var nav = Navigation(anim);
        nav.SetStoppingDistance(stopping);
        nav.IsStopped = true;
        // The far point goes first so that the next one is well away from the last one sent and is
        // not held back as near. The agent is stopped, so it stays at the origin and the distance
        // left equals away.
        nav.SetDestination(new Vector3(10, 0, 0));
        nav.SetDestination(new Vector3(away, 0, 0));
        stage.AI.Stage.Step(2);
        Assert.Equal(reached, nav.ReachedDestination());
        Assert.Equal(away, nav.GetRemainingDistance(), 1);
    }

    [Fact]
    public void In_battle_the_agent_gets_its_area_mask_back()
    {
        using var stage = new TacticalBodyStage();
        var anim = stage.Character("A", Vector3.Zero, TacticalBodyStage.Controller(TacticalBodyStage.WalkParameters));
        var nav = Navigation(anim);
        int full = nav.GetAreaMask();
        // The narrowed mask must last through frames out of battle; the brain's engaging flag is
        // what brings back the mask read above.
        nav.SetAreaMask(1);
        stage.AI.Stage.Step(2);
        Assert.Equal(1, nav.GetAreaMask());
        anim.myBaseScript!.engaging = true;
        stage.AI.Stage.Step();
        Assert.Equal(full, nav.GetAreaMask());
    }

    [Fact]
    public void A_character_on_a_vault_link_glides_over_by_the_vault_move_and_completes_the_link()
    {
        using var stage = new TacticalBodyStage(() =>
        {
            var wall = new SceneObject("Barrier");
            // The box spans z -0.3 to 0.3, and the link below bridges it from z -1 to 1. A way
            // round the ends at x 20 exists but is far longer.
            wall.Transform.Position = new Vector3(0, 0.5f, 0);
            wall.Add<BoxCollider>().Size = new Vector3(40, 1, 0.6f);
        });
        var linkObject = new SceneObject("VaultLink");
        linkObject.SetActive(false);
        linkObject.Transform.Position = new Vector3(0, 0, -1);
        var link = linkObject.Add<NavLink>();
        link.endOffset = new Vector3(0, 0, 2);
        link.agentTypeId = AgentTypes.Human;
        linkObject.Add<TacticalNavLink>().animtype = TacticalNavLink.AnimType.Vault;
        linkObject.SetActive(true);
        stage.AI.Stage.Step();

        var anim = stage.Character("A", new Vector3(0, 0, -5),
            TacticalBodyStage.Controller(new[] { "Vault:trigger", "Forwards:float", "Speed:float", "Horizontal:float" }, ("Idle", "Move", Array.Empty<(string, string)>())),
            o =>
            {
                o.Get<BaseScript>()!.canParkour = true;
                // With automatic traversal on, the agent would cross the link by itself and leave
                // nothing for the vault move to do.
                o.Get<NavAgent>()!.autoTraverseOffMeshLink = false;
            });
        var brain = anim.myBaseScript!;
        var nav = Navigation(anim);
        nav.SetDestination(new Vector3(0, 0, 5));
        bool vaulted = false;
        Assert.True(stage.AI.Stage.Host.RunUntil(() =>
        {
            vaulted |= anim.animator!.GetBool("Vault");
            return vaulted;
        }, 10), $"no vault; at {anim.Transform.Position}, {brain.BehaviourName}");
        Assert.True(brain.inParkour);
        // The navigation object is already past the barrier when the trigger is first seen, while
        // inParkour still marks the move as under way.
        Assert.True(anim.Transform.Position.Z > 0.5f);
        Assert.True(stage.AI.Stage.Host.RunUntil(() => !brain.inParkour, 4));
        Assert.False(nav.OnNavmeshLink());
        Assert.True(stage.AI.Stage.Host.RunUntil(() => nav.ReachedDestination(), 6), $"at {anim.Transform.Position}");
    }
}
