using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// Seeds the fights' free draws for one test and gives them back after it: the brains' choices (a cover picked at
/// random, a pause, a burst, a dodge), the shots' spreads and effects, and the player's view sway the bandits aim
/// at. Unseeded, fights end differently from run to run, now and then outside what the checks allow.
public sealed class SeededDraws : IDisposable
{
    readonly Random dice;

    public SeededDraws(int seed = 1)
    {
        dice = new Random(seed);
        TacticalDice.Fixed = () => dice.NextSingle();
        zu_MathUtility.Source = new Random(seed + 1);
        zu_SmoothRandom.Seed(seed + 2);
    }

    public void Dispose()
    {
        TacticalDice.Fixed = null;
        zu_MathUtility.Source = Random.Shared;
    }
}
