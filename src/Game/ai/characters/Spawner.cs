using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A spawn point that makes creatures or characters from object templates. Until the spawners are built it
/// only has its place in the roster's order and makes nothing.
public class Spawner : Behaviour
{
    /// Order of use: higher first.
    public int priority;
    /// Not used by the roster's automatic pass.
    public bool manual;

    public int Priority => priority;
    public bool Manual => manual;

    /// Starts a spawn (under the population system's control when asked).
    public virtual void Use(bool isUnderPopulationControl) { }
}

/// Marks a spawner's hidden template copy, which the roster never saves.
public class SpawnerTemplate : Behaviour
{
}
