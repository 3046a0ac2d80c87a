/*
 * Keeps a bird moving between random points and decides when another behaviour takes over.
 * UpdateTarget does both: it runs on entry, when the point is reached, and from a timer that it
 * restarts itself. The first pick after each entry only sets a point; later picks may also switch
 * behaviour.
 */
using Fallow.Engine.Scene;
using System.Numerics;

namespace Fallow.Game;

/// A bird's main behaviour: flies to random points of its zone and now and then starts landing on a perch
/// (always at night) or flying over to a neighbouring zone.
public class FlyingAroundBirdBehaviour : FlyingBehaviour, IUpdatableAnimalBehaviour, IInitializableAnimalBehaviour,
    IContinueAnimalBehaviourHandler
{
    public const string updateTargetFunctionName = nameof(UpdateTarget);

    public float minDelay = 4, maxDelay = 15;
    /// A point counts as reached within this squared distance.
    public float minDistance = 2;
    public float changeZoneChance = 0.3f;
    public float chanceToCheckPlace = 0.5f;
    /// <summary>
    /// False until the first pick after entry is made, so a bird coming back from an override flies
    /// to at least one point before it can be sent away again.
    /// </summary>
    [Transient] public bool canChangeBehaviour;

    public void InitializeBehaviour(IAnimalBehaviour? previousBehaviour) => Enter();

    public void ContinueBehaviour(IAnimalBehaviour? previousBehaviour) => Enter();

    void Enter()
    {
        canChangeBehaviour = false;
        SetFlying(true);
        UpdateTarget();
    }

    public float UpdateBehaviour()
    {
        UpdateFlight(false);
        if (Vector3.DistanceSquared(Transform.Position, targetPosition) <= minDistance) UpdateTarget();
        return 0;
    }

    protected override void OnDisabled() => CancelCall();

    public void UpdateTarget()
    {
        var zone = CurrentZone;
        var pos = Transform.Position;
        if (zone == null)
        {
            // Aiming at its own position makes the reached test in UpdateBehaviour succeed, so the
            // search for a zone is repeated without a timer.
            targetPosition = pos;
            return;
        }
        var p = zone!.HalfSizedRandomPosition;
        // Height changes by a step from the present one instead of jumping to the random point's;
        // ClosestPoint then pulls the result into the flying box.
        p.Y = pos.Y + HeightStep();
        targetPosition = zone!.FlyingBounds.ClosestPoint(p);
        // Drops the pending timer first, so reaching a point early does not leave two running.
        CancelCall();
        CallLater(updateTargetFunctionName, CreatureDice.Range(minDelay, maxDelay));
        if (!canChangeBehaviour)
        {
            canChangeBehaviour = true;
            return;
        }
        var host = animal;
        if (host == null) return;
        // The second roll is drawn separately: by day inside the fly zone the defaults give 0.5
        // for a perch and 0.5 * 0.3 = 0.15 for another zone.
        if (IsNight || (CreatureDice.Value < chanceToCheckPlace && IsInsideFlyZone))
            host!.OverrideBehaviour<FlyToPlace>(true);
        else if (CreatureDice.Value < changeZoneChance)
            host!.OverrideBehaviour<FlyToDifferentZoneBirdBehaviour>(true);
    }
}
