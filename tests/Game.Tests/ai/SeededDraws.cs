namespace Fallow.Game.Tests.ai;

/// Seeds the game's draws for one test and gives them back after it: the brains' choices (a cover picked at
/// random, a pause, a burst, a dodge), the shots' spreads and effects, and the player's view sway the bandits aim
/// at. Unseeded, fights end differently from run to run, now and then outside what the checks allow.
public sealed class SeededDraws : IDisposable
{
    public SeededDraws(int seed = 1) => zu_MathUtility.Seed(seed);

    public void Dispose() => zu_MathUtility.Unseed();
}
