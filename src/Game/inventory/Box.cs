namespace Fallow.Game;

/// A container the player opens: a crate, a locker, a dead character's loot. Until the container panel is
/// built it is an item holder only.
public class Box : ItemHolder
{
}
