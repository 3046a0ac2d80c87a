using Fallow.Engine.Resources;

namespace Fallow.Game;

/// Loads assets by path below assets/Resources. Every load first forces a full garbage collection and
/// nothing is cached here, so repeated objects come from the pools rather than from new loads.
public static class ResourcesLoader
{
    /// The asset of kind T at the path (without extension), or absent.
    public static T? Load<T>(string path) where T : class
    {
        Assets.CollectGarbage();
        return Assets.Load<T>(path);
    }

    /// The assets of kind T at the paths, in order (absent where there is none), after one garbage collection
    /// for them all: a batch that loads many assets pays for one collection, not one each, and a batch whose
    /// assets are all loaded already (read while the scene loaded) reads nothing and pays for none.
    public static T?[] LoadEach<T>(IReadOnlyList<string> paths) where T : class
    {
        bool reads = false;
        foreach (var path in paths)
            if (!Assets.IsLoaded<T>(path)) { reads = true; break; }
        if (reads) Assets.CollectGarbage();
        var assets = new T?[paths.Count];
        for (int i = 0; i < paths.Count; i++) assets[i] = Assets.Load<T>(paths[i]);
        return assets;
    }

    /// Every asset of kind T in the folder, in path order; empty when there is none.
    public static T[] LoadAll<T>(string path) where T : class
    {
        Assets.CollectGarbage();
        return Assets.LoadAll<T>(path).ToArray();
    }

    /// The path from the first part equal to `startAfterPart` (ignoring case) to the end, the last part cut
    /// before its first "."; absent when no part matches. "Game/Data/Items/Gun.dat" at "data" gives "Data/Items/Gun".
    public static string? CropPath(string path, string startAfterPart)
    {
        if (path is null) return null;
        var parts = path.Split('/');
        int from = -1;
        for (int i = 0; i < parts.Length; i++)
            if (string.Equals(parts[i], startAfterPart, StringComparison.OrdinalIgnoreCase)) { from = i; break; }
        if (from < 0) return null;
        int dot = parts[^1].IndexOf('.');
        if (dot >= 0) parts[^1] = parts[^1][..dot];
        return string.Join('/', parts, from, parts.Length - from);
    }
}
