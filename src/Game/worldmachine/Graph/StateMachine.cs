using System.Reflection;
using System.Runtime.CompilerServices;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachineReflectionUtility;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// A world-machine graph: every part of it (groups, layers, nodes, exits, transitions, steps, variables) is an
/// element of one flat list whose indexes are the elements' IDs. Assets are only read and copied; owners run
/// run-time copies (Clone), which ticks and global named events advance.
public class StateMachine : StateMachineObject
{
    [Designer] string description = "";
    [Designer] StateMachineObjectEvent onNewObjectAdded = new();
    [Designer] StateMachineObjectEvent onObjectDeleted = new();
    [Designer] GameObjectVariable? stateMachineOwner;
    [Designer] List<StateMachineObject?> objects = new();
    [Designer] LayersGroup? layersGroup;
    [Designer] VariablesGroup? variablesGroup;

    // the live run-time copies, in the order they were made
    static readonly List<StateMachine> stateMachines = new();
    static int raising;   // depth of global raises under way: copies destroyed meanwhile leave the list afterwards
    static readonly List<string> eventsRaising = new();
    static readonly Predicate<StateMachine> IsGone = s => s == null;

    // bumped by every change of the graph's structure (elements made, destroyed, collected, linked or
    // re-pointed): the layers' compiled node passes are rebuilt when it differs from theirs
    int edits;
    internal int Edits => edits;
    internal void Edited() => edits++;

    System.Action<StateMachineObject>? relay;
    System.Action<StateMachineObject> Relay => relay ??= e => OnChanged.Invoke(e);
    internal System.Action<StateMachineObject>? RelayListener => relay;

    public string Description { get => description; set => description = value ?? ""; }
    public LayersGroup? LayersGroup => layersGroup;
    public VariablesGroup? VariablesGroup => variablesGroup;
    public GameObjectVariable? StateMachineOwner => stateMachineOwner;
    public StateMachineObjectEvent OnNewObjectAdded => onNewObjectAdded;
    public StateMachineObjectEvent OnObjectDeleted => onObjectDeleted;

    /// The element list (IDs are indexes; destroyed entries read as absent until the next clean-up pass).
    public IReadOnlyList<StateMachineObject?> Objects => objects;
    public int ObjectsCount => objects.Count;

    /// The live run-time copies, in the order they were made.
    public static IReadOnlyList<StateMachine> RuntimeCopies => stateMachines;

    // ---- creation

    /// A new graph of kind T with its Owner variable and its skeleton. The texts belong to the authoring tool.
    public static T CreateStateMachine<T>(string name = "", string inPath = "") where T : StateMachine, new()
    {
        var graph = new T { Name = name ?? "" };
        graph.onNewObjectAdded.AddListener(graph.Relay);
        graph.onObjectDeleted.AddListener(graph.Relay);
        var ownerVariable = graph.CreateStateMachineObject<GameObjectVariable>()!;
        ownerVariable.Name = "Owner";
        ownerVariable.VariableName = "Owner";
        graph.stateMachineOwner = ownerVariable;
        graph.Initialize();
        return graph;
    }

    /// The skeleton of a plain graph: the root layers group with an actions layer and an event layer, and the
    /// root variables group.
    public virtual void Initialize()
    {
        var root = CreateStateMachineObject<LayersGroup>()!;
        root.Name = root.GroupName = "Root";
        layersGroup = root;
        var actions = root.CreateSubObject<ActionsLayer>()!;
        actions.Name = actions.LayerName = "Actions layer";
        var events = root.CreateSubObject<EventLayer>()!;
        events.Name = events.LayerName = "Event layer";
        var variables = CreateStateMachineObject<VariablesGroup>()!;
        variables.Name = variables.GroupName = "Root";
        variablesGroup = variables;
    }

