namespace Fallow.Game;

/// The lookup shared by the time-of-day curves: the two stamps around an hour and how far between them it
/// lies, wrapping over midnight.
public abstract class ParameterCurve
{
    /// Stamp to blend from, stamp to blend towards, and how far towards the second (0 gives the first).
    public struct State
    {
        public int firstIndex;
        public int secondIndex;
        public float ratio;
    }

    /// Sorts stamps by hour, ascending (stamps of equal hour keep their order).
    protected static void Sort<T>(List<T> list) where T : TimedParameterTimeStamp
    {
        var sorted = list.OrderBy(s => s.Time).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    /// The state for a fraction of the day over a sorted, non-empty list of stamps.
    protected static State GetForTime<T>(double normalizedTime, List<T> info) where T : TimedParameterTimeStamp
    {
        double h = normalizedTime * 24;
        int last = info.Count - 1;
        int i = 0;
        while (i < info.Count && !(info[i].Time > h)) i++;
        int first, second;
        double firstTime, secondTime;
        if (i < info.Count && i > 0) { first = i - 1; second = i; firstTime = info[first].Time; secondTime = info[i].Time; }
        else if (i == 0) { first = last; second = 0; firstTime = info[last].Time - 24; secondTime = info[0].Time; }
        else { first = last; second = 0; firstTime = info[last].Time; secondTime = info[0].Time + 24; }
        double span = secondTime - firstTime;
        float ratio = Math.Abs((float)span) < 0.01f ? 1f : (float)((h - firstTime) / span);
        return new State { firstIndex = first, secondIndex = second, ratio = ratio };
    }
}
