using System.Diagnostics;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Navigation;

/// The navigation mesh of the scene this object is in, for one agent type. Once every object of the scene is
/// awake, so every collider in place (at the end of the scene's load, or at its start when made later), it
/// takes the mesh from the scene's cache file when that was baked from the same geometry and settings, and
/// bakes it otherwise; it takes the mesh out again when disabled or destroyed. The cache sits beside the scene file ("Scenes/TestLevel1.navmesh"; other agent types add their
/// id: "TestLevel1.1.navmesh") and is written by SaveCache.
public sealed class SceneNavMesh : Behaviour
{
    public int agentTypeId;
    /// Layers whose colliders are baked.
    public int layerMask = -1;
    /// Voxel size in metres; 0 picks one from the agent radius.
    public float cellSize;
    /// Take the mesh from the cache file when it fits.
    public bool useCache = true;

    /// Where bake input comes from (the scene's colliders).
    public static INavGeometrySource GeometrySource { get; set; } = ColliderGeometry.Instance;

    NavMeshInstance? instance;

    /// The mesh in use, or null.
    public NavMeshData? Data => instance is { Valid: true } ? instance.Data : null;

    /// Whether the mesh in use came from the cache file.
    public bool FromCache { get; private set; }

    // The cache file's mesh with its search structures, built while the scene loads; the start only checks
    // that it fits the scene's geometry before putting it to use.
    NavSurface? prepared;

    protected internal override void OnWake()
    {
        if (useCache && CachePath() is { } path && File.Exists(path) && ReadCacheFile(path) is { } cached)
        {
            prepared = new NavSurface(cached, this);
            prepared.PrepareTriangulation();
        }
        // A mesh that wakes with its scene's load is checked and put to use once that load has woken every
        // object, still within the load, so the first frame of play does not check the geometry.
        if (Scenes.CurrentLoad is { } load && load.SceneName == Object.Scene.Name) Scenes.Loaded += onLoaded ??= BuildAtLoad;
    }

    Action<Scene.Scene>? onLoaded;
    bool builtAtLoad;

    void BuildAtLoad(Scene.Scene scene)
    {
        if (!ReferenceEquals(scene, Object.Scene)) return;
        Scenes.Loaded -= onLoaded;
        if (started || !IsActiveAndEnabled) return;
        builtAtLoad = Build(bakeWhenStale: false);
        // the triangles of all the meshes in use, which searches over the whole mesh read, joined now
        if (builtAtLoad) NavMesh.CalculateTriangulation();
    }

    protected internal override void OnStart()
    {
        if (builtAtLoad && instance is not null) return;
        Build();
    }

    protected internal override void OnEnabled() { if (started) Build(); }
    protected internal override void OnDisabled() { builtAtLoad = false; Remove(); }
    protected internal override void OnDestroyed()
    {
        if (onLoaded is not null) Scenes.Loaded -= onLoaded;
        Remove();
    }

    NavBakeSettings Settings()
    {
        var s = NavBakeSettings.For(agentTypeId);
        if (cellSize > 0) s.CellSize = cellSize;
        return s;
    }

    /// Bakes again from the scene as it is now (after static geometry changed) and puts the new mesh to use.
    public void Rebake()
    {
        var geometry = Collect();
        Use(NavMeshBuilder.Bake(geometry, Settings()), fromCache: false);
    }

    /// Writes the mesh in use to the scene's cache file (atomically); false with an error line when it can't.
    public bool SaveCache()
    {
        var data = Data;
        var path = CachePath();
        if (data is null || path is null) { Log.Error($"{DisplayText}: no navigation mesh or no scene file to cache it beside"); return false; }
        return Files.Write(path, data.Write);
    }

