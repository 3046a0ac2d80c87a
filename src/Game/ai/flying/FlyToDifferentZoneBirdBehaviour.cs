/*
 * Starting or resuming picks a random neighbour of the current zone and a crossing point on its
 * flying box; updates then fly there until the bird is within stopingDistance. Without a zone or
 * neighbour the behaviour finishes at once.
 */
using Fallow.Engine.Scene;
using System.Numerics;

namespace Fallow.Game;

/// An override that flies the bird into a neighbouring zone, then hands back to the main behaviour.
public class FlyToDifferentZoneBirdBehaviour : FlyingBehaviour, IInitializableAnimalBehaviour, IUpdatableAnimalBehaviour,
    IContinueAnimalBehaviourHandler
{
    public float stopingDistance = 10;
    [Transient] public Vector3 positionToReach;
    [Transient] public FlyableNavigationZone? target;

    public void InitializeBehaviour(IAnimalBehaviour? previousBehaviour) => SetPositionToReach();

    public void ContinueBehaviour(IAnimalBehaviour? previousBehaviour) => SetPositionToReach();

    public void SetPositionToReach()
    {
        var zone = CurrentZone;
        var next = zone == null ? null : zone!.RandomNearest;
        if (next == null)
        {
            if (animal != null) animal!.FinishBehaviour();
            return;
        }
        target = next;
        positionToReach = next!.HalfSizedRandomPosition;
        // Clamping to this box first, then to the neighbour's, keeps the target near the shared
        // border: on one axis, with boxes 0 to 10 and 10 to 20, a random 15 becomes 10.
        var p1 = zone!.FlyingBounds.ClosestPoint(positionToReach);
        var p2 = next!.FlyingBounds.ClosestPoint(p1);
        targetPosition = p2;
        positionToReach.Y = p2.Y;
    }

    public float UpdateBehaviour()
    {
        if (Vector3.DistanceSquared(Transform.Position, targetPosition) < stopingDistance * stopingDistance && animal != null)
            animal!.FinishBehaviour();
        // This step still runs on the update that finishes the behaviour.
        UpdateFlight(false);
        return 0;
    }
}
