using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Lays the weapon and the hands on the animation: the weapon bone follows the holder's weapon pose, the hands
/// go to its grips and the upper body looks at the look point, all faded by the permission to aim.
public class Aimer : Behaviour, IAnimatorIKListener
{
    public Transform? battleLookTarget;
    [Transient] public Transform? target;
    [Transient] public bool hasTarget;
    public LookIKTaret lookTarget;
    public Transform? weaponBone;
    /// The weapon holder.
    public Transform? targetWeaponPosition;
    [Transient] public float bodyWeight = 1, totalWeight = 1;
    public float lookMoveSpeed = 4, bodyWeightChangeSpeed = 3, totalWeightChangeSpeed = 3;
    /// Aiming is allowed while it is 0.
    [Transient] public int count;
    [Transient] public WeaponIK? ik;
    [Transient] public Animator? animator;

    public Transform? Target
    {
        get => target == null ? null : target;
        set { target = value; hasTarget = value != null; }
    }

    public float TotalWeightChangeSpeed { get => totalWeightChangeSpeed; set => totalWeightChangeSpeed = value; }

    public bool Allowed
    {
        get => count == 0;
        set => count += value ? -1 : 1;
    }

    WeaponIK? IK => ik == null ? null : ik;

    protected override void OnStart()
    {
        if (targetWeaponPosition != null) ik = targetWeaponPosition!.Object.Get<WeaponIK>();
        animator = Get<Animator>();
    }

    protected override void OnFrame()
    {
        float dt = GameTime.Delta;
        if (target != null)
        {
            var look = lookTarget.LookAtPosition;
            if (look != null && battleLookTarget != null)
                look!.Position = MoveTowards(look.Position, battleLookTarget!.Position, dt * lookMoveSpeed);
        }
        else hasTarget = false;
        bool inCone = IK != null && IK!.AngleAllowsToAim;
        bodyWeight = MoveTowards(bodyWeight, inCone ? 1 : 0, dt * bodyWeightChangeSpeed);
        totalWeight = MoveTowards(totalWeight, Allowed ? 1 : 0, dt * totalWeightChangeSpeed);
    }

    public void OnAnimatorIK(int layer)
    {
        if (IK != null && Allowed) IK!.UpdateAimer();
        UpdatePositions(false);
    }

    protected override void OnAfterFrame() => UpdatePositions(true);

    public void UpdatePositions(bool boneOnly)
    {
        var holder = IK;
        if (holder == null || !holder!.HasProvider || !Allowed || targetWeaponPosition == null || weaponBone == null) return;
        holder.Target = Target;
        var bone = weaponBone!;
        // one write of the pose: two would mark the weapon's subtree twice, with a read of it in between
        bone.SetPositionAndRotation(Vector3.Lerp(bone.Position, holder.WeaponPosition, totalWeight),
            Quaternion.Slerp(bone.Rotation, holder.WeaponOrientation, totalWeight));
        if (boneOnly) return;
        var anim = animator == null ? null : animator;
        holder.LeftHand.SetToAnimator(IKGoal.LeftHand, IKHint.LeftElbow, anim, totalWeight);
        holder.RightHand.SetToAnimator(IKGoal.RightHand, IKHint.RightElbow, anim, totalWeight);
        lookTarget.SetToAnimator(anim, bodyWeight * totalWeight);
    }

    static float MoveTowards(float from, float to, float step) => Math.Abs(to - from) <= step ? to : from + Math.Sign(to - from) * step;

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len < 1e-9f ? to : from + d / len * step;
    }
}

/// Placed on animation states: a state with `forward` false forbids aiming while it plays, one with `forward`
/// true lifts one such prohibition.
public class AimerAllower : StateBehaviour
{
    public bool forward = true;
    public float enterSpeed = 3, exitSpeed = 3;

    protected override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        var aimer = animator.Object.Get<Aimer>();
        if (aimer == null) return;
        aimer!.Allowed = forward;
        aimer.TotalWeightChangeSpeed = forward ? enterSpeed : exitSpeed;
    }

    protected override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
        var aimer = animator.Object.Get<Aimer>();
        if (aimer == null) return;
        aimer!.Allowed = !forward;
        aimer.TotalWeightChangeSpeed = forward ? exitSpeed : enterSpeed;
    }
}

/// Turns an animated object's head toward a target in the IK pass of one layer, with weights that reset each
/// frame unless set again.
public class AimIKHandler : Behaviour, IAnimatorIKListener
{
    public int layer;
    public Transform? theTarget;
    [Transient] public Transform? target;
    [Transient] public float weight = 1, bodyWegith = 1, headWeight = 1, eyesWeight = 1, clampWeight;
    [Transient] public Animator? animator;

    protected override void OnWake() => animator = Get<Animator>();

    protected override void OnFrame()
    {
        target = theTarget;
        weight = bodyWegith = headWeight = eyesWeight = 1;
        clampWeight = 0;
    }

    public void SetLook(Transform? newTarget, float newWeight, float bodyWeight, float head, float eyes, float clamp)
    {
        target = newTarget;
        weight = newWeight;
        bodyWegith = bodyWeight;
        headWeight = head;
        eyesWeight = eyes;
        clampWeight = clamp;
    }

    public void OnAnimatorIK(int ikLayer)
    {
        if (ikLayer != layer || target == null || animator == null) return;
        animator!.SetLookAtPosition(target!.Position);
        animator.SetLookAtWeight(weight, bodyWegith, headWeight, eyesWeight, clampWeight);
    }
}

/// Makes the player's camera the look target of the character's aiming.
public class PlayerTargetLookAtProvider : Behaviour
{
    [Transient] public Drelmak.RotateToAimGunScript? behaviour;

    protected override void OnStart()
    {
        behaviour = Get<Drelmak.RotateToAimGunScript>();
        var player = Player.Instance;
        if (behaviour == null || player == null) return;
        var camera = player!.FPCamera;
        if (camera != null) behaviour!.LookTarget = camera!.Transform;
    }
}
