using Fallow.Engine.Scene;
namespace Fallow.Game.Drelmak;

/// The idle behaviour that goes after the current enemy once it is within the call-off radius of the path;
/// without one the character stands.
public class Search : CustomAIBehaviour
{
    [Transient] public float radiusToCallOffSearch;

    public override void Initiate()
    {
        base.Initiate();
        if (Brain != null) radiusToCallOffSearch = Brain!.radiusToCallOffSearch;
    }

    public override void AICycle()
    {
        var brain = Brain;
        if (brain == null) return;
        if (brain!.targetTransform == null)
        {
            TargetVector = brain.GetTranform().Position;
            return;
        }
        var navigation = brain.GetAgent();
        if (navigation != null && navigation!.GetRemainingDistance() < radiusToCallOffSearch) TargetVector = brain.targetTransform!.Position;
    }
}
