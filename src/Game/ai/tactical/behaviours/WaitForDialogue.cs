namespace Fallow.Game.Drelmak;

/// The reaction that waits for the player to talk. Until it is built it ends at its first cycle step.
public class WaitForDialogue : CustomAIBehaviour
{
    public override void AICycle() => KillBehaviour();
}
