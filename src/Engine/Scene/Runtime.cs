using System.Reflection;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Scene;

/// The engine's live state: scenes, lifecycle bookkeeping, callback lists and pending destroys.
/// Main thread only. Reset by the host when the engine starts.
public static class Runtime
{
    static readonly List<Scene> scenes = new();
    static Scene keptScene = NewKeptScene();
    static Scene? active;

    static readonly CallbackList frameList = new(CallbackKind.Frame);
    static readonly CallbackList afterFrameList = new(CallbackKind.AfterFrame);
    static readonly CallbackList physicsList = new(CallbackKind.PhysicsStep);
    static readonly List<Behaviour> pendingStarts = new();
    static readonly List<EngineObject> pendingDestroys = new();
    static readonly List<(double At, EngineObject Obj)> timedDestroys = new();

    /// The scene new objects go to and whose name and path the game reads.
    public static Scene ActiveScene => active ??= NewScene("Untitled", "");

    /// The scene that holds objects kept across loads.
    public static Scene KeptScene => keptScene;

    /// Where objects wait while content builds them and where templates live: never loaded, never searched.
    internal static readonly Scene Dormant = new("Dormant", "") { IsLoaded = false };

    /// Loaded scenes in load order (the kept scene not included).
    public static IReadOnlyList<Scene> LoadedScenes => scenes;

    /// Whether the application is quitting (quit callbacks have run).
    public static bool IsQuitting { get; private set; }

    /// Raised once when quit is requested, after the behaviours' quit callbacks.
    public static event Action? Quitting;

    static Scene NewKeptScene() => new("KeptAcrossLoads", "") { IsKeptScene = true };

    /// Makes a new empty loaded scene (the scene manager names and fills it).
    public static Scene NewScene(string name, string path)
    {
        var s = new Scene(name, path);
        scenes.Add(s);
        active ??= s;
        return s;
    }

