namespace Fallow.Game.Drelmak;

/// The reaction to a heavy hit. Until it is built it ends at its first cycle step.
public class Stagger : CustomAIBehaviour
{
    public override void AICycle() => KillBehaviour();
}
