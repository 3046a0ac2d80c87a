using System.Numerics;

namespace Fallow.Engine.Scene;

/// An object of a scene: a name, a tag, a layer, an active flag and a list of components, the first of which is
/// always its Transform. Objects form trees through their transforms.
public sealed class SceneObject : EngineObject
{
    string name;
    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    internal bool activeInHierarchy;   // kept current by Runtime.Refresh
    internal RootList? rootOf;         // the roots list holding it, and its place there
    internal int rootSlot = -1;
    internal int componentsVersion;     // bumped whenever a component joins or leaves the list
    // which physics listeners its components are, as of a components version (kept by the physics world)
    internal int physicsListenersVersion = -1;
    internal byte physicsListeners;
    internal UI.Layout.LayoutParts? layoutParts;
    int layer;

    /// Makes an active object at the root of the active scene.
    public SceneObject(string name = "Object") : this(name, null) { }

    /// Makes an object at the root of the given scene (the active scene when null).
    public SceneObject(string name, Scene? scene)
    {
        this.name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene = scene ?? Runtime.ActiveScene;
        Scene.AddRoot(this);
        Runtime.Refresh(this);
    }

    /// Makes an object that is not yet placed (used by the content loader and cloning); call Place after.
    internal SceneObject(string name, bool unplaced)
    {
        this.name = name;
        activeSelf = true;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene = Runtime.Dormant;
    }

    public override string Name { get => name; set => name = value ?? ""; }

    /// The object's tag ("Untagged" when none); compared with ==.
    public string Tag { get; set; } = "Untagged";

    /// Physics and rendering layer, 0 to 31.
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) { Platform.Log.Error($"Layer must be 0 to 31: {value} on {name}"); return; }
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// Raised after the layer changes (physics keeps its filters current through it).
    internal static event Action<SceneObject>? LayerChanged;

    /// Marked static in content (never moves); navigation baking and physics read it.
    public bool IsStatic { get; set; }

    /// Hidden service objects are left out of finds by tag and of scene roots listings.
    public bool Hidden { get; set; }

    /// The object's save-key number from its scene file (0: none); unique within a scene.
    public int SaveKey { get; set; }

    /// The object's transform: pose, parent and children.
    public Transform Transform { get; }

    /// The scene the object belongs to (the keep-across-loads scene once kept).
    public Scene Scene { get; internal set; }

    /// The object's own active flag.
    public bool ActiveSelf => activeSelf;

    /// Whether the object and all its parents are active.
    public bool ActiveInHierarchy => activeInHierarchy;

    /// Sets the object's own flag; objects below it wake, enable or disable as their hierarchy flag changes.
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        Runtime.Refresh(this);
    }

    /// Components in the order they were added.
    public IReadOnlyList<Component> Components => components;

    /// Adds a new component of type T; it wakes at once when the object is active.
    public T Add<T>() where T : Component, new() => (T)Add(typeof(T));

    /// Adds a new component of the given type (a Component with a parameterless constructor).
    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"Can't add {type.FullName} as a component");
        var c = (Component)Activator.CreateInstance(type)!;
        Join(c);
        return c;
    }

    /// A behaviour of the type made now for this object but not added, held as if added and destroyed: AddAgain
    /// adds it later as a new one of the type would be added then, taking its id at that moment. For parts an
    /// object takes on its first need in play, so that the need makes no object.
    public Behaviour MakeSpare(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"Can't make {type.FullName} as a spare behaviour");
        var b = (Behaviour)Activator.CreateInstance(type)!;
        b.MakeSpare(this);
        return b;
    }

    /// Adds again a behaviour this object had and has destroyed, as if it were a new one of its type: it wakes,
    /// enables, starts and is destroyed again as that one would, and takes a new id. For parts added and
    /// removed at every use, which would otherwise cost a new object each time; the engine's state of it starts
    /// afresh, its own fields are the caller's to reset. False, with nothing done, for a behaviour that is not
    /// this live object's or is not destroyed and removed yet.
    public bool AddAgain(Behaviour b)
    {
        if (b is null || IsDestroyed || !b.IsDestroyed || !ReferenceEquals(b.OwnerOrNull, this) || components.Contains(b)) return false;
        b.MakeNew();
        Join(b);
        return true;
    }

    // A component joins as the last one and wakes at once when the object is active.
    void Join(Component c)
    {
        AddUnwoken(c);
        if (activeInHierarchy) Runtime.ActivateComponent(c);
    }

    internal void AddUnwoken(Component c)
    {
        c.Attach(this);
        components.Add(c);
        componentsVersion++;
        Transform.ShapeChanged();
        Runtime.ComponentAdded(c);
    }

    /// The first component of type T (class or interface) on this object, or null.
    public T? Get<T>() where T : class
    {
        MainThread.Check("Scene object");
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? Get(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGet<T>(out T result) where T : class
    {
        result = Get<T>()!;
        return result is not null;
    }

    /// Every component of type T on this object.
    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        AddAll(list);
        return list;
    }

    /// Appends every component of type T on this object to the list, for callers that keep one list.
    internal void AddAll<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// The first T on this object or below it, depth first in child order; inactive objects only when asked.
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.Object.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// Every T on this object and below it, in depth-first pre-order.
    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.children) child.Object.CollectInChildren(into, includeInactive);
    }

    /// The first T on this object or its parents, nearest first; inactive objects only when asked.
    public T? GetInParents<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.Object.activeInHierarchy) continue;
            var found = t.Object.Get<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// Every T on this object and its parents, nearest first.
    public List<T> GetAllInParents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.parent)
            if (includeInactive || t.Object.activeInHierarchy) list.AddRange(t.Object.GetAll<T>());
        return list;
    }

    /// Calls the operation of that name on every behaviour of this object (with the argument when it takes one).
    /// A missing receiver is an error line only when requireReceiver is set.
    public void Message(string operation, object? argument = null, bool requireReceiver = false)
        => Messaging.Send(this, operation, argument, requireReceiver, upwards: false);

    /// Finds the receivers of that operation among this object's behaviours ahead of the first Message, which then
    /// costs nothing more than later ones (for messages sent in play, such as a prop's use).
    public void PrepareMessage(string operation) => Messaging.Prepare(this, operation);

    /// Like Message, on this object and then each parent.
    public void MessageUpwards(string operation, object? argument = null, bool requireReceiver = false)
        => Messaging.Send(this, operation, argument, requireReceiver, upwards: true);

    /// Whether this object compares by tag.
    public bool HasTag(string tag) => Tag == tag;

    /// Moves and turns the object in world space.
    public void SetPose(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    public override string ToString() => name;
}