    /// Makes the scene active; new objects go there.
    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsKeptScene) { Log.Error($"Can't make scene {scene.Name} active"); return; }
        active = scene;
    }

    /// Destroys every root of the scene now and forgets it.
    public static void UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsKeptScene) return;
        foreach (var root in scene.roots.ToArray()) DestroyNow(root);
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (ReferenceEquals(active, scene)) active = scenes.Count > 0 ? scenes[^1] : null;
    }

    /// Starts a fresh engine state: no scenes, no objects, clocks at zero.
    internal static void Reset()
    {
        MainThread.Claim();
        foreach (var s in scenes.ToArray()) UnloadScene(s);
        foreach (var root in keptScene.roots.ToArray()) DestroyNow(root);
        scenes.Clear();
        keptScene = NewKeptScene();
        active = null;
        frameList.Clear(); afterFrameList.Clear(); physicsList.Clear();
        pendingStarts.Clear(); pendingDestroys.Clear(); timedDestroys.Clear();
        Routines.Clear();
        DelayedCalls.Clear();
        IsQuitting = false;
        Quitting = null;
        GameTime.Reset();
        Scenes.Reset();
        Resources.Assets.ClearCache();
    }

    // ---- activation

    // Work lists of Refresh, shared by nested calls: a call appends its own entries after those of the calls
    // under way and takes them off before it returns, so switching objects allocates nothing.
    static readonly List<(SceneObject Obj, bool Now)> changedStack = new();
    static readonly List<Component> componentStack = new();

    /// Recomputes the hierarchy-active flag of an object and those below it, running wake, enable and
    /// disable as flags change.
    internal static void Refresh(SceneObject o)
    {
        int start = changedStack.Count;
        if (!o.IsDestroyed) Mark(o, changedStack);
        RunChanged(start);
    }

    /// Recomputes the hierarchy-active flags of objects and those below them: first every flag, so that
    /// callbacks see the trees as they now stand (a wake finds the active objects after it), then wake,
    /// enable or disable object by object, parents before children, the objects in order.
    internal static void Refresh(IReadOnlyList<SceneObject> objects)
    {
        int start = changedStack.Count;
        for (int i = 0; i < objects.Count; i++) if (!objects[i].IsDestroyed) Mark(objects[i], changedStack);
        RunChanged(start);
    }

    static void RunChanged(int start)
    {
        int end = changedStack.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var (o, now) = changedStack[i];
                // a callback on the way may have switched or destroyed it; that call ran its own callbacks
                if (o.IsDestroyed || o.activeInHierarchy != now) continue;
                // the components as they stand now: callbacks may add or remove some
                int first = componentStack.Count;
                componentStack.AddRange(o.components);
                int last = componentStack.Count;
                try
                {
                    if (now)
                    {
                        for (int k = first; k < last; k++)
                        {
                            if (!o.activeInHierarchy || o.IsDestroyed) break;
                            var c = componentStack[k];
                            if (!c.IsDestroyed) ActivateComponent(c);
                        }
                    }
                    else
                    {
                        for (int k = first; k < last; k++)
                        {
                            var c = componentStack[k];
                            if (c.IsDestroyed) continue;
                            if (c is Behaviour b) { DisableBehaviour(b); Routines.StopAll(b); }
                            else if (c.wasEnabled) { c.wasEnabled = false; Guard(Calls.EngineDisable, c, c); }
                        }
                    }
                }
                finally { componentStack.RemoveRange(first, componentStack.Count - first); }
            }
        }
        finally { changedStack.RemoveRange(start, changedStack.Count - start); }
    }

    static void Mark(SceneObject o, List<(SceneObject, bool)> changed)
    {
        int before = changed.Count;
        MarkTree(o, changed);
        if (changed.Count > before) o.Transform.Root.rectVersion++;   // the interface brings switched rectangles in step
    }

    static void MarkTree(SceneObject o, List<(SceneObject, bool)> changed)
    {
        var parent = o.Transform.parent;
        bool now = o.activeSelf && (parent is null || parent.Object.activeInHierarchy) && o.Scene.IsLoaded;
        if (now == o.activeInHierarchy) return;
        o.activeInHierarchy = now;
        changed.Add((o, now));
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) MarkTree(children[i].Object, changed);
    }

    internal static void ActivateComponent(Component c)
    {
        var o = c.Object;
        if (c is Behaviour b)
        {
            if (!b.woken)
            {
                b.woken = true;
                if (Has(b, CallbackKind.Wake)) Guard(Calls.Wake, b, b);
            }
            if (b.IsDestroyed || !o.activeInHierarchy) return;
            if (b.Enabled) EnableBehaviour(b);
        }
        else
        {
            c.woken = true;
            if (!c.wasEnabled) { c.wasEnabled = true; Guard(Calls.EngineEnable, c, c); }
        }
    }

    internal static void ComponentAdded(Component c) { }

    internal static void EnabledChanged(Behaviour b)
    {
        if (!b.Object.activeInHierarchy) return;
        if (b.Enabled)
        {
            if (!b.woken) ActivateComponent(b); else EnableBehaviour(b);
        }
        else DisableBehaviour(b);
    }

    static void EnableBehaviour(Behaviour b)
    {
        if (b.wasEnabled) return;
        b.wasEnabled = true;
        if (Has(b, CallbackKind.Frame)) frameList.Add(b);
        if (Has(b, CallbackKind.AfterFrame)) afterFrameList.Add(b);
        if (Has(b, CallbackKind.PhysicsStep)) physicsList.Add(b);
        if (!b.started) pendingStarts.Add(b);
        Guard(Calls.EngineEnable, b, b);
        if (Has(b, CallbackKind.Enable)) Guard(Calls.Enabled, b, b);
    }

    static void DisableBehaviour(Behaviour b)
    {
        if (!b.wasEnabled) return;
        b.wasEnabled = false;
        frameList.Remove(b); afterFrameList.Remove(b); physicsList.Remove(b);
        if (Has(b, CallbackKind.Disable)) Guard(Calls.Disabled, b, b);
        Guard(Calls.EngineDisable, b, b);
    }

    // ---- frame phases (called by EngineLoop)

    static readonly List<Behaviour> startBatch = new();   // shared by nested calls, as Refresh's lists

    internal static void RunStarts()
    {
        while (pendingStarts.Count > 0)
        {
            int first = startBatch.Count;
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            int last = startBatch.Count;
            try
            {
                for (int i = first; i < last; i++)
                {
                    var b = startBatch[i];
                    if (b.started || b.IsDestroyed || !b.wasEnabled) continue;
                    b.started = true;
                    if (Has(b, CallbackKind.Start)) Guard(Calls.Start, b, b);
                }
            }
            finally { startBatch.RemoveRange(first, startBatch.Count - first); }
        }
    }

    internal static void RunFrameCallbacks() => frameList.Run();
    internal static void RunAfterFrameCallbacks() => afterFrameList.Run();
    internal static void RunPhysicsCallbacks() => physicsList.Run();

    /// Number of behaviours currently getting frame callbacks.
    public static int FrameCallbackCount => frameList.Count;

    // ---- destroying

    internal static void ScheduleDestroy(EngineObject? obj, float seconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) { Log.Error($"Can't destroy the transform of {obj.Name}; destroy its object instead"); return; }
        if (seconds > 0) timedDestroys.Add((GameTime.Now + seconds, obj));
        else if (!pendingDestroys.Contains(obj)) pendingDestroys.Add(obj);
    }

    internal static void RunTimedDestroys()
    {
        if (timedDestroys.Count == 0) return;
        double now = GameTime.Now;
        for (int i = 0; i < timedDestroys.Count; i++)
        {
            if (timedDestroys[i].At > now) continue;
            var obj = timedDestroys[i].Obj;
            timedDestroys.RemoveAt(i--);
            if (!obj.IsDestroyed && !pendingDestroys.Contains(obj)) pendingDestroys.Add(obj);
        }
    }

    internal static void RunPendingDestroys()
    {
        while (pendingDestroys.Count > 0)
        {
            // what the destroys ask to destroy goes to the next batch
            destroyBatch.AddRange(pendingDestroys);
            pendingDestroys.Clear();
            for (int i = 0; i < destroyBatch.Count; i++) DestroyNow(destroyBatch[i]);
            destroyBatch.Clear();
        }
    }

    static readonly List<EngineObject> destroyBatch = new();

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case Transform t: Log.Error($"Can't destroy the transform of {t.Name}; destroy its object instead"); return;
            case Component c: DestroyComponent(c, detach: true); return;
            case SceneObject o: DestroyObject(o); return;
            case Resources.Asset a: a.MarkDestroyed(); Guard(Calls.AssetDestroyed, a, a); return;
        }
    }

    static void DestroyObject(SceneObject o)
    {
        // Disable callbacks run while the tree is whole, then destroy callbacks, parents before children.
        if (o.activeInHierarchy) { o.activeSelf = false; Refresh(o); }
        var all = new List<SceneObject>();
        Collect(o, all);
        foreach (var x in all)
        {
            foreach (var c in x.components.ToArray()) DestroyComponent(c, detach: false);
            x.MarkDestroyed();
        }
        if (!o.Transform.IsDestroyed) { }
        o.Transform.Detach();
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.children) Collect(c.Object, into);
    }

    static void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            Routines.StopAll(b);
            DelayedCalls.Cancel(b, null);
            if (b.woken && Has(b, CallbackKind.Destroy)) Guard(Calls.Destroyed, b, b);
        }
        else if (c.wasEnabled) { c.wasEnabled = false; Guard(Calls.EngineDisable, c, c); }
        Guard(Calls.EngineDestroy, c, c);
        c.MarkDestroyed();
        if (detach && c.IsAttached && c.Object.components.Remove(c)) { c.Object.componentsVersion++; c.Object.Transform.ShapeChanged(); }
    }

    // ---- keep and find

    internal static void KeepAcrossLoads(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var o = obj is Component c ? c.Object : (SceneObject)obj;
        var root = o.Transform.Root.Object;
        if (!ReferenceEquals(root, o)) Log.Warning($"Keep across loads works on root objects; keeping the root of {o.Name}");
        if (root.Scene.IsKeptScene) return;
        root.Scene.RemoveRoot(root);
        root.Transform.SetSceneRecursive(keptScene);
        keptScene.AddRoot(root);
    }

    /// Loaded scenes, then the kept scene: the order finds walk.
    public static IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in scenes) yield return s;
        yield return keptScene;
    }

    /// Looks without allocating: game code asks for absent objects on a timer, and a search changes nothing.
    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i <= scenes.Count; i++)
        {
            var roots = (i < scenes.Count ? scenes[i] : keptScene).roots;
            for (int k = 0; k < roots.Count; k++)
            {
                var found = roots[k].GetInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    internal static List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in SearchOrder().ToArray())
            foreach (var root in s.roots.ToArray()) root.CollectInChildren(list, includeInactive);
        return list;
    }

    internal static List<SceneObject> FindAllWithTag(string tag, bool includeInactive)
    {
        var list = new List<SceneObject>();
        foreach (var s in SearchOrder().ToArray())
            foreach (var o in s.AllObjects())
                if (o.Tag == tag && (includeInactive || o.activeInHierarchy)) list.Add(o);
        return list;
    }

    // ---- quit

    /// Runs every behaviour's quit callback once and raises Quitting; the host then stops.
    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var b in FindAll<Behaviour>(true))
            if (Overrides(b.GetType(), CallbackKind.Quit)) Guard(b.OnQuit, b);
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Error($"Quit notice failed: {e}"); }
    }

    // ---- guard and reflection cache

    /// Runs an engine callback; a failure is logged at error level with the object's display text.
    public static void Guard(Action call, EngineObject? context)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"{(context is Component c ? c.DisplayText : context?.Name ?? "engine")}: {e}"); }
    }

    /// Guard for a handler with one argument, without a closure (per-frame hooks must not allocate).
    public static void Guard<T>(Action<T> call, T arg, EngineObject? context)
    {
        try { call(arg); }
        catch (Exception e) { Log.Error($"{(context is Component c ? c.DisplayText : context?.Name ?? "engine")}: {e}"); }
    }

    /// Guard for a handler with two arguments, without a closure.
    public static void Guard<T1, T2>(Action<T1, T2> call, T1 first, T2 second, EngineObject? context)
    {
        try { call(first, second); }
        catch (Exception e) { Log.Error($"{(context is Component c ? c.DisplayText : context?.Name ?? "engine")}: {e}"); }
    }

    static readonly Dictionary<Type, int> overrideCache = new();

    static readonly (CallbackKind Kind, string Method)[] callbackMethods =
    {
        (CallbackKind.Wake, nameof(Behaviour.OnWake)), (CallbackKind.Enable, nameof(Behaviour.OnEnabled)),
        (CallbackKind.Start, nameof(Behaviour.OnStart)), (CallbackKind.Frame, nameof(Behaviour.OnFrame)),
        (CallbackKind.AfterFrame, nameof(Behaviour.OnAfterFrame)), (CallbackKind.PhysicsStep, nameof(Behaviour.OnPhysicsStep)),
        (CallbackKind.Disable, nameof(Behaviour.OnDisabled)), (CallbackKind.Destroy, nameof(Behaviour.OnDestroyed)),
        (CallbackKind.Quit, nameof(Behaviour.OnQuit)),
    };

    /// Whether the behaviour's type overrides the callback; the answer is kept on the behaviour.
    static bool Has(Behaviour b, CallbackKind kind)
    {
        if (b.callbackMask < 0) b.callbackMask = OverrideMask(b.GetType());
        return (b.callbackMask & (1 << (int)kind)) != 0;
    }

    /// Whether the behaviour type overrides the callback, so the engine can skip calls that do nothing.
    internal static bool Overrides(Type type, CallbackKind kind) => (OverrideMask(type) & (1 << (int)kind)) != 0;

    /// Whether the type gives one of the interface's named methods a body of its own rather than keeping the
    /// interface's default one, which does nothing: a listener or element that keeps it needs no call.
    internal static bool ImplementsOwn(Type type, Type contract, params ReadOnlySpan<string> methods)
    {
        var map = type.GetInterfaceMap(contract);
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
            if (methods.Contains(map.InterfaceMethods[i].Name) && map.TargetMethods[i].DeclaringType != contract) return true;
        return false;
    }

    static int OverrideMask(Type type)
    {
        if (!overrideCache.TryGetValue(type, out int mask))
        {
            foreach (var (k, name) in callbackMethods)
            {
                var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                    mask |= 1 << (int)k;
            }
            overrideCache[type] = mask;
        }
        return mask;
    }

    // The callbacks as cached delegates, for the guard (a method group would make a delegate at every call).
    static class Calls
    {
        public static readonly Action<Behaviour> Wake = static b => b.OnWake();
        public static readonly Action<Behaviour> Enabled = static b => b.OnEnabled();
        public static readonly Action<Behaviour> Start = static b => b.OnStart();
        public static readonly Action<Behaviour> Disabled = static b => b.OnDisabled();
        public static readonly Action<Behaviour> Destroyed = static b => b.OnDestroyed();
        public static readonly Action<Component> EngineEnable = static c => c.RunEngineEnable();
        public static readonly Action<Component> EngineDisable = static c => c.RunEngineDisable();
        public static readonly Action<Component> EngineDestroy = static c => c.RunEngineDestroy();
        public static readonly Action<Resources.Asset> AssetDestroyed = static a => a.RunDestroyed();
    }
}

