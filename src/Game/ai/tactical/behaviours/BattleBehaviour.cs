/*
 * Drives a fight through two loops that share `isTooFar`, the cover flags and the countdowns.
 * `EachFrame` measures the distance to the enemy, runs the countdowns and steers the approach;
 * while it finds the enemy too far, `AICycle` does nothing. Otherwise `AICycle` calls allies, then
 * keeps the held cover, looks for a new one or falls back to `NoCoverFindDest`. `SetCover` claims
 * a cover and `LeaveCover` releases it, so the two must stay in step. On arrival `AICycle`
 * launches a timer that later calls `LeaveCover`, and ending the behaviour calls it as well.
 */
using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The combat behaviour that fights from cover: it calls allies in, takes a free cover against the enemy, steps
/// out to fire and hides otherwise, leaves the cover after a while or when it turns unsafe, and without cover
/// closes in or holds. An enemy beyond 25 m is approached at alert speed first.
public class BattleBehaviour : CustomAIBehaviour
{
    public static float defaultTimeToFindCover = 5;

    public float distToCallForHelp = 35;
    public float maxTimeInCover = 10, minTimeInCover = 5;
    /// <summary>
    /// Marks a held cover that has no node script. It is mirrored on the brain, and a cover counts
    /// as held when either this is true or the brain has a cover node.
    /// </summary>
    [Transient] public bool foundDynamicCover;
    /// Squared metres.
    public float minDistToTargetIfNotInCover = 5;
    public float maxTimeTilNoCoverCharge = 3;
    /// <summary>
    /// Seconds left before a character without cover may close in. It runs down only while no cover
    /// is held and is refilled by `SetCover`.
    /// </summary>
    [Transient] public float timeTilNoCoverCharge;
    [Transient] public bool isTooFar;
    [Transient] public float timeToFindCover = defaultTimeToFindCover;

    public override void Initiate()
    {
        base.Initiate();
        var brain = Brain;
        if (brain == null) return;
        maxTimeInCover = brain!.maxTimeInCover;
        minTimeInCover = brain.minTimeInCover;
        // Compared with squared lengths, so 625 stands for 25 m: an enemy at 24 m (576) is near,
        // one at 26 m (676) is too far. This replaces the field's initial value on each start with
        // a brain.
        minDistToTargetIfNotInCover = 625;
        timeTilNoCoverCharge = maxTimeTilNoCoverCharge;
    }

    Transform? Enemy => Brain == null || Brain!.targetTransform == null ? null : Brain.targetTransform;

    public override void AICycle()
    {
        var brain = Brain;
        if (brain == null || isTooFar) return;
        CallForHelp();
        var target = Enemy;
        var finder = coverFinderScript == null ? null : coverFinderScript;
        if (finder != null)
        {
            if (brain!.currentCoverNodePos is Vector3 hide)
            {
                var gun = gunScript == null ? null : gunScript;
                // Without advanced cover the character steps to the firing spot only while its gun
                // is firing, and goes back to the hiding spot on the first cycle after it stops.
                TargetVector = !brain.useAdvancedCover && gun != null && gun!.isFiring && brain.shouldFireFromCover ? brain.currentCoverNodeFiringPos : hide;
            }
            var own = brain.TargetScript;
            var enemy = own == null ? null : own!.currentEnemyTarget;
            // Against such an enemy the cycle ends with a dodge, so no cover is searched for and
            // the charge below is not reached.
            if (enemy is not null && enemy.targetScript != null && enemy.targetScript.dontUseCoversAgainstThis)
            {
                brain.ForceDodge(false);
                return;
            }
            if (brain.currentCoverNodeScript != null || foundDynamicCover)
            {
                var nav = brain.GetAgent();
                // A partial path means the cover cannot be reached, so it is released and the next
                // cycle can search again.
                if (nav != null && nav!.PathPartial()) LeaveCover();
                else if (!brain.inCover && nav != null && nav!.ReachedDestination())
                {
                    // Setting `inCover` here makes the arrival branch run once per cover, so one
                    // timer is launched for it. With limits of 5 and 10 and a dice value of 0.5,
                    // the stay is 7.5 seconds.
                    brain.inCover = true;
                    Launch(SetTimeToLeaveCover(minTimeInCover + (maxTimeInCover - minTimeInCover) * TacticalDice.Value), nameof(SetTimeToLeaveCover));
                }
                return;
            }
            var found = finder!.FindStaticCover(target, brain.keyTransform);
            if (found.foundCover)
            {
                SetCover(found.hidingPosition, found.firingPosition, found.isDynamicCover, found.coverNodeScript);
                if (soundScript != null) soundScript!.PlayCoverAudio();
                return;
            }
        }
        // Reached only without a finder or when it found nothing, so a character waits out the
        // countdown before it closes in.
        if (target != null && timeTilNoCoverCharge < 0) NoCoverFindDest();
    }