    /// The lowest free id of the form prefix + N (N from 0) among the graphs of a resource folder, read after a
    /// garbage collection: the id a new quest or dialogue asset gets.
    protected static string LowestFreeId<T>(string folder, string prefix, Func<T, string> idOf) where T : StateMachine
    {
        Scenes.CollectGarbage();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var graph in Fallow.Engine.Resources.Assets.LoadAll<T>(folder)) taken.Add(idOf(graph));
        int n = 0;
        while (taken.Contains(prefix + n)) n++;
        return prefix + n;
    }

    /// Graph kinds with a skeleton of their own make their root groups themselves.
    protected void SetRootGroups(LayersGroup? layers, VariablesGroup? variables)
    {
        layersGroup = layers;
        variablesGroup = variables;
    }

    /// Makes an element of the kind in this graph; absent (with an error line) for a kind that is not an element.
    public StateMachineObject? CreateStateMachineObject(Type kind)
    {
        if (kind is null || !typeof(StateMachineObject).IsAssignableFrom(kind))
        {
            Log.Error("Can't create object not derived from StateMachineObject");
            return null;
        }
        if (kind.IsAbstract || ElementCopy.Make(kind) is not StateMachineObject element) return null;
        objects.Add(element);
        if (IsInstance) element.SetCreatedInRuntimeDirect(true);
        element.Owner = this;
        if (element is IInitializableStateMachineObject init) init.Initialize();
        edits++;
        onNewObjectAdded.Invoke(element);
        element.OnChanged.AddListener(Relay);
        return element;
    }

    public T? CreateStateMachineObject<T>() where T : StateMachineObject => CreateStateMachineObject(typeof(T)) as T;

    // ---- search

    public T? GetStateMachineObject<T>() where T : StateMachineObject
    {
        foreach (var o in objects) if (o is T t) return t;
        return null;
    }

    /// The first live element of kind T, in list order, for which the check holds.
    public T? Find<T>(Func<T, bool> predicate) where T : StateMachineObject
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is T t && t && predicate(t)) return t;
        return null;
    }

    public StateMachineObject? Find(Func<StateMachineObject, bool> predicate) => Find<StateMachineObject>(predicate);

    public IEnumerable<T> FindAll<T>() where T : StateMachineObject
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is T t) yield return t;
    }

    public List<Variable> GetAllVariables()
    {
        var list = new List<Variable>();
        foreach (var o in objects) if (o is Variable v) list.Add(v);
        return list;
    }

    /// The element's index, by identity; -1 when not listed.
    public int GetObjectID(StateMachineObject? element)
    {
        if (element is null) return -1;
        for (int i = 0; i < objects.Count; i++) if (ReferenceEquals(objects[i], element)) return i;
        return -1;
    }

    public StateMachineObject? GetObjectByID(int id) => id >= 0 && id < objects.Count ? objects[id] : null;

    public StateMachineObject? GetObjectByOriginalID(int id)
    {
        if (id < 0) return null;
        foreach (var o in objects) if (o is not null && o.OriginalID == id) return o;
        return null;
    }

    /// Takes the element out of the list; a listed element loses its owner.
    public void RemoveFromStateMachine(StateMachineObject? element)
    {
        int i = GetObjectID(element);
        if (i < 0) return;
        objects.RemoveAt(i);
        element!.SetOwnerDirect(null);
        edits++;
    }

    // ---- destruction and clean-up

    /// Destroys the element at once (also an element of an asset); it stays in the list, absent, until the
    /// next clean-up pass.
    public void DestroyObject(StateMachineObject? element)
    {
        if (element == null) return;
        DestroyNow(element);
        onObjectDeleted.Invoke(element);
    }

    public void DeleteObject(StateMachineObject? element)
    {
        DestroyObject(element);
        CallOnObjectCollected();
    }

    /// The clean-up pass: absent entries leave the list (later IDs shift down), then every remaining element
    /// that handles it is told, in list order. A notice may delete more elements and so run a nested pass.
    public void CallOnObjectCollected()
    {
        objects.RemoveAll(o => o == null);
        edits++;
        var handlers = new List<IObjectsRemovedHandler>();
        foreach (var o in objects) if (o is IObjectsRemovedHandler h) handlers.Add(h);
        foreach (var h in handlers)
            if ((StateMachineObject)h) h.OnObjectsCollected();
        edits++;
    }

    /// Destroys every element nothing refers to, except the structural roots (authoring tool).
    public void Collect()
    {
        objects.RemoveAll(o => o == null);
        var referenced = new HashSet<StateMachineObject>(ReferenceEqualityComparer.Instance);
        foreach (var o in objects) if (o != null) o!.FindReferences(referenced);
        var picked = new List<StateMachineObject>();
        foreach (var o in objects)
            if (o != null && !IsNotCollectable(o) && !referenced.Contains(o!)) picked.Add(o!);
        foreach (var o in picked)
        {
            if (Application.IsEditor) Log.Info("Cleaning " + o.GetType().Name);
            DestroyObject(o);
        }
        if (picked.Count > 0) CallOnObjectCollected();
    }

    public virtual bool IsNotCollectable(StateMachineObject? element)
    {
        if (element == null) return false;
        if (ReferenceEquals(element, layersGroup) || ReferenceEquals(element, variablesGroup) || ReferenceEquals(element, stateMachineOwner)) return true;
        return !ReferenceEquals(element!.Owner, this);
    }

    /// Deletes every element, then the graph itself (at the end of the frame).
    public override void Delete()
    {
        while (objects.Count > 0)
        {
            var first = objects[0];
            if (first == null) { objects.RemoveAt(0); continue; }
            int before = objects.Count;
            first!.Delete();
            if (objects.Count == before && ReferenceEquals(objects[0], first)) objects.RemoveAt(0);   // never loop on an element that stays
        }
        if (Owner != null) Owner.DeleteObject(this);
        else Destroy(this);
    }

    protected override void OnDestroyedElement()
    {
        if (raising == 0) stateMachines.Remove(this);
    }

    /// Relays every live element's changed notice to the graph's own, exactly once each.
    public void ResubscribeToAllChilds()
    {
        foreach (var o in objects)
        {
            if (o == null) continue;
            o!.OnChanged.RemoveListener(Relay);
            o.OnChanged.AddListener(Relay);
        }
    }

    /// The element list of a graph read from its file (absent entries keep their places).
    internal void SetLoadedElements(List<StateMachineObject?> elements)
    {
        objects = elements;
        foreach (var e in elements) if (e is not null) e.SetOwnerDirect(this);
        edits++;
    }

    /// The graph's own notices, after its file is read: adding and destroying elements raise its changed event.
    internal void RestoreRelays()
    {
        onNewObjectAdded.AddListener(Relay);
        onObjectDeleted.AddListener(Relay);
        ResubscribeToAllChilds();
        edits++;   // the fields were read after the list was set
    }

    public virtual bool CanBeSaved(StateMachineObject element) => !ReferenceEquals(element, stateMachineOwner);

    // ---- running

    // the root group's members that a tick updates, with their places in its list, for the edits it was built at
    StateMachineObject[] tickLayers = System.Array.Empty<StateMachineObject>();
    int[] tickLayerPlaces = System.Array.Empty<int>();
    int tickLayersVersion = -1;

    /// One tick: the root layers group updates its layers (the plain group's list of updatable layers is kept
    /// between edits rather than walked each tick).
    public virtual void Tick()
    {
        var root = layersGroup;
        if (root == null) return;
        if (root!.GetType() != typeof(LayersGroup)) { root.UpdateGroup(); return; }
        if (tickLayersVersion != edits) FindTickLayers(root);
        var layers = tickLayers;
        int version = edits;
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            if (layer) Unsafe.As<IUpdatableLayer>(layer).UpdateLayer();
            if (edits != version)
            {
                // a layer edited the graph: the rest of the tick reads the group's list as it is now
                var members = root.MemberList;
                for (int j = tickLayerPlaces[i] + 1; j < members.Count; j++)
                {
                    var m = members[j];
                    if (m is not null && m.Is(UpdatableLayerKind) && m) Unsafe.As<IUpdatableLayer>(m).UpdateLayer();
                }
                return;
            }
        }
    }

    void FindTickLayers(LayersGroup root)
    {
        var layers = new List<StateMachineObject>();
        var places = new List<int>();
        var members = root.MemberList;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m is not null && m.Is(UpdatableLayerKind) && m) { layers.Add(m!); places.Add(i); }
        }
        tickLayers = layers.ToArray();
        tickLayerPlaces = places.ToArray();
        tickLayersVersion = edits;
    }

    public void InvokeEvent(string eventName, object? eventData = null)
    {
        if (layersGroup != null) layersGroup.OnEvent(eventName, eventData);
    }

    /// Hands a named event to every live run-time copy, in the order they were made. An event raised again
    /// while it is being raised (an event layer whose path raises its own event, directly or through other
    /// events) is not raised a second time: it would start the same layers over inside themselves without end.
    public static void InvokeEventGlobal(string eventName, object? eventData = null)
    {
        eventName ??= "";
        if (eventsRaising.Contains(eventName))
        {
            Log.Warning("The event " + eventName + " was raised again while it was being raised; the inner raise is ignored");
            return;
        }
        if (raising == 0) stateMachines.RemoveAll(IsGone);
        eventsRaising.Add(eventName);
        raising++;
        try
        {
            for (int i = 0; i < stateMachines.Count; i++)
            {
                var copy = stateMachines[i];
                if (copy) copy.InvokeEvent(eventName, eventData);
            }
        }
        finally
        {
            eventsRaising.RemoveAt(eventsRaising.Count - 1);
            if (--raising == 0) stateMachines.RemoveAll(IsGone);
        }
    }

    /// Engine start: copies of an earlier run of the engine are forgotten.
    internal static void ForgetRuntimeCopies()
    {
        foreach (var s in stateMachines.ToArray()) if (s) DestroyNow(s);
        stateMachines.Clear();
        eventsRaising.Clear();
        raising = 0;
    }

    // ---- run-time copies

    /// A new run-time copy of this graph for the owner scene object, with every reference between elements
    /// re-pointed into the copy and the Owner variable holding the owner. Global events reach it from now on.
    public virtual StateMachine Clone(EngineSceneObject? owner)
    {
        var copy = (StateMachine)ElementCopy.Make(GetType())!;
        copy.Name = Name;
        BaseFields.CreatedInRuntime.SetValue(copy, true);
        copy.RestoreReferences(this);
        if (copy.stateMachineOwner != null) copy.stateMachineOwner.GameObject = owner;
        stateMachines.Add(copy);
        return copy;
    }

    /// Fills this new graph as a copy of the original: same list length and order, elements of the original
    /// copied (others shared), IDs kept as original IDs, roots at the same IDs, references re-pointed.
    public virtual void RestoreReferences(StateMachine original)
    {
        objects ??= new List<StateMachineObject?>();
        objects.Clear();
        objects.Capacity = Math.Max(objects.Capacity, original.objects.Count);
        BaseFields.OriginalID.SetValue(this, original.OriginalID);
        for (int i = 0; i < original.objects.Count; i++)
        {
            var source = original.objects[i];
            StateMachineObject? result = null;
            if (source != null)
            {
                result = ReferenceEquals(source!.Owner, original) ? ElementCopy.Copy(source) : source;
                BaseFields.OriginalID.SetValue(result, i);
            }
            else Log.Warning("Null object in the state machine " + i);
            objects.Add(result);
            if (result is Variable created) TrySetAsStateMachineVariable((Variable)source!, original, created);
        }
        foreach (var e in objects)
        {
            if (e != null) BaseFields.Owner.SetValue(e, this);
            else Log.Warning("Null object in the state machine");
        }
        layersGroup = GetObjectByID(original.GetObjectID(original.layersGroup)) as LayersGroup;
        variablesGroup = GetObjectByID(original.GetObjectID(original.variablesGroup)) as VariablesGroup;
        foreach (var e in objects)
        {
            if (e != null) e!.RestoreReferences();
            else Log.Warning("Null object in the state machine");
        }
        edits++;
    }

    /// Takes the copy of the original's Owner variable as this graph's Owner variable.
    public virtual void TrySetAsStateMachineVariable(Variable variable, StateMachine original, Variable created)
    {
        if (ReferenceEquals(variable, original.stateMachineOwner)) stateMachineOwner = created as GameObjectVariable;
    }

    /// A variable that belongs to one step rather than to the graph's declared variables.
    public virtual bool IsInPlaceVariable(Variable variable)
    {
        if (ReferenceEquals(variable, stateMachineOwner)) return false;
        return !(variablesGroup != null && variablesGroup.Contains(variable, true));
    }

    /// The element base's hidden fields, written through the reflection registry's field table as copying asks.
    static class BaseFields
    {
        static readonly FieldsInfo Table = ReflectionUtility.GetDescriptor<StateMachineObject>().FieldsInfo;
        public static readonly FieldInfo CreatedInRuntime = Table.GetFieldDescriptor("createdInRuntime", 0)!.Info;
        public static readonly FieldInfo OriginalID = Table.GetFieldDescriptor("originalID", 0)!.Info;
        public static readonly FieldInfo Owner = Table.GetFieldDescriptor("owner", 0)!.Info;
    }
}
