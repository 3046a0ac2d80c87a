using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Base of every weapon object the player holds.
public abstract class Weapon : Behaviour
{
}
