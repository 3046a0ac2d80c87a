using System.Reflection;
using Fallow.Engine.Hosting;

namespace Fallow.Game;

/// The game's own assembly, for hosts that let the engine see its components and start hooks.
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;

    /// Lets scenes name the game's components and runs its start hooks; call before the engine starts.
    public static void Include() => StartHooks.Include(Assembly);
}
