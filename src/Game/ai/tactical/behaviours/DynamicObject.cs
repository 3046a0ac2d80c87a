using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The reaction that walks to a dynamic-object marker and uses it. Until it is built it ends at its first cycle
/// step.
public class DynamicObject : CustomAIBehaviour
{
    [Transient] public DynamicObjectMarker? marker;

    public void StartDynamicObject(DynamicObjectMarker target) => marker = target;

    public override void AICycle() => KillBehaviour();
}
