using Fallow.Engine.Platform;

namespace Fallow.Game;

/// Whether the game runs on the platform (the opposite with invert).
public class IsPlatform : WorldMachine.Condition
{
    public bool invert;
    public PlatformId platform;

    public override bool IsSatisfied => (Application.Platform == platform) != invert;
}
