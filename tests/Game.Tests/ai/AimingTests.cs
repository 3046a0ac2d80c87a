/*
 * Tests how characters aim, stagger and reach, on small figures built in code inside a
 * CombatStage. Rig wires an animator, an aimer and a weapon holder for the tests of aiming
 * permission, blend weights and the aiming cone. The stagger tests push a jointed pair of boxes
 * and measure how far it returns to its pose, and the chain tests solve a two-link limb within and
 * beyond its reach. In each test the stage is made first, then the figure, and frames must run
 * before results are read, because the components do their work during frames.
 */
using System.Numerics;
using Fallow.Engine.Animation;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.ai;

/// An aiming rig: a figure object with an animator and an `Aimer`, under it a "Hands" parent holding the weapon
/// holder (`WeaponIK`) and a weapon model with grips, and a weapon bone.
sealed class Rig
{
    public readonly SceneObject Figure;
    public readonly Aimer Aimer;
    public readonly WeaponIK Holder;
    public readonly Transform Bone, Orientation;
    public readonly Animator Animator;

    // Two layers, each with a state that forbids aiming, entered by its trigger and left by "Leave".
    const string Controller = """
    { "parameters": [ { "name": "Reload", "type": "bool" }, { "name": "Stagger", "type": "bool" }, { "name": "Lift", "type": "bool" } ],
      "layers": [
        { "name": "Base", "default": "Idle", "ik": true, "states": [
          { "name": "Idle", "transitions": [ { "to": "Reload", "duration": 0, "conditions": [ { "parameter": "Reload" } ] },
                                             { "to": "Lift", "duration": 0, "conditions": [ { "parameter": "Lift" } ] } ] },
          { "name": "Reload", "behaviours": [ { "type": "AimerAllower", "forward": false } ],
            "transitions": [ { "to": "Idle", "duration": 0, "conditions": [ { "parameter": "Reload", "mode": "ifnot" } ] } ] },
          { "name": "Lift", "behaviours": [ { "type": "AimerAllower", "forward": true } ],
            "transitions": [ { "to": "Idle", "duration": 0, "conditions": [ { "parameter": "Lift", "mode": "ifnot" } ] } ] } ] },
        { "name": "Upper", "default": "Idle", "states": [
          { "name": "Idle", "transitions": [ { "to": "Stagger", "duration": 0, "conditions": [ { "parameter": "Stagger" } ] } ] },
          { "name": "Stagger", "behaviours": [ { "type": "AimerAllower", "forward": false } ],
            "transitions": [ { "to": "Idle", "duration": 0, "conditions": [ { "parameter": "Stagger", "mode": "ifnot" } ] } ] } ] } ] }
    """;

    public Rig()
    {
        Figure = new SceneObject("Figure");
        // The figure stays inactive while it is wired and is switched on by the last line, so its
        // components start with their fields already set.
        Figure.SetActive(false);
        Animator = Figure.Add<Animator>();
        Animator.Controller = AnimatorController.Read(Controller, "Rig")!;
        var hands = Child("Hands", Figure.Transform, new Vector3(0, 1.4f, 0));
        var holder = Child("Holder", hands, Vector3.Zero);
        Holder = holder.Object.Add<WeaponIK>();
        Holder.leftHand = Child("LeftGrip", holder, Vector3.Zero);
        Holder.rightHand = Child("RightGrip", holder, Vector3.Zero);
        Holder.buttTarget = Child("Butt", hands, Vector3.Zero);
        var model = Child("Rifle", hands, Vector3.Zero);
        // Nothing here links this provider to the holder; the half-weight test checks that the
        // holder has found it.
        var provider = model.Object.Add<WeaponIKProvider>();
        Orientation = Child("Pose", model, new Vector3(0, 0, 0.4f));
        provider.weaponOrientation = Orientation;
        // These numbers return in the half-weight test: 0.8 becomes 0.4, 0.6 becomes 0.3, and the
        // offset of 0.5 must turn up on the holder's own left grip, which starts at zero.
        provider.leftHand = new IKTarget { target = Child("Left", model, new Vector3(0, 0, 0.5f)), positionWeight = 0.8f, rotationWeight = 0.6f };
        provider.rightHand = new IKTarget { target = Child("Right", model, new Vector3(0, 0, 0.1f)), positionWeight = 1, rotationWeight = 1,
                                            hint = Child("Elbow", model, new Vector3(0.3f, 0, 0)), hintPositionWeight = 1 };
        // The bone starts away from the holder, so that a blend between the two gives a measurable
        // move.
        Bone = Child("WeaponBone", Figure.Transform, new Vector3(0.2f, 1, 0));
        Aimer = Figure.Add<Aimer>();
        Aimer.weaponBone = Bone;
        Aimer.targetWeaponPosition = holder;
        Figure.SetActive(true);
    }

