using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A bullet hole left by a self-resolving shot; health components remove the holes under them.
public class HitscanBullet : Behaviour
{
}
