using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Resources;

/// The resource loader: assets by path below assets/Resources, without extension ("Input/zu_Input").
/// Each facility registers the kinds of file it reads; an asset loads once and is shared until unloaded.
/// Every path is confined: resource paths to assets/Resources, FullPath to assets/; one that leaves is
/// refused with an error line.
/// The assets folder is FALLOW_ASSETS when set, else the nearest "assets" folder walking up from the
/// executable's folder (a repository checkout); a host calls SetRoot for its --assets option.
public static class Assets
{
    sealed record Kind(Type Type, string[] Extensions, Func<AssetSource, object?> Load);

    static readonly List<Kind> kinds = new();
    static readonly Dictionary<(string File, Type Kind), object?> cache = new();
    static readonly List<(string File, Type Kind, WeakReference Asset)> released = new();
    // What a path asked for with a type gave (the template for a part of one), so that a repeated load, as at
    // every death for the drop, resolves no path and asks the disk nothing. Only found assets: a miss or a
    // refusal takes the long way each time, so a file added later is found and a bad path is still refused.
    static readonly Dictionary<(string Path, Type Type), (object Asset, bool Pick)> found = new();
    static int loading;
    static string? root;

    static Assets()
    {
        RegisterKind(new[] { ".object" }, Template.LoadFrom);
        RegisterKind(new[] { ".asset" }, ContentLoader.LoadRecord);
        RegisterKind(new[] { ".txt", ".json", ".bytes", ".csv", ".xml", ".html", ".yaml" }, s => new TextAsset(s.ReadBytes()));
    }

    /// Full path of the assets folder.
    public static string Root => root ??= FindRoot();

    /// Uses another assets folder (a host's --assets option, tests); null goes back to finding it.
    /// Every loaded asset is forgotten.
    public static void SetRoot(string? folder)
    {
        root = folder is null ? null : Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        ClearCache();
    }

    /// Full path of assets/Resources.
    public static string ResourcesRoot
    {
        get
        {
            // asked for at every load: joined once for each root
            var root = Root;
            if (!ReferenceEquals(root, resourcesOf)) { resourcesRoot = Path.Combine(root, "Resources"); resourcesOf = root; }
            return resourcesRoot;
        }
    }
    static string? resourcesOf;
    static string resourcesRoot = "";

