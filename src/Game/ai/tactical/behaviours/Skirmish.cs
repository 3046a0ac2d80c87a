/*
 * Alternates between walking to a point near the enemy and waiting there, with haveADestTarget
 * telling the two apart. AICycle notices arrival and draws a waiting time; when that has run out
 * and a target exists, GetNewDestTarget supplies the next point and switches back to walking. The
 * distances and the waiting limit are copied from the brain in Initiate.
 */
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The combat behaviour that moves between random points around the enemy, waiting a little at each.
public class Skirmish : CustomAIBehaviour
{
    public float minDistFromTarget = 7, maxDistFromTarget = 20;
    public bool canCrossBehindTarget = true;
    public float maxTimeToWaitAtEachPoint = 3;
    [Transient] public bool haveADestTarget;
    [Transient] public int framesUntilCanReachObject;
    [Transient] public float timeLeftAtThisPoint;

    public override void Initiate()
    {
        base.Initiate();
        var brain = Brain;
        if (brain == null) return;
        minDistFromTarget = brain!.minSkirmishDistFromTarget;
        maxDistFromTarget = brain.maxSkirmishDistFromTarget;
        canCrossBehindTarget = brain.canCrossBehindTarget;
        maxTimeToWaitAtEachPoint = brain.maxTimeToWaitAtEachSkirmishPoint;
    }

    public override void AICycle()
    {
        var brain = Brain;
        if (brain == null) return;
        if (haveADestTarget)
        {
            var nav = brain!.GetAgent();
            // The counter starts at 5 and drops once a cycle, the choosing one included, so
            // arrival is first tested on the sixth cycle after it; until then the agent may still
            // report its previous path as finished.
            if (framesUntilCanReachObject < 0 && nav != null && nav!.ReachedDestination() && !brain.usingDynamicObject)
            {
                haveADestTarget = false;
                timeLeftAtThisPoint = maxTimeToWaitAtEachPoint * TacticalDice.Value;
            }
        }
        else if (timeLeftAtThisPoint <= 0 && brain!.targetTransform != null) TargetVector = GetNewDestTarget(brain.targetTransform!);
        framesUntilCanReachObject--;
        timeLeftAtThisPoint -= brain!.cycleTime;
    }

    /// A random point around the target; without `canCrossBehindTarget` on the character's side of it. A wall
    /// on the way from the target cuts it short.
    public Vector3 GetNewDestTarget(Transform target)
    {
        var brain = Brain;
        var dir = new Vector3(TacticalDice.Value - 0.5f, 0, TacticalDice.Value - 0.5f);
        var me = brain == null ? Transform.Position : brain!.GetTranform().Position;
        // A positive dot product means the direction leads past the target as seen from the
        // character, so it is turned round: with the target 10 ahead on Z, a Z of 0.3 becomes
        // -0.3.
        if (!canCrossBehindTarget && Vector3.Dot(dir, target.Position - me) > 0) dir = -dir;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(dir);
        // With distances 7 and 20, a draw of 0.5 puts the point 13.5 from the target.
        var p = target.Position + dir * (minDistFromTarget + (maxDistFromTarget - minDistFromTarget) * TacticalDice.Value);
        float clear = brain == null ? 1 : brain!.dodgingClearHeight;
        var raised = p + new Vector3(0, clear, 0);
        var dest = Physics.Linecast(target.Position, raised, out var hit, layerMask.Value, TriggerRule.Ignore) ? hit.Point : p;
        framesUntilCanReachObject = 5;
        haveADestTarget = true;
        return dest;
    }

    public override void OnEndBehaviour() => haveADestTarget = false;
}
