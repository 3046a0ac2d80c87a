using System.Globalization;

namespace Fallow.Game;

/// The texts "0%", "1%" ... "100%" made once each and kept for the run, so the HUD readouts allocate nothing.
public static class PersentStringsHolder
{
    /// The last entry of the table: a value far above it (a damaged health) must not grow the table to it.
    public const int Largest = 100;

    static readonly List<string> s_Percents = new(Largest + 1);

    static PersentStringsHolder() => Create(Largest);

    /// Entry i is the number i and "%".
    public static IReadOnlyList<string> percents => s_Percents;

    /// Extends the table through `to`, at most through Largest.
    public static void Create(int to)
    {
        for (int i = s_Percents.Count; i <= Math.Min(to, Largest); i++) s_Percents.Add(i.ToString(CultureInfo.InvariantCulture) + "%");
    }

    /// The text of a whole percent; below 0 counts as 0, and a value above the table gets a text of its own.
    public static string GetPersent(int index)
    {
        if (index < 0) index = 0;
        if (index > Largest) return index.ToString(CultureInfo.InvariantCulture) + "%";
        if (index >= s_Percents.Count) Create(index);
        return s_Percents[index];
    }

    /// The text of a value cut toward zero to a whole percent.
    public static string GetPersent(float value) => GetPersent(float.IsNaN(value) ? 0 : (int)value);
}