    /// <summary>
    /// The offset is set after parenting and is therefore relative to the parent. With the figure
    /// at the origin, "Left" at z 0.5 under the rifle, under hands at height 1.4, stands at (0,
    /// 1.4, 0.5).
    /// </summary>
    static Transform Child(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }
}

public class AimingTests
{
    [Fact]
    public void Forbidding_states_count_up_aiming_returns_after_both_and_a_lone_allowing_state_forbids_it_too()
    {
        using var stage = new CombatStage();
        var rig = new Rig();
        stage.Step(2);
        Assert.True(rig.Aimer.Allowed);
        rig.Animator.SetBool("Reload", true);
        stage.Step(2);
        rig.Animator.SetBool("Stagger", true);
        stage.Step(2);
        // Reload sits in the base layer and Stagger in the upper one, so both states are active
        // together and each adds 1. A plain flag would be cleared by the first state to end; the
        // count drops to 1 and aiming stays forbidden.
        Assert.Equal(2, rig.Aimer.count);
        rig.Animator.SetBool("Reload", false);
        stage.Step(2);
        Assert.Equal(1, rig.Aimer.count);
        Assert.False(rig.Aimer.Allowed);
        rig.Animator.SetBool("Stagger", false);
        stage.Step(2);
        Assert.True(rig.Aimer.Allowed);

        rig.Animator.SetBool("Lift", true);
        stage.Step(2);
        // Lift has "forward" true and counts the other way, from 0 to -1. Aiming is allowed at 0
        // and forbidden on either side of it, so this state alone blocks it until it is left.
        Assert.Equal(-1, rig.Aimer.count);
        Assert.False(rig.Aimer.Allowed);
        rig.Animator.SetBool("Lift", false);
        stage.Step(2);
        Assert.True(rig.Aimer.Allowed);
    }

    [Fact]
    public void Half_the_total_weight_puts_the_weapon_bone_halfway_and_halves_the_hand_weights()
    {
        using var stage = new CombatStage();
        var rig = new Rig();
        stage.Step(2);
        Assert.True(rig.Holder.HasProvider);
        // Both ends of the blend are read before UpdatePositions moves the bone. The direct call
        // keeps a frame of animation from coming between the reading and the check.
        var from = rig.Bone.Position;
        var weapon = rig.Holder.WeaponPosition;
        rig.Aimer.totalWeight = 0.5f;
        rig.Aimer.UpdatePositions(false);
        Assert.True(Vector3.Distance((from + weapon) / 2, rig.Bone.Position) < 1e-4f);
        Assert.Equal(0.4f, rig.Animator.GetIKPositionWeight(IKGoal.LeftHand), 4);
        Assert.Equal(0.3f, rig.Animator.GetIKRotationWeight(IKGoal.LeftHand), 4);
        Assert.Equal(0.5f, rig.Animator.GetIKPositionWeight(IKGoal.RightHand), 4);
        // The grips are carried over onto the holder's own transforms.
        Assert.Equal(new Vector3(0, 0, 0.5f), rig.Holder.leftHand!.LocalPosition);
    }

    [Fact]
    public void A_target_behind_holds_the_holder_at_the_cone_and_the_body_weight_falls()
    {
        using var stage = new CombatStage();
        var rig = new Rig();
        var behind = new SceneObject("Behind").Transform;
        // The target is level with the hands and straight behind, 180 degrees from the rest
        // direction and far outside the cone.
        behind.Position = new Vector3(0, 1.4f, -10);
        rig.Aimer.Target = behind;
        stage.Run(1);
        var local = rig.Holder.Transform.LocalRotation;
        // The angle is measured from the holder's rest rotation: it stops at the 45 degree edge
        // and does not follow the target round. The body weight has time to fade to 0 within the
        // second.
        Assert.Equal(45, Rotations.Angle(rig.Holder.initialRotation, local), 1);
        Assert.False(rig.Holder.AngleAllowsToAim);
        Assert.Equal(0, rig.Aimer.bodyWeight, 3);

        // In front the body weight comes back.
        behind.Position = new Vector3(0, 1.4f, 10);
        stage.Run(1);
        Assert.True(rig.Holder.AngleAllowsToAim);
        Assert.Equal(1, rig.Aimer.bodyWeight, 3);
    }

