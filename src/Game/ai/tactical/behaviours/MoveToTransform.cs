namespace Fallow.Game.Drelmak;

/// The idle behaviour that walks to the brain's key point, when it has one.
public class MoveToTransform : CustomAIBehaviour
{
    public override void AICycle()
    {
        var brain = Brain;
        if (brain != null && brain!.keyTransform != null) TargetVector = brain.keyTransform!.Position;
    }
}
