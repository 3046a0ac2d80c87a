using Fallow.Engine.Scene;

namespace Fallow.Game.Turrets;

/// A marker on turret parts; it has no behaviour of its own.
public class TargetRotationFollower : Behaviour
{
}
