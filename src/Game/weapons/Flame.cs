using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A flamethrower's flame; its receivers turn the temperature into heat damage.
public class Flame : Behaviour
{
    /// Degrees.
    public float Temperature;
}
