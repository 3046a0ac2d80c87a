namespace Fallow.Game;

/// What the player can use by looking at it and pressing interact.
public interface InteractionObject
{
}
