namespace Fallow.Game.Drelmak;

/// The reaction that throws the brain's grenade. Until it is built it ends at its first cycle step.
public class ThrowGrenade : CustomAIBehaviour
{
    public override void AICycle() => KillBehaviour();
}
