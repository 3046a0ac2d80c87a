using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;
using EngineScene = Fallow.Engine.Scene.Scene;

namespace Fallow.Game.WorldMachine;

/// A scene object's unique registry id. Graph assets live outside scenes, so steps reach objects of a level
/// through these ids: a process-wide registry maps them to the registered objects of the loaded scenes,
/// rebuilt after scene changes; a counter tells references when to look again.
public class SceneObject : Behaviour
{
    [Designer] string id = "";

    static bool initialized;
    static int state;
    static readonly Dictionary<string, SceneObject> objects = new(StringComparer.Ordinal);

    public string Id => id;

    /// The registry state counter: raised at every rebuild, every clean-up after an unload, and when the keeper is made.
    public static int State => state;

    /// Engine start: the keeper object that follows scene loads and unloads, kept across loads.
    [RunAtEngineStart]
    public static void Init()
    {
        initialized = false;   // objects of an earlier run of the engine are gone
        objects.Clear();
        var keeper = new EngineSceneObject("Scene objects keeper") { Hidden = true };
        keeper.Add<SceneObjectsKeeper>();
        KeepAcrossLoads(keeper);
        state++;
    }

    /// The scene object registered under the id; absent for an empty or unknown id or a destroyed component.
    /// A stale registry rebuilds itself first.
    public static EngineSceneObject? GetObject(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (!initialized) SceneObjectsKeeper.AddSceneObjects();
        return objects.TryGetValue(id!, out var c) && c ? c.Object : null;
    }

    protected override void OnDestroyed()
    {
        if (!string.IsNullOrEmpty(id) && objects.TryGetValue(id, out var c) && ReferenceEquals(c, this)) objects.Remove(id);
    }

    /// Follows the scene-loaded and scene-unloaded notices for the registry.
    public class SceneObjectsKeeper : Behaviour
    {
        protected override void OnWake()
        {
            Scenes.Loaded += OnSceneLoaded;
            Scenes.Unloaded += OnSceneUnloaded;
        }

        protected override void OnDestroyed()
        {
            Scenes.Loaded -= OnSceneLoaded;
            Scenes.Unloaded -= OnSceneUnloaded;
        }

        static void OnSceneLoaded(EngineScene scene) => AddSceneObjects();

        /// Rebuilds the map from every registry component of the loaded scenes, inactive ones included.
        public static void AddSceneObjects()
        {
            if (initialized) return;
            objects.Clear();
            foreach (var c in FindAll<SceneObject>(includeInactive: true))
                if (!string.IsNullOrEmpty(c.id)) objects.TryAdd(c.id, c);   // a duplicate id keeps the first
            initialized = true;
            state++;
        }

        static void OnSceneUnloaded(EngineScene scene)
        {
            initialized = false;
            var gone = new List<string>();
            foreach (var (key, c) in objects)
                if (!c || c.Object.Scene == scene) gone.Add(key);
            foreach (var key in gone) objects.Remove(key);
            state++;
        }
    }
}
