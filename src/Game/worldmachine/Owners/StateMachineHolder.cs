using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Copies a graph for its scene object and ticks it every frame, without saving or waiting for level loads.
public class StateMachineHolder : Behaviour, IStateMachineOwner
{
    public StateMachine? original;
    StateMachine? runtimeMachine;
    bool subscribed;

    public virtual StateMachine? StateMachine => original;
    public virtual StateMachine? RuntimeStateMachine => runtimeMachine;

    protected override void OnStart()
    {
        if (original == null) return;
        runtimeMachine = original!.Clone(Object);
        EventManager.Instance.OnGameExit += OnGameExit;
        subscribed = true;
    }

    protected override void OnFrame()
    {
        if (runtimeMachine != null) runtimeMachine!.Tick();
    }

    void OnGameExit()
    {
        if (runtimeMachine != null) DestroyNow(runtimeMachine);
        runtimeMachine = null;
    }

    /// The copy stays among the live copies, so global named events still reach it.
    protected override void OnDestroyed()
    {
        if (subscribed) EventManager.Instance.OnGameExit -= OnGameExit;
        subscribed = false;
    }
}
