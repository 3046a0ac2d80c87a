using System.Collections;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A creature: the host of its behaviours. It runs one main behaviour and at most one override on top of it
/// (taking damage, attacking), switches them in a fixed order, kills the creature and hands events to the
/// behaviours of every live creature.
public class Animal : Behaviour, IStartNPCHandler, IEnableHandler
{
    public enum AnimalState { Normal = 0, Dead = 1 }

    static readonly List<Animal> animals = new();

    [RunAtEngineStart]
    static void Forget() => animals.Clear();

    /// One frame after the creature starts, its object leaves its parent, keeping its place in the world.
    public bool removeFromParent;
    [Transient] public AnimalState state;

    // Reused by every Kill.
    readonly List<IAnimalDeathHandler> killHandlers = new();
    readonly List<IAttackHandler> behaviours = new();

    internal IAnimalBehaviour? overrideBehaviour;
    // The main behaviour.
    internal IAnimalBehaviour? behaviour;

    /// Every creature whose host is enabled, in the order they were enabled.
    public static IReadOnlyList<Animal> Animals => animals;

    /// The main behaviour.
    public IAnimalBehaviour? Behaviour => behaviour;
    public IAnimalBehaviour? CurrentOverrideBehaviour => overrideBehaviour;
    public bool IsBehaviourOverrided => overrideBehaviour != null;
    public bool IsDead => state == AnimalState.Dead;

    bool Refused => !Enabled || state == AnimalState.Dead;

    protected override void OnEnabled()
    {
        if (!animals.Contains(this)) animals.Add(this);
    }

    protected override void OnDisabled() => animals.Remove(this);

    protected override void OnStart()
    {
        StartBehaviour<AnimalBehaviour>(true);
        if (removeFromParent) StartRoutine(LeaveParent());
    }

    IEnumerator LeaveParent()
    {
        yield return null;
        Transform.SetParent(null, keepWorldPose: true);
    }

    /// Makes the first behaviour of kind T on the object the main behaviour: the override ends, the old main
    /// behaviour is suspended. None (and nothing changes) while disabled, dead, or when the object has no T.
    public T? StartBehaviour<T>(bool autoStart) where T : class
    {
        if (Refused) return null;
        if (Get<T>() is not IAnimalBehaviour next) return null;
        if (overrideBehaviour != null)
        {
            var ending = overrideBehaviour;
            overrideBehaviour = null;
            ending.Finish();
        }
        next.Init(this, behaviour);
        var previous = behaviour;
        if (previous != null && previous != next) previous.DoSuspendBehaviour(next);
        behaviour = next;
        if (autoStart) next.LunchBehaviour();
        return behaviour as T;
    }

    /// Runs the behaviour as the override on top of the main behaviour, which is suspended (again, when an
    /// earlier override had suspended it). An absent behaviour is refused and changes nothing.
    public T? OverrideBehaviour<T>(IAnimalBehaviour? behaviourToBeSet, bool autoStart) where T : class
    {
        if (Refused || behaviourToBeSet == null) return null;
        if (overrideBehaviour != null) overrideBehaviour.Finish();
        IAnimalBehaviour? previous = null;
        if (behaviour != null)
        {
            behaviour.DoSuspendBehaviour(behaviourToBeSet);
            previous = behaviour;
        }
        overrideBehaviour = behaviourToBeSet;
        behaviourToBeSet.Init(this, previous);
        // Init may have ended the behaviour already; then nothing is launched.
        if (autoStart && overrideBehaviour != null) overrideBehaviour.LunchBehaviour();
        return overrideBehaviour as T;
    }

    /// The first component of the type on the object as the override.
    public IAnimalBehaviour? OverrideBehaviour(Type type, bool autoStart)
    {
        if (state == AnimalState.Dead) return null;
        return OverrideBehaviour<IAnimalBehaviour>(Object.Get(type) as IAnimalBehaviour, autoStart);
    }

    /// The first component of kind T on the object as the override.
    public T? OverrideBehaviour<T>(bool autoStart) where T : class
    {
        if (state == AnimalState.Dead) return null;
        return OverrideBehaviour<T>(Get<T>() as IAnimalBehaviour, autoStart);
    }

    public bool IsOverridedBy<T>() where T : class => state == AnimalState.Normal && overrideBehaviour is T;

    /// Ends the override and goes back to the main behaviour (or, without one, starts the first behaviour).
    public void FinishBehaviour()
    {
        if (Refused || overrideBehaviour == null) return;
        var ending = overrideBehaviour;
        ending.Finish();
        if (behaviour != null)
        {
            behaviour.ContinueBehaviour(this, ending);
            if (overrideBehaviour == ending) overrideBehaviour = null;
        }
        else
        {
            overrideBehaviour = null;
            StartBehaviour<IAnimalBehaviour>(true);
        }
    }

    /// Ends the running behaviour, tells the death handlers, marks the creature dead and stops its attack
    /// handlers. It does not check the state: a second call repeats the steps.
    public void Kill()
    {
        if (overrideBehaviour != null)
        {
            var ending = overrideBehaviour;
            overrideBehaviour = null;
            behaviour = null;
            ending.Finish();
        }
        else if (behaviour != null)
        {
            var ending = behaviour;
            behaviour = null;
            ending.Finish();
        }
        killHandlers.Clear();
        Object.CollectInChildren(killHandlers, includeInactive: true);
        foreach (var handler in killHandlers) handler.OnDeath();
        killHandlers.Clear();
        state = AnimalState.Dead;
        behaviours.Clear();
        Object.CollectInChildren(behaviours, includeInactive: true);
        foreach (var attack in behaviours) attack.Stop();
        behaviours.Clear();
    }

    // The behaviour that takes events: the override when it handles them, else the main behaviour.
    T? Receiver<T>() where T : class => overrideBehaviour as T ?? behaviour as T;

    /// Calls the action on the receiving behaviour of every live, enabled creature that handles `T`. A failing
    /// call is logged and the others still run.
    public static void DispatchEvent<T>(Action<T>? action) where T : class, IAnimalBehaviourEvent
    {
        if (action is null) return;
        // By index: the list changes only when hosts are enabled or disabled, which handlers must not do.
        for (int i = 0; i < animals.Count; i++)
        {
            var animal = animals[i];
            if (animal == null) continue;
            var handler = animal.Receiver<T>();
            if (handler is null) continue;
            Call(action, handler);
        }
    }

    /// The same for this creature alone, while its host is enabled.
    public void DispatchEventOnSelf<T>(Action<T>? action) where T : class, IAnimalBehaviourEvent
    {
        if (action is null || !Enabled) return;
        var handler = Receiver<T>();
        if (handler is not null) Call(action, handler);
    }

    static void Call<T>(Action<T> action, T handler)
    {
        try { action(handler); }
        catch (Exception e) { Log.Error("Exception while handling animal event " + e.Message + " " + e.StackTrace); }
    }

    public void StartNPC() => Enabled = true;

    public void OnObjectEnabled() => StartNPC();
}
