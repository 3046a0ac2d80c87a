using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Destroys its own object, for designer hooks and animation events.
public class ObjectDeleter : Behaviour
{
    /// Destroys the object after `delay` seconds of game time.
    public void Delete(float delay) => Destroy(Object, delay);
}
