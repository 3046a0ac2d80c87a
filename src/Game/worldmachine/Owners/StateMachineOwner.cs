using System.Collections;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Runs a graph's copy for its scene object: ticks it each frame or at its own real-time interval, remembers
/// the last save state the copy reached, stores it under "state of the machine: " plus the key when the game
/// is saved, and puts a fresh copy back at that node after a load.
public class StateMachineOwner : Behaviour, IStateMachineOwner, IStateChangeListener
{
    public const string SaveKeyPrefix = "state of the machine: ";

    public string key = "";                        // empty: the state is never saved
    public float updateTime = -1f;                 // real seconds between ticks; negative: every frame
    public bool canRunWhileSceneLoading;
    public StateMachine? stateMachineBlueprint;

    string? state;
    StateMachine? runtimeStateMachine;
    bool subscribed;

    public virtual StateMachine? StateMachine => stateMachineBlueprint;
    public virtual StateMachine? RuntimeStateMachine => runtimeStateMachine;
    public string SaveKey => SaveKeyPrefix + key;

    /// The state name last reached or restored.
    public string? State => state;

    protected override void OnStart() => StartRoutine(Starting());

    IEnumerator Starting()
    {
        yield return null;
        while (!canRunWhileSceneLoading && SceneLoadManager.LevelLoading) yield return null;
        var hub = EventManager.Instance;
        hub.OnLoadFinalStage += StartStateMachine;
        hub.OnSaveGame += SaveState;
        hub.OnGameExit += OnGameExit;
        subscribed = true;
        StartStateMachine();
        StartRoutine(Ticking());
    }

    IEnumerator Ticking()
    {
        while (!canRunWhileSceneLoading && SceneLoadManager.LevelLoading) yield return null;
        Wait? interval = null;   // made again only when the designer changes the interval
        float intervalLength = 0;
        while (true)
        {
            if (runtimeStateMachine != null) runtimeStateMachine!.Tick();
            if (updateTime < 0) { yield return null; continue; }
            if (interval is null || intervalLength != updateTime) { interval = Wait.RealSeconds(updateTime); intervalLength = updateTime; }
            yield return interval;
        }
    }

    /// Makes the copy (unless one runs) and puts it at the node of the saved state. Also the load-final-stage handler.
    public void StartStateMachine()
    {
        if (stateMachineBlueprint == null || runtimeStateMachine != null) return;
        try
        {
            runtimeStateMachine = stateMachineBlueprint!.Clone(Object);
            // A copy that never reached a save state saved none; a value of another kind is an error line, and
            // the copy starts where a new game starts.
            if (PlayerSaveManager.LoadSave<object>(SaveKey) is null || !PlayerSaveManager.TryLoad(SaveKey, nameof(StateMachineOwner), out string saved)) return;
            state = saved;
            if (string.IsNullOrEmpty(state)) return;
            Fallow.Game.SaveState.ResumeAt(runtimeStateMachine, state);
        }
        catch (Exception)
        {
            // the next load-final-stage event tries again
            if (runtimeStateMachine != null) DestroyNow(runtimeStateMachine);
            runtimeStateMachine = null;
        }
    }

    /// The save handler: stores the state (absent too) while a copy runs and the key is set.
    public void SaveState()
    {
        if (string.IsNullOrEmpty(key) || runtimeStateMachine == null) return;
        PlayerSaveManager.AddSave(SaveKey, state);
    }

    /// The game-exit handler: the copy ends.
    public void OnGameExit()
    {
        if (runtimeStateMachine != null) DestroyNow(runtimeStateMachine);
        runtimeStateMachine = null;
    }

    public virtual void OnStateUpdated(StateMachine stateMachine, string stateName) => state = stateName;

    protected override void OnDestroyed()
    {
        if (subscribed)
        {
            var hub = EventManager.Instance;
            hub.OnLoadFinalStage -= StartStateMachine;
            hub.OnSaveGame -= SaveState;
            hub.OnGameExit -= OnGameExit;
            subscribed = false;
        }
        OnGameExit();
    }
}
