namespace Fallow.Game;

/// A character the player talks to and trades with; an item holder for its stock.
public class NPC : ItemHolder
{
}
