using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A creature: the host of its behaviours. Until the creature behaviours are built it only takes part in the
/// event dispatch to every live creature.
public class Animal : Behaviour
{
    static readonly List<Animal> animals = new();

    [RunAtEngineStart]
    static void Forget() => animals.Clear();

    // The main behaviour, which receives the creature events; an override never does.
    internal IAnimalBehaviour? behaviour;

    /// The main behaviour.
    public IAnimalBehaviour? Behaviour => behaviour;

    protected override void OnEnabled()
    {
        if (!animals.Contains(this)) animals.Add(this);
    }

    protected override void OnDisabled() => animals.Remove(this);

    /// Calls the action on the main behaviour of every live, enabled creature whose main behaviour is a `T`. A
    /// failing call is logged and the others still run.
    public static void DispatchEvent<T>(Action<T>? action) where T : class, IAnimalBehaviourEvent
    {
        if (action is null) return;
        // By index: the list changes only when hosts are enabled or disabled, which handlers must not do.
        for (int i = 0; i < animals.Count; i++)
        {
            var animal = animals[i];
            if (animal == null || animal.behaviour is not T handler) continue;
            try { action(handler); }
            catch (Exception e) { Log.Error("Exception while handling animal event " + e.Message + " " + e.StackTrace); }
        }
    }
}