    // False, with nothing changed, when the mesh would have to be baked and bakeWhenStale is false: a start may
    // still change the scene's geometry (zones that make their colliders triggers), so the bake waits for it.
    bool Build(bool bakeWhenStale = true)
    {
        var geometry = Collect();
        var settings = Settings();
        ulong hash = NavMeshBuilder.SourceHash(geometry, settings);
        if (useCache && CachePath() is { } path && File.Exists(path))
        {
            var cached = ReadCacheFile(path);
            if (cached is not null && cached.SourceHash == hash)
            {
                Remove();
                var ready = prepared;
                prepared = null;
                if (ready is not null && ReferenceEquals(ready.Data, cached))
                {
                    instance = NavMesh.AddSurface(ready);
                    FromCache = true;
                    return true;
                }
                Use(cached, fromCache: true);
                return true;
            }
        }
        // A stale or missing cache file would otherwise cost a bake at every load of the scene.
        if (useCache && RecentBake(hash) is { } again) { prepared = null; Use(again, fromCache: false); return true; }
        if (!bakeWhenStale) return false;
        prepared = null;
        var sw = Stopwatch.StartNew();
        var data = NavMeshBuilder.Bake(geometry, settings);
        if (data is not null)
        {
            Log.Info($"Baked the navigation mesh of {Object.Scene.Name} ({data.PolygonCount} polygons) in {sw.Elapsed.TotalMilliseconds:0} ms");
            RememberBake(data);
        }
        Use(data, fromCache: false);
        return true;
    }

    // Meshes are never changed once made, so one copy serves every load of the same geometry in this process.
    const int RecentCount = 8;
    static readonly List<NavMeshData> recentBakes = new();
    static readonly Dictionary<string, (DateTime written, long length, NavMeshData data)> readFiles = new();

    static NavMeshData? RecentBake(ulong hash)
    {
        lock (recentBakes)
            foreach (var d in recentBakes) if (d.SourceHash == hash) return d;
        return null;
    }

    static void RememberBake(NavMeshData data)
    {
        lock (recentBakes)
        {
            if (recentBakes.Count == RecentCount) recentBakes.RemoveAt(0);
            recentBakes.Add(data);
        }
    }

    /// The cache file of a scene file's path (with or without ".scene.json") for an agent type: "X.navmesh",
    /// or "X.<type>.navmesh" beside it for other types.
    internal static string CacheFileOf(string scenePath, int agentTypeId)
    {
        const string ext = ".scene.json";
        var below = scenePath.EndsWith(ext, StringComparison.Ordinal) ? scenePath[..^ext.Length] : scenePath;
        return below + (agentTypeId == 0 ? "" : "." + agentTypeId) + ".navmesh";
    }

    internal static NavMeshData? ReadCacheFile(string path)
    {
        var info = new FileInfo(path);
        lock (readFiles)
            if (readFiles.TryGetValue(path, out var known) && known.written == info.LastWriteTimeUtc && known.length == info.Length)
                return known.data;
        NavMeshData? data = null;
        try { using var f = File.OpenRead(path); data = NavMeshData.Read(f, path); }
        catch (IOException e) { Log.Error($"Can't read {path}: {e.Message}"); }
        if (data is not null) lock (readFiles) readFiles[path] = (info.LastWriteTimeUtc, info.Length, data);
        return data;
    }

    NavGeometry Collect()
    {
        var g = new NavGeometry();
        GeometrySource.Collect(Object.Scene, layerMask, g);
        return g;
    }

    void Use(NavMeshData? data, bool fromCache)
    {
        Remove();
        if (data is null) return;
        instance = NavMesh.AddData(data, this);
        FromCache = fromCache;
    }

    void Remove()
    {
        NavMesh.RemoveData(instance);
        instance = null;
    }

    /// The cache file of this object's scene, or null for scenes made in code.
    public string? CachePath()
    {
        var scenePath = Object.Scene.Path;
        if (string.IsNullOrEmpty(scenePath)) return null;
        var below = scenePath.StartsWith("assets/", StringComparison.Ordinal) ? scenePath["assets/".Length..] : scenePath;
        return Assets.FullPath(CacheFileOf(below, agentTypeId));
    }
}
