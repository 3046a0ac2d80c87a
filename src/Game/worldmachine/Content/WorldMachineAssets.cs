using Fallow.Engine.Hosting;
using Fallow.Engine.Resources;

namespace Fallow.Game.WorldMachine;

/// Engine start for the world machine: graphs (*.graph) and databases (*.database) become asset kinds, and
/// run-time copies and databases of an earlier run of the engine are forgotten.
public static class WorldMachineAssets
{
    [RunAtEngineStart]
    public static void Register()
    {
        Assets.RegisterKind(new[] { GraphFormat.Extension }, GraphFormat.Load);
        Assets.RegisterKind(new[] { DatabaseFormat.Extension }, DatabaseFormat.Load);
        StateMachine.ForgetRuntimeCopies();
        WorldMachineDatabase.ForgetDatabases();
    }
}
