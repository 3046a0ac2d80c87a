namespace Fallow.Game.Drelmak;

/// The crossing of a parkour link. Until it is built it ends at its first cycle step, and the crossing with it.
public class Parkour : CustomAIBehaviour
{
    public override void AICycle() => KillBehaviour();

    public override void OnEndBehaviour()
    {
        var brain = Brain;
        if (brain != null) brain!.inParkour = false;
    }
}
