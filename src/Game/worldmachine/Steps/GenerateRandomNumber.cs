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

    static readonly SeedableDraws Draws = new();

    /// Makes the following draws repeatable (tests, recorded runs).
    public static void Seed(int seed) => Draws.Seed(seed);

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
