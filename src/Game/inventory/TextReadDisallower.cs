using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On an item's view object: while the viewed item is not the player's, its text pages cannot be opened.
public class TextReadDisallower : Behaviour
{
}
