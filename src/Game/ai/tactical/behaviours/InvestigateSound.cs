namespace Fallow.Game.Drelmak;

/// The reaction that walks to the last heard noise. Until it is built it ends at its first cycle step.
public class InvestigateSound : CustomAIBehaviour
{
    public override void AICycle() => KillBehaviour();
}
