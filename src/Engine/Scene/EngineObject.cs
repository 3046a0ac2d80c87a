namespace Fallow.Engine.Scene;

/// Base of everything the engine owns: scene objects and their components.
/// A destroyed object compares equal to null and is false as a condition; test with `== null` or `!obj`,
/// never with `?.`, `??` or `is null`, which see only the reference.
public abstract class EngineObject
{
    static int nextId;

    /// Unique while the process runs; never reused (a behaviour added again takes a new one, as a new one would).
    public int InstanceId { get; private set; } = Interlocked.Increment(ref nextId);

    /// Whether the object has been destroyed (readable from any thread).
    public bool IsDestroyed => Volatile.Read(ref destroyed);
    bool destroyed;

    internal void MarkDestroyed()
    {
        Interlocked.Increment(ref Destroys);
        Volatile.Write(ref destroyed, true);
    }

    /// Objects marked destroyed so far: routines look for destroyed owners only after one was.
    internal static long Destroys;

    // A behaviour made as a spare takes no id until it is added: its id goes back when no object took one since.
    private protected void GiveBackId()
    {
        if (Interlocked.CompareExchange(ref nextId, InstanceId - 1, InstanceId) == InstanceId) InstanceId = 0;
    }

    // A destroyed behaviour added again lives as a new object: not destroyed, with the next id.
    private protected void MakeLiveAgain()
    {
        InstanceId = Interlocked.Increment(ref nextId);
        Volatile.Write(ref destroyed, false);
    }

    /// The object's name (for a component: its scene object's name).
    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed, bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;
    public override int GetHashCode() => InstanceId;

    /// Destroys the object at the end of this frame, or after that many game seconds.
    public static void Destroy(EngineObject? obj, float seconds = 0) => Runtime.ScheduleDestroy(obj, seconds);

    /// Destroys the object at once: disable and destroy callbacks run before this returns.
    public static void DestroyNow(EngineObject? obj) => Runtime.DestroyNow(obj);

    /// Keeps a root object (or the root of a component's object) alive across scene loads.
    public static void KeepAcrossLoads(EngineObject? obj) => Runtime.KeepAcrossLoads(obj);

    /// The first component of type T (class or interface) on an active object in the loaded scenes.
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => Runtime.FindFirst<T>(includeInactive);

    /// Every component of type T (class or interface) in the loaded scenes, in hierarchy order.
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => Runtime.FindAll<T>(includeInactive);

    /// Every object with the tag, in hierarchy order; inactive ones only when asked.
    public static List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false) => Runtime.FindAllWithTag(tag, includeInactive);

    /// The first active object with the tag, or null.
    public static SceneObject? FindWithTag(string tag) => Runtime.FindAllWithTag(tag, false).FirstOrDefault();

    /// Copies a live object (with its children and components) at its own pose under no parent.
    public static T Spawn<T>(T original) where T : EngineObject => Cloning.Spawn(original, null, null, null, false);

    /// Copies a live object under a parent; with keepWorldPose the copy keeps the original's world pose.
    public static T Spawn<T>(T original, Transform? parent, bool keepWorldPose = false) where T : EngineObject
        => Cloning.Spawn(original, null, null, parent, keepWorldPose);

    /// Copies a live object at a world pose, optionally under a parent.
    public static T Spawn<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloning.Spawn(original, position, rotation, parent, false);

    /// Copies a live object at a world pose, optionally under a parent, with the copy's own flag off: nothing in
    /// it wakes or enables, so it schedules no calls and gets no callbacks, until SetActive(true) switches it on;
    /// from then on it is what Spawn would have made then. For pools filled ahead of play.
    public static T SpawnInactive<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloning.Spawn(original, position, rotation, parent, false, inactive: true);

    public override string ToString() => Name;
}
