using Fallow.Engine.Scene;
using System.Numerics;

namespace Fallow.Game.Drelmak;

/// The idle behaviour that walks to random points about the brain's key point (or where the character stands).
public class Wander : CustomAIBehaviour
{
    [Transient] public bool haveCurrentWanderPoint;

    public override void AICycle() => WanderStep();

    /// Without a point a new one is drawn; a point held is dropped once the character is close enough to it.
    protected void WanderStep()
    {
        var brain = Brain;
        if (brain == null) return;
        if (!haveCurrentWanderPoint)
        {
            var origin = brain!.keyTransform != null ? brain.keyTransform!.Position : Transform.Position;
            TargetVector = FindDestinationWithinRadius(origin);
            haveCurrentWanderPoint = true;
            return;
        }
        var navigation = brain!.GetAgent();
        if (navigation != null && !navigation!.PathPending() && navigation.GetRemainingDistance() < brain.distToChooseNewWanderPoint)
            haveCurrentWanderPoint = false;
    }

    /// A point of the square of side `wanderDiameter` about the origin, at the origin's height.
    public Vector3 FindDestinationWithinRadius(Vector3 origin)
    {
        float d = Brain == null ? 0 : Brain!.wanderDiameter;
        return new Vector3(origin.X + (TacticalDice.Value - 0.5f) * d, origin.Y, origin.Z + (TacticalDice.Value - 0.5f) * d);
    }
}
