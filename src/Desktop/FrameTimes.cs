using System.Globalization;

namespace Fallow.Desktop;

/// Frame timings of a run, kept in milliseconds, summed up once when it ends: the mean, the 99th percentile
/// (nearest rank: the time that 99 in 100 frames stay within), the worst and the first.
public sealed class FrameTimes
{
    readonly List<double> times = new(4096);

    public int Count => times.Count;

    public void Add(double milliseconds) => times.Add(milliseconds);

    /// "label: mean M ms, p99 P ms, worst W ms over N frames, the first F ms", or a line saying there were none.
    public string Summary(string label)
    {
        if (times.Count == 0) return $"{label}: no frames";
        var sorted = times.ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var t in sorted) mean += t;
        mean /= sorted.Length;
        int rank = (int)Math.Ceiling(0.99 * sorted.Length);
        double p99 = sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"{label}: mean {mean:F2} ms, p99 {p99:F2} ms, worst {sorted[^1]:F2} ms over {sorted.Length} frames, the first {times[0]:F2} ms");
    }
}
