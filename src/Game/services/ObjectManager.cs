using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Loads object templates by the asset paths stored in the item database and in saved rosters
/// ("assets/Resources/Weapons/Rifle.object"), and makes copies of them.
public sealed class ObjectManager
{
    const char dot = '.';
    const int startIndex = 17;      // the stored paths' resource-folder prefix "assets/Resources/"

    /// The one loader.
    public static ObjectManager Instance { get; } = new();

    ObjectManager() { }

    /// The template's root object at the stored path, or absent. The first 17 characters are dropped and the
    /// rest is cut before its first "."; a path that leaves the resource folder is refused with an error line.
    public SceneObject? GetPrefab(string? path)
    {
        var resource = ResourcePath(path);
        if (resource is null) return null;
        var template = ResourcesLoader.Load<Template>(resource);
        return template == null ? null : template!.Root;
    }

    /// As GetPrefab, without the garbage collection before the load: for templates used again and again while
    /// playing (item icons as they are shown, weapon models read on every frame of a drag).
    public SceneObject? GetLoadedPrefab(string? path)
    {
        var resource = ResourcePath(path);
        if (resource is null) return null;
        var template = Assets.Load<Template>(resource);
        return template == null ? null : template!.Root;
    }

    /// As GetObject, from GetLoadedPrefab.
    public SceneObject? GetLoadedObject(string? path) => string.IsNullOrEmpty(path) ? null : SpawnOf(GetLoadedPrefab(path), path);

    static SceneObject? SpawnOf(SceneObject? prefab, string? path)
    {
        if (prefab != null) return EngineObject.Spawn(prefab!);
        if (!IsResourcePath(path!)) return null;   // the refusal said so already
        Log.Error("Can't load GameObject at path: " + path);
        return null;
    }

    /// The templates' root objects at the stored paths, by path (absent for a path that can't be loaded), loaded
    /// after one garbage collection for them all.
    public Dictionary<string, SceneObject?> GetPrefabs(IEnumerable<string?> paths)
    {
        var found = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
        var load = new List<string>();
        var resources = new List<string>();
        foreach (var path in paths)
        {
            if (path is null || found.ContainsKey(path)) continue;
            found[path] = null;
            var resource = ResourcePath(path);
            if (resource is null) continue;
            load.Add(path);
            resources.Add(resource);
        }
        var templates = ResourcesLoader.LoadEach<Template>(resources);
        for (int i = 0; i < load.Count; i++) found[load[i]] = templates[i] == null ? null : templates[i]!.Root;
        return found;
    }

    // The resource paths made so far, by stored path: a weapon dropped at every death asks for its pickup's.
    static readonly Dictionary<string, string> resourcePaths = new(StringComparer.Ordinal);

    // The resource path of a stored path: the first 17 characters dropped, the rest cut before its first ".".
    static string? ResourcePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        lock (resourcePaths)
            if (resourcePaths.TryGetValue(path, out var known)) return known;
        if (!IsResourcePath(path))
        {
            Log.Error("A template path outside the resources is refused: " + path);
            return null;
        }
        var resource = path.AsSpan(startIndex);
        int cut = resource.IndexOf(dot);
        var made = (cut >= 0 ? resource[..cut] : resource).ToString();
        lock (resourcePaths) resourcePaths[path] = made;
        return made;
    }

    /// Whether a stored path names something inside the resource folder: long enough to hold the folder's
    /// prefix, and not leaving it.
    public static bool IsResourcePath(string path) => path.Length > startIndex && !LeavesFolder(path.AsSpan(startIndex));

    /// Whether a relative path is rooted or climbs out of its folder with "..".
    public static bool LeavesFolder(string path) => LeavesFolder(path.AsSpan());

    // Read in place: a weapon dropped at every death asks this of its pickup path.
    static bool LeavesFolder(ReadOnlySpan<char> path)
    {
        if (path.StartsWith('/') || path.StartsWith('\\') || path.Contains(':') || Path.IsPathRooted(path)) return true;
        while (true)
        {
            int end = path.IndexOfAny('/', '\\');
            var part = end < 0 ? path : path[..end];
            if (part.SequenceEqual("..")) return true;
            if (end < 0) return false;
            path = path[(end + 1)..];
        }
    }

    /// A new copy of the template at the stored path, at the template's own pose at the root of the active
    /// scene; absent (with an error line) when it can't be loaded.
    public SceneObject? GetObject(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        return SpawnOf(GetPrefab(path), path);
    }
}
