using Fallow.Engine;
using Fallow.Engine.Platform;

namespace Fallow.Game;

/// A colour by time of day: stamps blended linearly, wrapping over midnight.
public class ColorCurve : ParameterCurve
{
    public List<ColorTimeStamp> colors = new();
    bool isSorted;
    bool reportedEmpty;

    /// The colour at a fraction of the day (0 at midnight). The stamps are sorted at the first lookup only.
    /// An empty curve gives transparent black, with one error line.
    public Color GetForTime(double normalizedTime)
    {
        if (!isSorted) { Sort(colors); isSorted = true; }
        if (colors.Count == 0)
        {
            if (!reportedEmpty) { reportedEmpty = true; Log.Error("A colour curve has no stamps"); }
            return Color.Clear;
        }
        var state = GetForTime(normalizedTime, colors);
        return Color.Lerp(colors[state.firstIndex].Color, colors[state.secondIndex].Color, state.ratio);
    }
}
