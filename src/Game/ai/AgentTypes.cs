using Fallow.Engine.Hosting;
using Fallow.Engine.Navigation;

namespace Fallow.Game;

/// The game's kinds of walking agent, each with its own navigation mesh: people and dogs. Registered at every
/// engine start, so the ids are always the same: 1 for people, 2 for dogs.
public static class AgentTypes
{
    public static int Human { get; private set; } = 1;
    public static int Dog { get; private set; } = 2;

    [RunAtEngineStart]
    static void Register()
    {
        NavAgentTypes.Reset();
        Human = NavAgentTypes.Add("Human", 0.35f, 1.8f, 0.4f, 45f);
        Dog = NavAgentTypes.Add("Dog", 0.3f, 0.8f, 0.3f, 40f);
    }
}
