using Fallow.Engine.Platform;

namespace Fallow.Game;

/// A number by time of day: stamps blended linearly, wrapping over midnight.
public class FloatCurve : ParameterCurve
{
    public List<FloatTimeStamp> values = new();
    bool isSorted;
    bool reportedEmpty;

    /// The number at a fraction of the day (0 at midnight). The stamps are sorted at the first lookup only.
    /// An empty curve gives 0, with one error line.
    public float GetForTime(float normalizedTime)
    {
        if (!isSorted) { Sort(values); isSorted = true; }
        if (values.Count == 0)
        {
            if (!reportedEmpty) { reportedEmpty = true; Log.Error("A number curve has no stamps"); }
            return 0f;
        }
        var state = GetForTime(normalizedTime, values);
        float a = values[state.firstIndex].Value, b = values[state.secondIndex].Value;
        return a + (b - a) * Math.Clamp(state.ratio, 0f, 1f);
    }
}
