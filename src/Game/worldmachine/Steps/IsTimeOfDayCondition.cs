using Fallow.Engine.Platform;

namespace Fallow.Game;

/// Whether the game clock's time of day lies between two hours, both included. With `from` after `to` the span
/// runs across midnight (from `from` to 24 and from 0 to `to`), and the two hours themselves are outside it.
public class IsTimeOfDayCondition : WorldMachine.Condition
{
    public float from = 9;               // hours
    public float to = 18;                // hours
    bool reported;

    public override int Complexity => 10;

    /// Without a game clock, or before the clock has its time (it loads after the item database), no.
    public override bool IsSatisfied
    {
        get
        {
            var clock = TimeCounter.Instance;
            if (clock == null)
            {
                if (!reported) Log.Error("There is no game clock for the time of day");
                reported = true;
                return false;
            }
            if (!clock!.IsReady) return false;
            double t = clock.NormalizedTimeOfDay;
            double low = Math.Min(from, to) / 24.0, high = Math.Max(from, to) / 24.0;
            bool inside = low <= t && t <= high;
            return from <= to ? inside : !inside;
        }
    }
}
