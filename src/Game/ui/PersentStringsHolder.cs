using System.Globalization;

namespace Fallow.Game;

/// The texts "0%", "1%" ... made once each and kept for the run, so the HUD readouts allocate nothing.
public static class PersentStringsHolder
{
    static readonly List<string> s_Percents = new(101);

    static PersentStringsHolder() => Create(100);

    /// Entry i is the number i and "%".
    public static IReadOnlyList<string> percents => s_Percents;

    /// Extends the table through `to`.
    public static void Create(int to)
    {
        for (int i = s_Percents.Count; i <= to; i++) s_Percents.Add(i.ToString(CultureInfo.InvariantCulture) + "%");
    }

    /// The text of a whole percent; below 0 counts as 0.
    public static string GetPersent(int index)
    {
        if (index < 0) index = 0;
        if (index >= s_Percents.Count) Create(index);
        return s_Percents[index];
    }

    /// The text of a value cut toward zero to a whole percent.
    public static string GetPersent(float value) => GetPersent(float.IsNaN(value) ? 0 : (int)value);
}