    static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("FALLOW_ASSETS");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env).TrimEnd(Path.DirectorySeparatorChar);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        Log.Error($"No assets folder found above {AppContext.BaseDirectory}; set FALLOW_ASSETS");
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// Registers a kind of asset read from files with these extensions (".sound"). Several kinds may read
    /// the same extension; a load asks for a type and gets the kind that makes it. Registering the same
    /// type and extensions again replaces the loader. The loader reports faults through the source.
    public static void RegisterKind<T>(IEnumerable<string> extensions, Func<AssetSource, T?> load) where T : class
    {
        var exts = extensions.Select(e => e.StartsWith('.') ? e : "." + e).ToArray();
        if (exts.Length == 0) throw new ArgumentException("A kind needs at least one extension");
        kinds.RemoveAll(k => k.Type == typeof(T) && k.Extensions.SequenceEqual(exts));
        kinds.Add(new Kind(typeof(T), exts, s => load(s)));
        found.Clear();   // the order of the kinds decides which file serves a path
    }

    /// Every extension some kind reads.
    public static IReadOnlyCollection<string> Extensions => kinds.SelectMany(k => k.Extensions).Distinct().ToArray();

    /// The asset of type T at the path, loading it the first time; null when there is none (no line: the
    /// caller says what it missed) or when the file is faulty (its faults are logged once).
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// Like Load<T> with the type given at run time. Asking for a scene object, a transform or a component
    /// gives the dormant root of the template at the path (or its first component of that type). A path no
    /// file has may name a part of an asset: "Audio/Main/SFX" is the part "SFX" of the asset "Audio/Main"
    /// when that asset has parts (IHasParts).
    public static object? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (found.TryGetValue((path, type), out var known))
            return known.Pick ? DesignerValues.Pick(((Template)known.Asset).Root, type, 0) : known.Asset;
        var full = Confine(ResourcesRoot, path);
        if (full is null) return null;
        if (WantsTemplatePart(type))
        {
            var template = LoadFromFile(full, typeof(Template)) as Template;
            if (template is not null) { Remember(path, type, template, pick: true); return DesignerValues.Pick(template.Root, type, 0); }
            if (!type.IsInterface) return null;
        }
        var asset = LoadFromFile(full, type) ?? LoadPart(path, type);
        if (asset is not null) Remember(path, type, asset, pick: false);
        return asset;
    }

    // Not while a file loads: a template that includes itself finds nothing then, which is no answer to keep.
    static void Remember(string path, Type type, object asset, bool pick)
    {
        if (loading == 0) found[(path, type)] = (asset, pick);
    }

    static Asset? LoadPart(string path, Type type)
    {
        int cut = path.Replace('\\', '/').LastIndexOf('/');
        if (cut <= 0 || cut == path.Length - 1) return null;
        var ownerFile = Confine(ResourcesRoot, path[..cut], quiet: true);
        if (ownerFile is null || LoadFromFile(ownerFile, typeof(IHasParts)) is not IHasParts owner) return null;
        var part = owner.Part(path[(cut + 1)..], type);
        if (part == null || !type.IsInstanceOfType(part)) return null;
        // Content writes a reference by its resource path, so a part needs one too.
        if (part.ResourcePath.Length == 0 && owner is Asset a && a.ResourcePath.Length > 0) part.ResourcePath = $"{a.ResourcePath}/{part.Name}";
        return part;
    }

    static bool WantsTemplatePart(Type type) => !typeof(Asset).IsAssignableFrom(type)
        && (typeof(SceneObject) == type || typeof(Component).IsAssignableFrom(type) || type.IsInterface);

    static object? LoadFromFile(string full, Type type)
    {
        foreach (var kind in kinds)
        {
            if (!Fits(kind, type)) continue;
            foreach (var ext in kind.Extensions)
            {
                var file = full + ext;
                if (!File.Exists(file)) continue;
                var asset = LoadFile(file, kind);
                if (asset is not null && type.IsInstanceOfType(asset)) return asset;
            }
        }
        return null;
    }

    /// Whether the asset of type T at the path is loaded now, so that a Load of it reads no file.
    public static bool IsLoaded<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return false;
        var full = Confine(ResourcesRoot, path, quiet: true);
        if (full is null) return false;
        foreach (var kind in kinds)
        {
            if (!Fits(kind, typeof(T))) continue;
            foreach (var ext in kind.Extensions)
                if (cache.TryGetValue((full + ext, kind.Type), out var asset) && asset is T) return true;
        }
        return false;
    }

    /// Whether an asset of type T exists at the path (without loading it; parts of assets are not looked for).
    public static bool Exists<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return false;
        var full = Confine(ResourcesRoot, path, quiet: true);
        if (full is null) return false;
        foreach (var kind in kinds)
            if ((Fits(kind, typeof(T)) || (kind.Type == typeof(Template) && WantsTemplatePart(typeof(T)))) && kind.Extensions.Any(e => File.Exists(full + e))) return true;
        return false;
    }

    /// Every asset of type T in the folder and the folders below it, in path order.
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        var dir = Confine(ResourcesRoot, folder ?? "");
        if (dir is null || !Directory.Exists(dir)) return list;
        var files = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal);
        bool parts = WantsTemplatePart(typeof(T));
        foreach (var file in files)
            foreach (var kind in kinds)
            {
                if (ExtensionOf(file, kind) is null) continue;
                if (parts && kind.Type == typeof(Template))
                {
                    if (LoadFile(file, kind) is Template template && DesignerValues.Pick(template.Root, typeof(T), 0) is T part) { list.Add(part); break; }
                    continue;
                }
                if (!Fits(kind, typeof(T))) continue;
                if (LoadFile(file, kind) is T t && !list.Contains(t)) { list.Add(t); break; }
            }
        return list;
    }

    /// The full path of a file below assets/ ("Fonts/DejaVuSans.ttf"), or null (with an error line) when the
    /// path leaves the assets folder. For files that are not resources: fonts, the item database source.
    public static string? FullPath(string pathBelowAssets) => Confine(Root, pathBelowAssets);

    // A kind fits a request when it makes the type asked for, a subtype of it, or a base of it (records:
    // the kind makes any record type and the file decides which).
    static bool Fits(Kind kind, Type asked) => asked.IsAssignableFrom(kind.Type) || kind.Type.IsAssignableFrom(asked) || asked.IsInterface;

    static string? ExtensionOf(string file, Kind kind)
    {
        foreach (var e in kind.Extensions) if (file.EndsWith(e, StringComparison.Ordinal)) return e;
        return null;
    }

    /// Loads one file with one kind, through the cache. Faults go to the log (and to a fault collector).
    static object? LoadFile(string file, Kind kind)
    {
        if (cache.TryGetValue((file, kind.Type), out var cached)) return cached;
        for (int i = 0; i < released.Count; i++)
            if (released[i].File == file && released[i].Kind == kind.Type)
            {
                var alive = released[i].Asset.Target;
                released.RemoveAt(i);
                if (alive is not null) { cache[(file, kind.Type)] = alive; return alive; }
                break;
            }
        var ext = ExtensionOf(file, kind) ?? "";
        var resourcePath = Relative(ResourcesRoot, file);
        resourcePath = resourcePath[..^ext.Length];
        var source = new AssetSource(resourcePath, file, "assets/" + Relative(Root, file));
        object? asset;
        cache[(file, kind.Type)] = null;   // a template that includes itself finds nothing instead of looping
        loading++;
        try { asset = kind.Load(source); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            source.Fault("file", $"can't be read: {e.Message}");
            asset = null;
        }
        finally { loading--; }
        if (asset is Asset a)
        {
            a.ResourcePath = resourcePath;
            if (a.Name.Length == 0) a.Name = source.Name;
        }
        cache[(file, kind.Type)] = asset;
        return asset;
    }

    /// Loads every file a kind reads below the resources folder, for the content lint.
    internal static int LoadEverything(Action<string>? visit = null)
    {
        int n = 0;
        if (!Directory.Exists(ResourcesRoot)) return 0;
        foreach (var file in Directory.EnumerateFiles(ResourcesRoot, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            foreach (var kind in kinds)
            {
                if (ExtensionOf(file, kind) is null) continue;
                visit?.Invoke(file);
                LoadFile(file, kind);
                n++;
            }
        return n;
    }

    internal static bool IsKnownFile(string file) => kinds.Any(k => ExtensionOf(file, k) is not null);

    /// Lets go of assets nothing else holds: those still referenced stay loaded and keep their identity;
    /// the rest load anew on their next request. Done by the next frame: the collection it needs runs once at
    /// the end of this frame however often the unload was asked for in it.
    public static IWaitable UnloadUnused()
    {
        Release();
        unloadPending = true;
        return new FrameWait(GameTime.FrameCount + 1);
    }

    static bool unloadPending;

    /// The end-of-frame half of the asked-for unloads: one collection, then released assets nothing holds
    /// are forgotten.
    internal static void RunPendingUnload()
    {
        if (!unloadPending) return;
        unloadPending = false;
        CollectGarbage();
        released.RemoveAll(r => !r.Asset.IsAlive);
    }

    // Apart from the collection so that no local of this frame keeps the last asset alive.
    static void Release()
    {
        foreach (var ((file, type), asset) in cache)
            if (asset is not null) released.Add((file, type, new WeakReference(asset)));
        cache.Clear();
        found.Clear();
    }

    /// One full garbage collection; the finalisers it queues have run when it returns (what they free goes
    /// at the next collection).
    public static void CollectGarbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// Forgets every loaded asset (engine start, a new assets root).
    internal static void ClearCache() { cache.Clear(); released.Clear(); found.Clear(); }

    /// The full path for a path below a folder, or null with an error line when it leaves that folder.
    internal static string? Confine(string folder, string? path, bool quiet = false)
    {
        path ??= "";
        var clean = path.Replace('\\', '/');
        string full;
        try
        {
            if (Path.IsPathRooted(clean) || clean.Contains('\0')) throw new ArgumentException();
            full = Path.GetFullPath(Path.Combine(folder, clean));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            if (!quiet) Refused(folder, path);
            return null;
        }
        var within = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        if (!full.Equals(within, StringComparison.Ordinal) && !full.StartsWith(within + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            if (!quiet) Refused(folder, path);
            return null;
        }
        return full.TrimEnd(Path.DirectorySeparatorChar);
    }

    static void Refused(string folder, string path)
    {
        if (folder == Root) Log.Error($"Path \"{path}\" leaves the assets folder; refused");
        else Log.Error($"Resource path \"{path}\" leaves assets/Resources; refused");
    }

    static string Relative(string folder, string file) => Path.GetRelativePath(folder, file).Replace('\\', '/');

    sealed class FrameWait : IWaitable
    {
        readonly int frame;
        public FrameWait(int frame) => this.frame = frame;
        public bool IsDone => GameTime.FrameCount >= frame;
    }
}
