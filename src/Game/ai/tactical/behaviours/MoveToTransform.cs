namespace Fallow.Game.Drelmak;

/// The idle behaviour that walks to the brain's key point. Until it is built it stands where the character is.
public class MoveToTransform : CustomAIBehaviour
{
}
