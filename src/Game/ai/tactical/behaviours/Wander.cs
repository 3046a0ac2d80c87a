namespace Fallow.Game.Drelmak;

/// The idle behaviour that wanders about its centre. Until it is built it stands where the character is.
public class Wander : CustomAIBehaviour
{
}
