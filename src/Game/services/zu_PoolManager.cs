using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The framework's pool manager: answers the framework's pooled spawning and destruction. Copies are kept by
/// template name as children of the manager, at most MaxAmount per name; when all are out, the copy handed
/// out first is taken back and handed out again. Custom templates get their copies when the manager starts
/// and never more.
public partial class zu_PoolManager : Behaviour
{
    /// The global event the framework's pooled spawning sends.
    public const string InstantiateEvent = "mox_PoolManager Instantiate";
    /// The global event the framework's pooled destruction sends.
    public const string DestroyEvent = "mox_PoolManager Destroy";

    public int MaxAmount = 25;                 // copies one name may have, out and in together
    public bool PoolOnDestroy = true;          // take destroy requests for names without a pool
    public List<SceneObject> IgnoredPrefabs = new();
    public List<zu_CustomPooledObject> CustomPrefabs = new();

    Transform m_Transform = null!;
    readonly Dictionary<string, List<SceneObject>> m_AvailableObjects = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SceneObject>> m_UsedObjects = new(StringComparer.Ordinal);
    static zu_PoolManager? m_Instance;

    /// A template pooled with a fixed number of copies.
    [Serializable]
    public class zu_CustomPooledObject
    {
        public SceneObject? Prefab;
        public int Buffer = 15;                // copies made when the manager starts
    }

    /// The manager that woke last.
    public static zu_PoolManager? Instance => m_Instance;

    protected override void OnWake()
    {
        m_Instance = this;
        m_Transform = Transform;
    }

    protected override void OnStart()
    {
        foreach (var custom in CustomPrefabs)
            if (custom is not null) AddObjects(custom.Prefab, Vector3.Zero, Quaternion.Identity, custom.Buffer);
    }

    protected override void OnEnabled() => RegisterEvents();

    protected override void OnDisabled() => UnregisterEvents();

    /// Makes `amount` inactive copies of the template, named exactly as it is, under the manager.
    public virtual void AddObjects(SceneObject? obj, Vector3 position, Quaternion rotation, int amount)
    {
        if (obj == null) return;
        string name = obj.Name;
        if (!m_AvailableObjects.TryGetValue(name, out var available))
        {
            m_AvailableObjects[name] = available = new List<SceneObject>();
            m_UsedObjects[name] = new List<SceneObject>();
        }
        for (int i = 0; i < amount; i++)
        {
            var copy = Spawn(obj, position, rotation, m_Transform);
            copy.Name = name;
            copy.SetActive(false);
            available.Add(copy);
        }
    }

    /// An active copy of the template at the world pose: a pooled one, or a plain copy of an ignored template.
    /// Absent (with an error line) when the name has no copy left and may not make one.
    public virtual SceneObject? InstantiateInternal(SceneObject original, Vector3 position, Quaternion rotation)
    {
        if (original == null) return null;
        if (IsIgnored(original)) return Spawn(original, position, rotation);
        string name = original.Name;
        if (!m_AvailableObjects.ContainsKey(name)) AddObjects(original, position, rotation, 1);
        var available = m_AvailableObjects[name];
        var used = m_UsedObjects[name];
        SceneObject chosen;
        while (true)
        {
            if (FindCustom(name) is null && available.Count + used.Count < MaxAmount && available.Count == 0)
                AddObjects(original, position, rotation, 1);
            if (available.Count > 0)
            {
                var first = available[0];
                if (first != null) { chosen = first; break; }
                available.RemoveAt(0);
                continue;
            }
            if (used.Count == 0)
            {
                // Nothing to take back and nothing may be made: a custom template whose copies are gone, or no room.
                Log.Error($"mox_PoolManager has no copy of {name} to hand out");
                return null;
            }
            var oldest = used[0];
            used.RemoveAt(0);
            if (oldest == null) continue;
            oldest.SetActive(false);
            available.Add(oldest);
        }
        chosen.Transform.Position = position;
        chosen.Transform.Rotation = rotation;
        available.RemoveAt(0);
        used.Add(chosen);
        chosen.SetActive(true);
        return chosen;
    }

    /// The destroy request for `obj` after `t` seconds: a handed-out copy goes back to its pool; an ignored
    /// template, or a name without a pool while PoolOnDestroy is clear, is destroyed by the engine. An object
    /// the manager did not hand out is left as it is (a name without a pool first gets one copy of it).
    public virtual void DestroyInternal(SceneObject? obj, float t)
    {
        if (obj == null) return;
        var so = obj!;
        if (IsIgnored(so)) { Destroy(so, t); return; }
        bool hasPool = m_AvailableObjects.TryGetValue(so.Name, out var available);
        if (!hasPool && !PoolOnDestroy) { Destroy(so, t); return; }
        if (t != 0)
        {
            DestroyLater(so, t);
            return;
        }
        if (!hasPool)
        {
            AddObjects(so, Vector3.Zero, Quaternion.Identity, 1);
            return;
        }
        var used = m_UsedObjects[so.Name];
        int at = IndexOf(used, so);
        if (at < 0 || used[at] == null) return;
        so.Transform.SetParent(m_Transform, true);
        so.SetActive(false);
        used.RemoveAt(at);
        available!.Add(so);
    }

    /// The copies of the name ready to hand out and those out, for tests and tools.
    public (int Available, int Used) CountOf(string name)
        => m_AvailableObjects.TryGetValue(name, out var a) ? (a.Count, m_UsedObjects[name].Count) : (0, 0);

    // The listeners of the two global events, registered while the manager is enabled.
    partial void RegisterEvents();
    partial void UnregisterEvents();

    // Apart from the request's own method, so that a request served at once makes no closure.
    void DestroyLater(SceneObject so, float t) => Timer.In(t, () => { if (this) DestroyInternal(so, 0); });

    // By instance id, destroyed copies included (an engine object's equality would skip them).
    static int IndexOf(List<SceneObject> list, SceneObject so)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is not null && list[i].InstanceId == so.InstanceId) return i;
        return -1;
    }

    const string CloneSuffix = "(Clone)";

    bool IsIgnored(SceneObject obj)
    {
        string name = obj.Name;
        foreach (var p in IgnoredPrefabs)
            if (p != null && (p.Name == name || IsCloneOf(p.Name, name))) return true;
        return false;
    }

    // candidate == name + "(Clone)", without building that string.
    static bool IsCloneOf(string candidate, string name)
        => candidate.Length == name.Length + CloneSuffix.Length
           && candidate.StartsWith(name, StringComparison.Ordinal)
           && candidate.EndsWith(CloneSuffix, StringComparison.Ordinal);

    zu_CustomPooledObject? FindCustom(string name)
    {
        foreach (var c in CustomPrefabs)
            if (c is not null && c.Prefab != null && c.Prefab.Name == name) return c;
        return null;
    }
}
