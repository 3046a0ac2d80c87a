using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The game's object pool: inactive copies of each template, handed out again instead of making new ones.
/// Copies live in the scene that was active when they were made and die with it; a dead copy is dropped
/// when its template's list is next taken from. The last copy put in is the first taken out.
public sealed class Pool : Behaviour
{
    readonly Dictionary<int, List<SceneObject>> poolStorage = new();
    readonly Dictionary<int, int> instancesOrigins = new();   // copy id to template id, never pruned
    static Pool? instance;

    /// The pool made at engine start.
    public static Pool? Instance => instance;

    /// Made once at engine start, before the first scene, on its own object "Pool" kept across scene loads.
    [RunAtEngineStart]
    public static void CreatePool() => instance = ServiceObjects.Make<Pool>("Pool");

    /// The list of inactive copies of the template with this instance id, made empty the first time.
    public List<SceneObject> GetPool(int original)
    {
        if (!poolStorage.TryGetValue(original, out var list)) poolStorage[original] = list = new List<SceneObject>();
        return list;
    }

    /// An active copy of the template, taken from the pool (ten more are made when it is empty).
    public SceneObject Get(SceneObject original)
    {
        var list = GetPool(original.InstanceId);
        list.RemoveAll(c => c == null);
        if (list.Count == 0) Reserve(original, 10);
        var copy = list[^1];
        copy.SetActive(true);
        list.RemoveAt(list.Count - 1);
        return copy;
    }

    /// Get, then placed at the world pose (it is already active when it moves).
    public SceneObject Get(SceneObject original, Vector3 position, Quaternion rotation)
    {
        var copy = Get(original);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// Makes inactive copies until the template's list holds at least `count` (dead entries count too).
    public void Reserve(SceneObject original, int count)
    {
        int id = original.InstanceId;
        var list = GetPool(id);
        while (list.Count < count)
        {
            var copy = Spawn(original);
            list.Add(copy);
            instancesOrigins[copy.InstanceId] = id;
            copy.SetActive(false);
        }
    }

    /// Takes a copy back, inactive. A copy returned twice stands in the list twice.
    public void ReturnToPool(SceneObject obj)
    {
        if (obj == null || !instancesOrigins.TryGetValue(obj.InstanceId, out int original))
        {
            Log.Error("It's not a pool object");
            return;
        }
        GetPool(original).Add(obj);
        obj.SetActive(false);
    }
}
