using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Sets an integer variable to a uniform random whole number from `from` (included) to `to` (excluded). A
/// range that is empty (`to` not above `from`) gives `from`.
public class GenerateRandomNumber : WorldMachine.Action, IOnEnterHandler
{
    public IntegerVariable? from;
    public IntegerVariable? to;
    public IntegerVariable? numberToBeSet;

    static class Draws
    {
        // A test's own seed until the next engine run; else the game's draws.
        public static Random? Own;
        public static Random Source => Own ?? zu_MathUtility.Source;
    }

    [Engine.Hosting.RunAtEngineStart]
    static void ForgetSeed() => Draws.Own = null;

    /// Makes the following draws repeatable (tests, recorded runs).
    public static void Seed(int seed) => Draws.Own = new Random(seed);

    public virtual void OnEnter(Transition? transition)
    {
        if (from == null || to == null || numberToBeSet == null)
        {
            Log.Error("Not set variables to generate a random number");
            return;
        }
        int low = from!.IntegerValue, high = to!.IntegerValue;
        numberToBeSet!.IntegerValue = high > low ? Draws.Source.Next(low, high) : low;
    }
}
