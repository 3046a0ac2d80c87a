namespace Fallow.Game.Drelmak;

/// The reaction that runs from the brain's grenade. Until it is built it ends at its first cycle step.
public class RunAwayFromGrenade : CustomAIBehaviour
{
    public override void AICycle() => KillBehaviour();
}
