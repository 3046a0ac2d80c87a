/*
 * Balances spawning against removal around the player with two endless routines. Beginning waits
 * for the level to load, gathers the child spawners by descending priority and starts both. They
 * share the handlers list: Register adds to it, Spawning compares its count with maxCount, and
 * Removing prunes destroyed entries and destroys distant characters. PopulationNPCHandler joins
 * that list when marked or when restored with its saved flag set.
 */
using System.Collections;
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game.Population;

/// Keeps a location populated near the player: at an interval it uses the spawners below it near the player
/// while fewer than a maximum of its characters are alive, and removes its characters the player left far behind.
public class PopulationSystem : Behaviour
{
    static PopulationSystem? instance;

    /// No spawning while this many characters are registered.
    public int maxCount = 10;
    /// Seconds of game time between spawn passes.
    public float delay = 10;
    /// From this distance to the player on, spawners are skipped and characters removed.
    public float minDistanceToRemove = 50;
    [Transient] public List<Spawner> spawners = new();
    [Transient] public List<PopulationNPCHandler> handlers = new();

    readonly List<PopulationNPCHandler> removal = new();
    static readonly Wait half = Wait.Seconds(0.5f);

    public static PopulationSystem? Instance
    {
        get
        {
            // Searches again whenever the cached system is missing or destroyed, so a later
            // scene's system is picked up.
            if (instance == null) instance = FindFirst<PopulationSystem>();
            return instance == null ? null : instance;
        }
    }

    public void Register(PopulationNPCHandler handler)
    {
        if (handler != null && !handlers.Contains(handler)) handlers.Add(handler);
    }

    protected override void OnStart() => StartRoutine(Beginning());

    IEnumerator Beginning()
    {
        while (SceneLoadManager.LevelLoading) yield return null;
        // Inactive spawners are collected too, since Spawning tests their activity on each pass;
        // one activated later joins in without a new search.
        spawners = GetAllInChildren<Spawner>(includeInactive: true);
        spawners.Sort((a, b) => b.Priority.CompareTo(a.Priority));
        StartUpdating();
    }

    public void StartUpdating()
    {
        StartRoutine(Spawning());
        StartRoutine(Removing());
    }

    /// <summary>
    /// Compares squared lengths to avoid a square root: at the default 50 the limit is 2500, and a
    /// distance of exactly 50 counts as far. Without a player every position is far, so nothing
    /// spawns.
    /// </summary>
    bool IsFar(Vector3 position)
    {
        var player = Player.Instance;
        if (player == null) return true;
        return (player!.Transform.Position - position).LengthSquared() >= minDistanceToRemove * minDistanceToRemove;
    }

    IEnumerator Spawning()
    {
        // Built once from delay, so changing that field later does not alter a running loop.
        var wait = Wait.Seconds(delay);
        yield return wait;
        while (true)
        {
            if (handlers.Count >= maxCount) { yield return wait; continue; }
            for (int i = 0; i < spawners.Count; i++)
            {
                var spawner = spawners[i];
                if (spawner == null || IsFar(spawner.Transform.Position)) continue;
                if (spawner.Object.ActiveInHierarchy && spawner.IsSatisfied) spawner.Use(true);
                // Spreads the work to one nearby spawner per frame; skipped ones cost no frame.
                yield return null;
            }
            yield return wait;
        }
    }

    IEnumerator Removing()
    {
        while (true)
        {
            // Destroyed characters leave the list here, which lowers the count Spawning tests.
            handlers.RemoveAll(h => h == null);
            removal.Clear();
            // Indexed because Register may add a handler during the yields below, which would
            // break a foreach.
            for (int i = 0; i < handlers.Count; i++)
            {
                var handler = handlers[i];
                if (handler == null || !handler.Enabled) continue;
                if (IsFar(handler.Transform.Position)) removal.Add(handler);
                yield return null;
            }
            foreach (var handler in removal)
            {
                // Tested again because the character may have been destroyed during the
                // half-second pauses between removals.
                if (handler == null) continue;
                Destroy(handler.Object);
                yield return half;
            }
            removal.Clear();
            yield return half;
        }
    }
}

/// Marks a character as one of the population system's, through saving too.
public class PopulationNPCHandler : Behaviour, INPCStateSaver
{
    public const string StateTag = "Population handler";

    [Transient] public State state = new();

    public bool IsUnderPopulationSystemControl => state.isUnderPopulationSystemControl;
    string INPCStateSaver.Tag => StateTag;
    public object? SaveInfo => state;

    public void MarkAsUnderPopulationControl()
    {
        state.isUnderPopulationSystemControl = true;
        var system = PopulationSystem.Instance;
        if (system != null) system!.Register(this);
    }

    /// <summary>
    /// A value of another type leaves the current state in place. Registration follows the flag,
    /// and Register ignores a handler already listed.
    /// </summary>
    public void Restore(object? obj)
    {
        if (obj is State saved) state = saved;
        var system = PopulationSystem.Instance;
        if (state.isUnderPopulationSystemControl && system != null) system!.Register(this);
    }

    [StoreRecord]
    public class State
    {
        public bool isUnderPopulationSystemControl;
    }
}