    [Fact]
    public void The_head_turns_toward_its_target_at_its_speed_within_its_limit_and_back_to_rest()
    {
        using var stage = new CombatStage();
        var root = new SceneObject("Root");
        var aimerObject = new SceneObject("HeadAimer");
        aimerObject.Transform.SetParent(root.Transform, false);
        var carrier = new SceneObject("Carrier");
        carrier.Transform.SetParent(aimerObject.Transform, false);
        // The head has no parent, so it can match the carrier's rotation only if the component
        // copies it there.
        var head = new SceneObject("Head").Transform;
        var rig = root.Add<WeaponAimer>();
        rig.headAimer = aimerObject.Transform;
        rig.headBone = head;
        stage.Step();
        var side = new SceneObject("Side").Transform;
        // Straight to the side is 90 degrees from forward, well past the limit, so the turn is
        // held back first by its speed and later by the limit.
        side.Position = new Vector3(10, 0, 0);
        rig.HeadTarget = side;
        stage.Run(1);
        float turned = Rotations.Angle(Quaternion.Identity, aimerObject.Transform.LocalRotation);
        // One second gives about 5 degrees. Ten more seconds would give some 55 at that rate, so
        // the 30 below shows the limit at work.
        Assert.InRange(turned, 4, 5.2f);
        Assert.Equal(0, Rotations.Angle(carrier.Transform.Rotation, head.Rotation), 2);
        stage.Run(10);
        Assert.Equal(30, Rotations.Angle(Quaternion.Identity, aimerObject.Transform.LocalRotation), 1);

        rig.HeadTarget = null;
        stage.Run(1);
        // The way back has the same speed: 30 less about 5 degrees leaves about 25.
        Assert.InRange(Rotations.Angle(Quaternion.Identity, aimerObject.Transform.LocalRotation), 24.8f, 26);
    }
}

public class StaggerTests
{
    // A root with a ragdoller and a chain of two boxes, the second jointed to the first with limits.
    static (Ragdoller Ragdoller, RigidBody Upper, RigidBody Lower, CharacterJoint Joint) Figure()
    {
        var root = new SceneObject("Figure");
        root.SetActive(false);
        var upper = Part("Upper", root.Transform, new Vector3(0, 1.5f, 0));
        var lower = Part("Lower", upper.Transform, new Vector3(0, -0.5f, 0));
        var joint = lower.Object.Add<CharacterJoint>();
        joint.ConnectedBody = upper;
        // The four limits differ from one another, so the last assertion of the test would notice
        // two of them being swapped when they are restored.
        joint.LowTwistLimit = -20;
        joint.HighTwistLimit = 30;
        joint.Swing1Limit = 40;
        joint.Swing2Limit = 10;
        var ragdoller = root.Add<Ragdoller>();
        root.SetActive(true);
        return (ragdoller, upper, lower, joint);
    }

    static RigidBody Part(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        o.Add<BoxCollider>().Size = new Vector3(0.2f, 0.4f, 0.2f);
        var body = o.Add<RigidBody>();
        return body;
    }

    /// <summary>
    /// The first half of the time is limp; in the second half the pose returns by twice the seconds
    /// elapsed, up to 1. For 2 s, the blend has 1 s and 2 x 1 is cut to 1, a full return. For 0.5
    /// s, it has 0.25 s and reaches 2 x 0.25 = 0.5, so the stagger ends halfway back.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_stagger_goes_limp_for_half_its_time_and_blends_back_by_twice_the_elapsed_seconds(float time, float blendAtEnd)
    {
        using var stage = new CombatStage();
        var (ragdoller, upper, _, joint) = Figure();
        stage.Step(2);
        Assert.True(upper.IsKinematic);
        var rest = upper.Transform.Position;
        ragdoller.TurnOn(time);
        // A second hit during a stagger must do no harm. If it stored the opened limits as the
        // ones to restore, the final check would find infinity in place of 40.
        ragdoller.TurnOn(time);
        stage.Step();
        Assert.False(upper.IsKinematic);
        Assert.False(upper.UseGravity);
        // An infinite limit stands for an open joint: the parts swing freely while limp.
        Assert.Equal(float.PositiveInfinity, joint.Swing1Limit);

        // A hard push during the limp: no part moves faster than the cap.
        upper.Velocity = new Vector3(20, 0, 0);
        stage.Step(3);
        Assert.True(upper.Velocity.Length() <= 0.5f + 1e-3f);
        // Stops shortly before the limp half ends, after 0.9 s or 0.15 s besides the four frames
        // already run, so that the position read next is close to where the return begins.
        stage.Run(time * 0.5 - 0.1);
        var pushed = upper.Transform.Position;
        Assert.True(Vector3.Distance(pushed, rest) > 1e-3f);

        Assert.True(stage.Host.RunUntil(() => !ragdoller.IsStaggering, time));
        // The share of the way back to rest: 0 is still at the pushed position, 1 is fully
        // returned. The range below leaves more room downward, since the last blended frame may
        // fall short of the end.
        float covered = Vector3.Distance(pushed, rest) < 1e-6f ? 1 : 1 - Vector3.Distance(upper.Transform.Position, rest) / Vector3.Distance(pushed, rest);
        Assert.InRange(covered, blendAtEnd - 0.1f, blendAtEnd + 0.01f);
        Assert.True(upper.IsKinematic);
        Assert.True(upper.UseGravity);
        // The limits are back, so a later death ragdoll keeps them.
        Assert.Equal((-20f, 30f, 40f, 10f), (joint.LowTwistLimit, joint.HighTwistLimit, joint.Swing1Limit, joint.Swing2Limit));
    }
}

