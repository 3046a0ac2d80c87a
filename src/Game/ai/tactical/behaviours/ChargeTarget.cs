namespace Fallow.Game.Drelmak;

/// The combat behaviour that runs at the target. Until it is built it stands where the character is.
public class ChargeTarget : CustomAIBehaviour
{
}
