using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The reaction that walks to a dynamic-object marker and uses it. Until it is built it ends at its first cycle
/// step; the animation tells it when the use acts and ends.
public class DynamicObject : CustomAIBehaviour
{
    [Transient] public DynamicObjectMarker? marker;
    [Transient] public bool affecting;

    public void StartDynamicObject(DynamicObjectMarker target) => marker = target;

    public override void AICycle() => KillBehaviour();

    public virtual void AffectDynamicObject() => affecting = true;
    public virtual void EndDynamicObjectUsage() => affecting = false;
}
