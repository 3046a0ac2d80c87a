namespace Fallow.Game.Drelmak;

/// An empty behaviour to copy when writing a new one: every hook does nothing, not even the base set-up.
public class CustomAIBehaviourTemplate : CustomAIBehaviour
{
    public override void Initiate() { }
    public override void AICycle() { }
    public override void EachFrame() { }
    public override void OnEndBehaviour() { }
}
