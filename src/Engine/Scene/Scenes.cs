using System.Collections;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Scene;

/// A scene load under way: a routine can yield it to wait for the end.
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }
    /// From 0 to 1; 1 once the scene is loaded (or the load failed).
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// Whether the scene was found and loaded.
    public bool Succeeded { get; internal set; }
    /// The loaded scene, once done.
    public Scene? Scene { get; internal set; }
    /// Raised once when the load ends, either way.
    public event Action<SceneLoad>? Completed;

    internal void Finish(bool ok, Scene? scene)
    {
        Succeeded = ok; Scene = scene; Progress = 1; IsDone = true;
        var c = Completed;
        Completed = null;
        if (c is not null) Runtime.Guard(() => c(this), null);
    }
}

/// The scene manager. Loads are single mode: the loaded scenes go (objects kept across loads stay) and the
/// new one takes their place. Order of a load's notices: Unloaded for each old scene, then the new scene's
/// objects wake and enable (parents first, in file order), then ActiveChanged, then Loaded; their starts run
/// before the next frame callbacks. Loads never overlap: a request while one runs is refused with an error.
public static class Scenes
{
    static SceneLoad? current;

    /// Content units (objects and value sets) an asynchronous load builds per frame.
    public static int UnitsPerFrame { get; set; } = 400;

    // Listeners are dropped at engine start: subscribe from a start hook or a module's Reset.

    /// Raised after a scene has loaded and its objects have woken.
    public static event Action<Scene>? Loaded;
    /// Raised after a scene has been unloaded.
    public static event Action<Scene>? Unloaded;
    /// Raised when the active scene changes: the old one (null when none) and the new one.
    public static event Action<Scene?, Scene>? ActiveChanged;
    /// Raised for the engine's modules (kept at engine start) when a load's objects are built and the scene
    /// before it is gone, just before they wake: the roots about to come.
    internal static event Action<IReadOnlyList<SceneObject>>? Activating;
    /// Raised for the engine's modules when a copy or a load's root has been put in its scene and woken: what
    /// it left inactive or disabled can make ahead what switching it on would make.
    internal static event Action<SceneObject>? Placed;

    internal static void NotifyPlaced(SceneObject root)
    {
        if (Placed is { } placed && !root.IsDestroyed) Runtime.Guard(placed, root, root);
    }

    /// The active scene (new objects go there).
    public static Scene Active => Runtime.ActiveScene;
    /// The active scene's name ("TestLevel1").
    public static string ActiveName => Runtime.ActiveScene.Name;
    /// The active scene's content path ("assets/Scenes/TestLevel1.scene.json").
    public static string ActivePath => Runtime.ActiveScene.Path;
    /// Whether a load is under way.
    public static bool IsLoading => current is { IsDone: false };
    /// The load under way, if any.
    public static SceneLoad? CurrentLoad => IsLoading ? current : null;

    /// The loaded scene of that name, or null.
    public static Scene? Find(string name) => Runtime.LoadedScenes.FirstOrDefault(s => s.Name == name);

    /// Whether the scene of that name is loaded.
    public static bool IsLoaded(string name) => Find(name) is not null;