internal enum CallbackKind { Wake, Enable, Start, Frame, AfterFrame, PhysicsStep, Disable, Destroy, Quit }

/// A list of behaviours getting one per-frame callback. Removal leaves a hole that is closed after the next
/// walk (or when the list must grow), so behaviours may enable, disable and destroy each other during it, and
/// switching many behaviours costs no shifting of the rest.
internal sealed class CallbackList
{
    readonly CallbackKind kind;
    Behaviour?[] items = new Behaviour?[64];
    int count;
    int live;
    bool holes;
    bool running;

    public CallbackList(CallbackKind kind) => this.kind = kind;

    public int Count => live;

    ref int Slot(Behaviour b)
    {
        switch (kind)
        {
            case CallbackKind.Frame: return ref b.frameSlot;
            case CallbackKind.AfterFrame: return ref b.afterFrameSlot;
            default: return ref b.physicsSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        if (count == items.Length)
        {
            if (holes && !running && live < count / 2) Compact();
            else Array.Resize(ref items, count * 2);
        }
        items[count] = b;
        slot = count++;
        live++;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        int at = slot;
        items[at] = null;
        slot = -1;
        live--;
        if (!running && at == count - 1) count--;   // the last one leaves no hole
        else holes = true;
    }

    public void Clear() { Array.Clear(items, 0, count); count = 0; live = 0; holes = false; }

    public void Run()
    {
        running = true;
        int n = count;   // behaviours added during the walk wait for the next frame
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b.started) continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.Frame: b.OnFrame(); break;
                        case CallbackKind.AfterFrame: b.OnAfterFrame(); break;
                        default: b.OnPhysicsStep(); break;
                    }
                }
                catch (Exception e) { Log.Error($"{b.DisplayText}: {e}"); }
            }
        }
        finally { running = false; }
        if (holes) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            Slot(b) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
