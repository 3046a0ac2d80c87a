using Fallow.Engine.Hosting;

namespace Fallow.Engine.Navigation;

/// Moves agents, carves obstacles and answers path requests once a frame, in the animation phase before animators.
public sealed class NavigationModule : IEngineModule
{
}
