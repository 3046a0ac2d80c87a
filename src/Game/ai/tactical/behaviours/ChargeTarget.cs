using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The combat behaviour that runs at the enemy, holding once near with a clear line; a key point to hold
/// comes first.
public class ChargeTarget : CustomAIBehaviour
{
    /// Squared metres.
    [Transient] public float minDistToTargetIfNotInCover = 625;

    public override void Initiate()
    {
        base.Initiate();
        var brain = Brain;
        if (brain != null) minDistToTargetIfNotInCover = brain!.minDistToTargetIfNotInCover * brain.minDistToTargetIfNotInCover;
    }

    public override void AICycle()
    {
        var brain = Brain;
        if (brain == null) return;
        if (brain!.keyTransform != null) { TargetVector = brain.keyTransform!.Position; return; }
        var target = brain.targetTransform;
        if (target == null) return;
        var me = brain.GetTranform().Position;
        bool near = (target!.Position - me).LengthSquared() < minDistToTargetIfNotInCover;
        TargetVector = near && !Physics.Linecast(brain.GetEyePos(), target.Position, layerMask.Value, TriggerRule.Ignore) ? me : target.Position;
    }
}
