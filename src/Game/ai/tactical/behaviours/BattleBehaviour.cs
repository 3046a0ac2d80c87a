namespace Fallow.Game.Drelmak;

/// The combat behaviour that fights from cover. Until it is built it stands where the character is.
public class BattleBehaviour : CustomAIBehaviour
{
}
