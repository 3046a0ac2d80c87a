using Fallow.Engine.Platform;

namespace Fallow.Game;

/// What the item and money conditions share: matching items by pickup path and the comparison rule.
static class ItemCounting
{
    public const string EmptyReference = "Prefab name should not be empty or null ";
    public const string NoCount = "Count should not be null while comparing type is not Simple";

    /// The reference's pickup path when the condition is set up to be asked, else none with its error line.
    public static string? CheckedPath(ItemReference? item, bool countMissing, bool simple)
    {
        var path = item is null ? null : item.PrefabName;
        if (string.IsNullOrEmpty(path)) { Log.Error(EmptyReference); return null; }
        if (countMissing && !simple) { Log.Error(NoCount); return null; }
        return path;
    }

    /// The sum of the counts of the items whose pickup path is exactly path.
    public static int Total(IEnumerable<BaseItem?> items, string? path)
    {
        int total = 0;
        foreach (var item in items)
            if (item is not null && string.Equals(item.PickUpPath, path, StringComparison.Ordinal)) total += item.Count;
        return total;
    }

    /// The rule of the item conditions: 0 Simple (t > 0), 1 Less, 2 LessOrEqual, 3 Equal, 4 GreaterOrEqual, 5 Greater.
    public static bool Compare(int type, int t, int n)
    {
        switch (type)
        {
            case 0: return t > 0;
            case 1: return t < n;
            case 2: return t <= n;
            case 3: return t == n;
            case 4: return t >= n;
            case 5: return t > n;
            default: Log.Error("Unsupported comparing type"); return false;
        }
    }
}
