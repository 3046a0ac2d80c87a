/*
 * Runs an alerted character through a timed phase and, when `runOnAlert` is set, a return phase.
 * `Initiate` records the start point and the end time, and both must be set before `AICycle`
 * compares against them. `AICycle` picks the phase and the movement target, while `EachFrame`
 * separately turns the aim and the body to the alert target. `OnEndBehaviour` undoes what these
 * two left on the aim script, the animation and the brain.
 */
using Fallow.Engine;
using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The behaviour of an alerted character: for the brain's `alertTime` it wanders about (or, without
/// `runOnAlert`, stands as an obstacle), facing `AlertTarget` when there is one; then it walks back to where
/// the alert found it and ends.
public class AlertAndCheck : Wander
{
    [Transient] public WeaponStateHandler? weaponHandler;
    [Transient] public float endTime;
    [Transient] public RotateToAimGunScript? aim;
    [Transient] public Transform? alertTarget;
    [Transient] public Vector3 initialPosition;

    public Transform? AlertTarget { get => alertTarget == null ? null : alertTarget; set => alertTarget = value; }

    protected override bool InitiateOnStart => false;

    public override void Initiate()
    {
        base.Initiate();
        var brain = Brain;
        initialPosition = brain == null ? Transform.Position : brain!.GetTranform().Position;
        // A point on the game clock, not a duration: an `alertTime` of 12 begun at 100 ends at
        // 112.
        endTime = (float)GameTime.Now + (brain == null ? 15 : brain!.alertTime);
        var anim = brain == null ? null : brain!.animationScript;
        var animated = anim != null && anim!.animator != null ? anim.animator!.Object : null;
        weaponHandler = animated == null ? null : animated!.GetInChildren<WeaponStateHandler>(true);
        aim = Get<RotateToAimGunScript>();
        // A character with no weapon handler engages too; only one whose handler reports no weapon
        // is held back.
        if (brain != null && (weaponHandler == null || weaponHandler!.HasWeapon)) brain!.StartEngage();
    }

    public override void AICycle()
    {
        var brain = Brain;
        if (brain == null) return;
        if (!brain!.runOnAlert) brain.SetObstacleState(true);
        if (GameTime.Now < endTime)
        {
            if (brain.runOnAlert) WanderStep();
            return;
        }
        if (!brain.runOnAlert)
        {
            KillBehaviour();
            return;
        }
        TargetVector = initialPosition;
        var navigation = brain.GetAgent();
        // Without a navigation agent the walk back could never finish, so the behaviour ends at
        // once.
        if (navigation == null || !navigation!.PathPending() && ReachedStart(brain, navigation)) KillBehaviour();
    }

    // The agent has walked back: it reports its destination reached and that destination is the start point.
    bool ReachedStart(BaseScript brain, NavmeshInterface navigation)
    {
        // Height is dropped, so only a flat distance under 1 counts. Checking the place matters
        // because the agent may still report its last wander point as reached.
        var at = brain.GetTranform().Position - initialPosition;
        at.Y = 0;
        return navigation.ReachedDestination() && at.LengthSquared() < 1;
    }

    public override void EachFrame()
    {
        var target = AlertTarget;
        if (target == null) return;
        if (aim != null) aim!.targetTransform = target;
        var anim = Brain == null ? null : Brain!.animationScript;
        if (anim == null) return;
        anim!.useCustomRotation = true;
        anim.directionToFace = target!.Position - Transform.Position;
    }

    public override void OnEndBehaviour()
    {
        if (aim != null) aim!.targetTransform = null;
        alertTarget = null;
        var brain = Brain;
        if (brain == null) return;
        if (brain!.animationScript != null) brain.animationScript!.useCustomRotation = false;
        brain.SetObstacleState(false);
    }
}
