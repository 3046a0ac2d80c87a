namespace Fallow.Game.Drelmak;

/// The combat behaviour that moves between firing points around the target. Until it is built it stands where the character is.
public class Skirmish : CustomAIBehaviour
{
}
