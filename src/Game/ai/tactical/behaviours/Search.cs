namespace Fallow.Game.Drelmak;

/// The idle behaviour that searches the area. Until it is built it stands where the character is.
public class Search : CustomAIBehaviour
{
}
