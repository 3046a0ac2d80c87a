using System.Runtime.CompilerServices;

namespace Fallow.Game.Tests;

/// Every host in this test assembly runs the game as the desktop does: the game's engine-start hooks run (the
/// "Pool" object and the other services made at start) and content may name the game's components.
internal static class GameHooks
{
#pragma warning disable CA2255   // a test assembly, not a library: its hosts must see the game from the first test on
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Include() => Fallow.Game.GameAssembly.Include();
}
