namespace Fallow.Game.Drelmak;

/// The sideways dodge out of the target's line of fire. Until it is built it ends at its first cycle step and,
/// as a dodge does, removes its component, so the next dodge gets a fresh one.
public class Dodge : CustomAIBehaviour
{
    public override void AICycle()
    {
        KillBehaviour();
        Destroy(this);
    }
}
