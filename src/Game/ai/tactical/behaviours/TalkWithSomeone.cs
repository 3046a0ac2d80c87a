namespace Fallow.Game.Drelmak;

/// The chat between two characters. Until it is built it ends at its first cycle step.
public class TalkWithSomeone : CustomAIBehaviour
{
    public override void AICycle() => KillBehaviour();
}