    /// Holds and fights when near enough with a clear line, else closes in.
    public void NoCoverFindDest()
    {
        var brain = Brain;
        var target = Enemy;
        if (brain == null || target == null) return;
        var me = brain!.GetTranform().Position;
        bool near = (target!.Position - me).LengthSquared() <= minDistToTargetIfNotInCover;
        // A hit means something blocks the line to the enemy, so the character moves on even when
        // near. Its own position as the target makes it hold still.
        TargetVector = near && !Physics.Linecast(brain.GetEyePos(), target.Position, layerMask.Value, TriggerRule.Ignore) ? me : target.Position;
    }

    /// Every gathered ally within call range, the caller aside, notices this character's enemies.
    public void CallForHelp()
    {
        var brain = Brain;
        var own = brain == null ? null : brain!.TargetScript;
        var controller = ControllerScript.CurrentController;
        if (own == null || controller == null) return;
        var enemies = own!.EnemyTargets;
        if (enemies.Count == 0) return;
        var targets = controller!.TakeTargetsWithIDs(own.alliedTeamsIDs, null);
        // Squared once to match the squared lengths below: 35 becomes 1225.
        float range = distToCallForHelp * distToCallForHelp;
        var me = brain!.GetTranform().Position;
        foreach (var ally in targets)
        {
            if (ally.targetScript == null || ally.targetScript == own || ally.transform == null) continue;
            if ((ally.transform.Position - me).LengthSquared() > range) continue;
            ally.targetScript.NoticeTargets(enemies);
        }
        // The list is borrowed from the controller and must not be used after this call. The early
        // returns above all come before it is taken, so a new one placed after that must hand it
        // back too.
        controller.GiveBack(targets);
    }

    public override void EachFrame()
    {
        var brain = Brain;
        if (brain == null) return;
        var target = Enemy;
        var anim = brain!.animationScript == null ? null : brain.animationScript;
        if (target != null)
        {
            var me = Transform.Position;
            float d = (target!.Position - me).LengthSquared();
            // `isTooFar` still holds the previous frame's answer here, so this fires once, on the
            // frame the enemy comes into range, and stops the run. It has to stay ahead of the
            // next assignment.
            if (d <= minDistToTargetIfNotInCover && isTooFar) TargetVector = me;
            isTooFar = d > minDistToTargetIfNotInCover;
            if (isTooFar)
            {
                if (anim != null) anim!.SetEngaging();
                brain.SetAlertSpeed();
                TargetVector = target.Position;
                var face = target.Position - me;
                face.Y = 0;
                // An enemy directly above or below leaves a flat vector of almost no length, which
                // cannot be normalised to a usable direction.
                if (anim != null && face.LengthSquared() > 1e-6f) anim!.SetDirectionToFace(Vector3.Normalize(face));
            }
            else if (anim != null && anim!.useCustomRotation && !brain.inCover) anim.StopFacing();
        }
        else isTooFar = false;
        if (brain.currentCoverNodeScript == null && !foundDynamicCover) timeTilNoCoverCharge -= GameTime.Delta;
        if (anim != null) anim!.SetEngaging();
        // Scaled time: a paused game does not count towards the next dodge.
        timeToFindCover -= GameTime.Delta;
        if (brain.HaveCover()) timeToFindCover = defaultTimeToFindCover;
        else if (timeToFindCover < 0 && brain.shouldTryAndDodge)
        {
            // A character still approaching dodges only on a dice value above 0.7. The countdown
            // restarts either way, so a failed roll waits the full time again.
            if (!isTooFar || TacticalDice.Value > 0.7f) brain.ForceDodge(false);
            timeToFindCover = defaultTimeToFindCover;
        }
    }

    /// <summary>
    /// Claims a cover and heads for it. A dynamic cover is registered with the controller by its
    /// firing spot, while a static one is marked occupied on its node. A static cover without a
    /// node sets only the positions and the target, and does not count as held.
    /// </summary>
    public void SetCover(Vector3 newCoverPos, Vector3 newCoverFiringSpot, bool isDynamicCover, CoverNodeScript? newCoverNodeScript)
    {
        var brain = Brain;
        if (brain == null) return;
        timeTilNoCoverCharge = maxTimeTilNoCoverCharge;
        brain!.currentCoverNodePos = newCoverPos;
        brain.currentCoverNodeFiringPos = newCoverFiringSpot;
        var nav = brain.GetAgent();
        // A short stopping distance brings the agent close to the exact hiding spot; `LeaveCover`
        // restores the usual one.
        if (nav != null) nav!.SetStoppingDistance(0.3f);
        if (isDynamicCover)
        {
            foundDynamicCover = true;
            brain.foundDynamicCover = true;
            var controller = ControllerScript.CurrentController;
            if (controller != null) controller!.AddACoverSpot(newCoverFiringSpot);
        }
        else if (newCoverNodeScript != null)
        {
            brain.currentCoverNodeScript = newCoverNodeScript;
            newCoverNodeScript!.occupied = true;
            var anim = brain.animationScript == null ? null : brain.animationScript;
            if (brain.useAdvancedCover && anim != null) anim!.StartAdvancedCover(newCoverNodeScript.advancedCoverDirection, newCoverNodeScript.faceDir);
        }
        TargetVector = newCoverPos;
    }

