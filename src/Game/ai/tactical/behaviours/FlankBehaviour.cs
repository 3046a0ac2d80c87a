/*
 * Two behaviours that carry out squad orders by setting TargetVector. The flank one alternates
 * between two kinds of cycle: one picks the next node and advances the index, the following ones
 * measure the distance to it until it counts as reached. The suppress one takes a single point
 * from its caller. Both run Initiate on waking, and a caller hands over the nodes or the point
 * through a setter.
 */
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A squad order: walk a row of flank nodes, then end.
public class FlankBehaviour : CustomAIBehaviour
{
    public Transform?[] flankPositions = Array.Empty<Transform?>();
    [Transient] public bool haveANodeTarget;
    [Transient] public int currentPatrolIndex;
    [Transient] public float minNodeDistSquared;

    protected override void OnWake() => Initiate();

    public void SetNodes(Transform?[] t) => flankPositions = t;

    /// <summary>
    /// Squared so that the arrival test needs no square root: the distance of 5 used without a
    /// brain gives 25.
    /// </summary>
    public void SetMinNodeDistSquared()
    {
        var brain = Brain;
        float d = brain == null ? 5 : brain!.closeEnoughToPatrolNodeDist;
        minNodeDistSquared = d * d;
    }

    // The order is done: it leaves the tactical slot too, or the brain would choose it again at once.
    void Finish()
    {
        var brain = Brain;
        // Only its own entry is cleared, so another behaviour already in the slot stays.
        if (brain != null && ReferenceEquals(brain!.tacticalBehaviour, this)) brain.tacticalBehaviour = null;
        KillBehaviour();
    }

    public override void AICycle()
    {
        if (flankPositions == null || flankPositions.Length == 0)
        {
            Log.Warning("No Flank nodes set!  Please set the array in the inspector");
            return;
        }
        if (!haveANodeTarget)
        {
            if (currentPatrolIndex >= flankPositions.Length) { Finish(); return; }
            SetMinNodeDistSquared();
            var node = flankPositions[currentPatrolIndex];
            // A null entry leaves TargetVector alone, so the next cycle measures against the
            // previous point.
            if (node != null) TargetVector = node!.Position;
            haveANodeTarget = true;
            currentPatrolIndex++;
            return;
        }
        var brain = Brain;
        var me = brain == null ? Transform.Position : brain!.GetTranform().Position;
        if ((me - TargetVector).LengthSquared() < minNodeDistSquared)
        {
            haveANodeTarget = false;
            if (currentPatrolIndex >= flankPositions.Length) Finish();
        }
    }
}

/// A squad order: stand at a point while the weapon suppresses.
public class SuppressBehaviour : CustomAIBehaviour
{
    [Transient] public Transform? suppressPos;

    protected override void OnWake() => Initiate();

    public void SetTransformPos(Transform s)
    {
        suppressPos = s;
        TargetVector = s.Position;
    }
}