public class IKChainTests
{
    // Two links along +z from the origin: bones at 0 and 1, the tip at 2.
    static (GenericIKChain Chain, Transform Root, Transform Tip, Transform Target) Chain(Vector3 target, bool withTip = true)
    {
        var root = new SceneObject("Root").Transform;
        var middle = new SceneObject("Middle").Transform;
        middle.SetParent(root, false);
        middle.LocalPosition = new Vector3(0, 0, 1);
        var tip = new SceneObject("Tip").Transform;
        // Without a tip the last bone has no child to measure to, which gives the zero-length
        // link. The loose tip object is still returned but plays no part in the chain.
        if (withTip)
        {
            tip.SetParent(middle, false);
            tip.LocalPosition = new Vector3(0, 0, 1);
        }
        var goal = new SceneObject("Target").Transform;
        goal.Position = target;
        var chain = new SceneObject("Chain").Add<GenericIKChain>();
        chain.target = goal;
        // Only the two bones are nodes. The solver's `dummies` hold one point more, the last being
        // the end of the chain that should reach the target.
        chain.nodes.Add(new GenerikIKNode { bone = root });
        chain.nodes.Add(new GenerikIKNode { bone = middle });
        return (chain, root, tip, goal);
    }

    [Fact]
    public void Within_reach_the_tip_comes_to_the_target_with_each_bone_aimed_at_the_next_point()
    {
        using var stage = new CombatStage();
        // The target is about 1.41 from the root and the links add up to 2, so it can be reached.
        // The solver closes in over the 30 frames, hence the tolerance of 0.1.
        var (chain, root, tip, goal) = Chain(new Vector3(1, 0, 1));
        stage.Step(30);
        Assert.True(Vector3.Distance(tip.Position, goal.Position) < 0.1f, $"tip at {tip.Position}");
        var toNext = Vector3.Normalize(chain.dummies[1].Position - chain.dummies[0].Position);
        // A dot product above 0.999 means that the bone points within about 2.6 degrees of the
        // next point.
        Assert.True(Vector3.Dot(root.Forward, toNext) > 0.999f);
        Assert.Equal(1, chain.nodes[0].mainVectorLength, 4);
    }

    [Fact]
    public void Beyond_reach_the_root_stays_on_its_bone_and_a_link_with_no_length_is_left_alone()
    {
        using var stage = new CombatStage();
        // At a distance of 5 the target is out of reach for links that add up to 2.
        var (chain, root, _, _) = Chain(new Vector3(0, 5, 0));
        var (flat, flatRoot, _, _) = Chain(new Vector3(10, 0, 0), withTip: false);
        stage.Step(5);
        // One more iteration is run by hand, so the checks see the points as the solver leaves
        // them.
        chain.DoIteration(0.3f);
        Assert.True(Vector3.Distance(root.Position, chain.dummies[0].Position) < 1e-5f);
        // The end point lies on the target even out of reach; the distance is made up by
        // stretching the links and not by moving the root.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), chain.dummies[2].Position) < 1e-5f);
        // The links are stretched past their rest lengths toward the target.
        Assert.True(Vector3.Distance(chain.dummies[2].Position, chain.dummies[1].Position) > 1);
        // Above 0.5 means within 60 degrees of straight up, enough to show that the bone turned
        // from +z toward the target.
        Assert.True(Vector3.Dot(root.Forward, Vector3.UnitY) > 0.5f);

        Assert.Equal(0, flat.nodes[1].mainVectorLength);
        // Normalizing a vector of length zero would give NaN, which would spread through the
        // points and into the bone's rotation; finite values show that the empty link was left
        // out.
        Assert.All(flat.dummies, d => Assert.True(float.IsFinite(d.Position.X) && float.IsFinite(d.Position.Y)));
        Assert.True(float.IsFinite(flatRoot.Rotation.W));
    }
}