    /// <summary>
    /// Releases whichever kind of cover is held, then resets the shared state. It may be called
    /// with no cover held, as at the end of the behaviour: the release is skipped and the resets
    /// still run.
    /// </summary>
    public void LeaveCover()
    {
        var brain = Brain;
        if (brain == null) return;
        if (brain!.currentCoverNodeScript != null)
        {
            brain.currentCoverNodeScript!.occupied = false;
            brain.currentCoverNodeScript = null;
        }
        else if (foundDynamicCover)
        {
            var controller = ControllerScript.CurrentController;
            // The spot is removed by the same firing position that `SetCover` added, so that
            // position must not change while the cover is held. The flag is cleared only
            // afterwards, because it selects this branch.
            if (controller != null) controller!.RemoveACoverSpot(brain.currentCoverNodeFiringPos);
        }
        // Lets the arrival check in `AICycle` fire again for the next cover.
        brain.inCover = false;
        brain.SetOrigStoppingDistance();
        foundDynamicCover = false;
        brain.foundDynamicCover = false;
        if (!brain.shouldFireFromCover && coverFinderScript != null) coverFinderScript!.ResetLastCoverPos();
        var anim = brain.animationScript == null ? null : brain.animationScript;
        if (brain.useAdvancedCover && anim != null) anim!.EndAdvancedCover();
    }

    public override void OnEndBehaviour() => LeaveCover();

    /// Leaves the cover once the time runs out (a second goes each second in cover, a quarter of one while still
    /// getting there), once it is no longer held, or at a check each second that finds it unsafe.
    public IEnumerator SetTimeToLeaveCover(float timeToLeave)
    {
        // Takes a finished record if there is one, and makes a new one only when the others are
        // still running or were dropped.
        var timer = spareTimers.Count > 0 ? spareTimers.Pop() : new LeaveCoverTimer(this);
        timer.Set(timeToLeave);
        return timer;
    }

    // A character takes a cover again and again: its timers are records kept for the next cover once they have
    // run (one stopped on the way is dropped). Two may run at once, when a cover is taken in the second after one
    // is left.
    readonly Stack<LeaveCoverTimer> spareTimers = new(2);

    public BattleBehaviour() => spareTimers.Push(new LeaveCoverTimer(this));

    /// <summary>
    /// A hand-written coroutine: each `MoveNext` makes one check and leaves the wait before the
    /// next in `Current`.
    /// </summary>
    sealed class LeaveCoverTimer : IEnumerator
    {
        readonly BattleBehaviour owner;
        float timeToLeave;

        public LeaveCoverTimer(BattleBehaviour owner) => this.owner = owner;

        public object? Current { get; private set; }

        public void Set(float seconds) { timeToLeave = seconds; Current = null; }

        public void Reset() => Current = null;

        // One pass of the check each call, as the loop between its waits.
        public bool MoveNext()
        {
            var o = owner;
            var brain = o.Brain;
            if (brain == null) return End();
            bool held = brain!.currentCoverNodeScript != null || o.foundDynamicCover;
            // Tested before the second is taken off, so the time is rounded up to whole passes:
            // 2.5 in cover goes to 1.5, 0.5 and -0.5, and the fourth pass, three seconds after the
            // first, leaves.
            if (timeToLeave <= 0)
            {
                if (held) o.LeaveCover();
                return End();
            }
            if (!held) return End();
            timeToLeave -= brain.inCover ? 1 : 0.25f;
            var target = o.Enemy;
            if (target != null)
            {
                var node = brain.currentCoverNodeScript;
                // Leaving here does not end the timer at once. It waits one more second and ends
                // on the next pass if no cover is held by then.
                if (node != null) { if (!node!.CheckForSafety(target!.Position)) o.LeaveCover(); }
                else if (!Physics.Linecast(brain.currentCoverNodePos ?? o.Transform.Position, target!.Position, o.layerMask.Value, TriggerRule.Ignore)) o.LeaveCover();
            }
            // The wait matches the 1 taken off above; changing one alone would make the stay
            // longer or shorter than the seconds asked for.
            Current = Wait.Seconds(1);
            return true;
        }

        /// <summary>
        /// Puts the record back for reuse and stops the coroutine. It must run once per launch,
        /// since a record pushed twice could be handed to two covers at the same time.
        /// </summary>
        bool End()
        {
            Current = null;
            owner.spareTimers.Push(this);
            return false;
        }
    }
}
