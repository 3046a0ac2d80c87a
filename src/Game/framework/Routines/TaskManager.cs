using System.Collections;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Runs routines for owners on a component of its own, on an object kept across scene loads: a routine goes
/// on whatever becomes of its owner's object, and all routines of an owner stop once the owner is destroyed.
public sealed class TaskManager : Behaviour
{
    static TaskManager? instance;
    readonly Dictionary<EngineObject, List<Routine>> coroutines = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineObject> objectsToRemove = new();

    /// Makes the host at engine start, before the first scene loads.
    [RunAtEngineStart]
    public static void Init()
    {
        if (instance != null) return;
        var host = new SceneObject("Coroutine controller");
        instance = host.Add<TaskManager>();
        KeepAcrossLoads(host);
    }

    /// The host; made on the spot when the engine started without its start hooks (tests, tools).
    public static TaskManager Instance
    {
        get
        {
            if (instance == null) Init();
            return instance!;
        }
    }

    /// Starts the routine on the host; an owner that is an engine object has it stopped once it is destroyed.
    public Routine StartVelmoTask(object? owner, IEnumerator task)
    {
        var routine = StartRoutine(task);
        if (owner is EngineObject eo)
        {
            if (!coroutines.TryGetValue(eo, out var list)) coroutines[eo] = list = new List<Routine>();
            list.Add(routine);
        }
        return routine;
    }

    public void StopVelmoTask(Routine? handle) => StopRoutine(handle);

    /// Routines started for that owner (ended ones stay listed until the owner is destroyed).
    public int CountOf(EngineObject owner) => coroutines.TryGetValue(owner, out var list) ? list.Count : 0;

    protected override void OnFrame()
    {
        objectsToRemove.Clear();
        foreach (var (owner, list) in coroutines)
        {
            if (!owner.IsDestroyed) continue;
            foreach (var routine in list) StopRoutine(routine);
            objectsToRemove.Add(owner);
        }
        foreach (var owner in objectsToRemove) coroutines.Remove(owner);
    }
}

/// The entry points of the routine host.
public static class TaskExtention
{
    public static Routine StartTask(object? owner, IEnumerator task) => TaskManager.Instance.StartVelmoTask(owner, task);

    /// Stops the routine; its handle stays in the owner's list.
    public static void StopTask(object? owner, Routine? handle) => TaskManager.Instance.StopVelmoTask(handle);

    /// A controller over the routine on that behaviour, not yet started.
    public static CoroutineController CreateCoroutineController(this Behaviour component, IEnumerator routine) => new(component, routine);

    /// Runs the routine on that behaviour until it yields its first T.
    public static Coroutine<T> CreateCoroutine<T>(this Behaviour component, IEnumerator routine) => new(component, routine);
}
