namespace Fallow.Game.Drelmak;

/// The idle behaviour that walks the patrol route. Until it is built it stands where the character is.
public class Patrol : CustomAIBehaviour
{
}