    /// The file of a scene name below assets/Scenes, or null (with an error line) when the name leaves it.
    public static string? FileOf(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0 || name.Contains(".."))
        {
            Log.Error($"Scene name \"{name}\" is not a scene name; refused");
            return null;
        }
        return Path.Combine(Assets.Root, "Scenes", name + ".scene.json");
    }

    /// Whether a scene file of that name exists.
    public static bool Exists(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0 || name.Contains("..")) return false;
        return File.Exists(Path.Combine(Assets.Root, "Scenes", name + ".scene.json"));
    }

    /// Whether the scene file says it is headless ("headless": true): a scene that tests drive, with no camera
    /// and nothing to show in a window. False for a missing or unreadable scene.
    public static bool IsHeadless(string name)
    {
        if (!Exists(name)) return false;
        string text;
        try { text = File.ReadAllText(FileOf(name)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var json = ContentLoader.Parse(text, DisplayPath(name));
        return json?["headless"] is Newtonsoft.Json.Linq.JValue { Type: Newtonsoft.Json.Linq.JTokenType.Boolean } flag && (bool)flag;
    }

    /// Loads a scene at once: when this returns, its objects have woken and the notices have gone out.
    /// Returns the scene, or null when it is missing or a load is under way (an error line either way).
    public static Scene? Load(string name)
    {
        var op = Begin(name);
        if (op.IsDone) return null;
        var build = Prepare(op);
        if (build is null) return null;
        build.Step(int.MaxValue);
        return Complete(op, build);
    }

    /// Starts loading a scene over the coming frames; yield the result in a routine to wait for it.
    /// A missing scene or a refused request gives a load that is already done and did not succeed.
    public static SceneLoad LoadAsync(string name)
    {
        var op = Begin(name);
        if (!op.IsDone) Routines.StartUnowned(Steps(op), "load " + name);
        return op;
    }

    static SceneLoad Begin(string name)
    {
        var op = new SceneLoad(name);
        if (IsLoading)
        {
            Log.Error($"Can't load scene {name} while {current!.SceneName} is loading");
            op.Finish(false, null);
            return op;
        }
        var file = FileOf(name);
        if (file is null) { op.Finish(false, null); return op; }
        if (!File.Exists(file))
        {
            Log.Error($"Scene {name} not found ({DisplayPath(name)})");
            op.Finish(false, null);
            return op;
        }
        current = op;
        return op;
    }

    static string DisplayPath(string name) => $"assets/Scenes/{name}.scene.json";

    static SceneBuild? Prepare(SceneLoad op)
    {
        string text;
        try { text = File.ReadAllText(FileOf(op.SceneName)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scene {op.SceneName} can't be read: {e.Message}");
            current = null;
            op.Finish(false, null);
            return null;
        }
        var json = ContentLoader.Parse(text, DisplayPath(op.SceneName));
        if (json is null) { current = null; op.Finish(false, null); return null; }
        return new SceneBuild(json, DisplayPath(op.SceneName));
    }

    static IEnumerator Steps(SceneLoad op)
    {
        yield return null;
        var build = Prepare(op);
        if (build is null) yield break;
        while (!build.Step(Math.Max(1, UnitsPerFrame)))
        {
            op.Progress = Math.Min(0.9f, 0.9f * build.Done / Math.Max(1, build.Total));
            yield return null;
        }
        op.Progress = 0.9f;
        Complete(op, build);
    }

    static Scene Complete(SceneLoad op, SceneBuild build)
    {
        var old = Runtime.LoadedScenes.Count > 0 ? Runtime.ActiveScene : null;
        foreach (var s in Runtime.LoadedScenes.ToArray())
        {
            Runtime.UnloadScene(s);
            Notify(Unloaded, s);
        }
        var scene = Runtime.NewScene(op.SceneName, DisplayPath(op.SceneName));
        Runtime.SetActiveScene(scene);
        // a module that fails to prepare for the scene leaves the load to go on without it
        if (Activating is { } activating) Runtime.Guard(activating, build.Roots, null);
        build.Activate(scene);
        current = null;
        if (ActiveChanged is { } changed) Runtime.Guard(() => changed(old, scene), null);
        Notify(Loaded, scene);
        StartHooks.SceneLoaded();
        op.Finish(true, scene);
        return scene;
    }

    /// Makes a loaded scene active and tells the listeners.
    public static void SetActive(Scene scene)
    {
        var old = Runtime.LoadedScenes.Count > 0 ? Runtime.ActiveScene : null;
        if (ReferenceEquals(old, scene)) return;
        Runtime.SetActiveScene(scene);
        if (!ReferenceEquals(Runtime.ActiveScene, scene)) return;
        if (ActiveChanged is { } changed) Runtime.Guard(() => changed(old, scene), null);
    }

    static void Notify(Action<Scene>? e, Scene s)
    {
        if (e is null) return;
        foreach (var d in e.GetInvocationList()) Runtime.Guard(() => ((Action<Scene>)d)(s), null);
    }

    /// Lets go of assets nothing holds any more; yield the result to wait until it is done.
    public static IWaitable UnloadUnusedAssets() => Assets.UnloadUnused();

    /// A full garbage collection now.
    public static void CollectGarbage() => Assets.CollectGarbage();

    /// Engine start: no load under way, no listeners from an earlier run.
    internal static void Reset()
    {
        current = null;
        Loaded = null; Unloaded = null; ActiveChanged = null;
    }
}
