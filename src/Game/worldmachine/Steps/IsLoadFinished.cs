using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Whether a game load reached its final stage while this node was current (a new game's or a saved game's
/// arrival, not a scene opened on its own); once seen it stays so.
public class IsLoadFinished : WorldMachine.Condition, IOnEnterHandler, IOnExitHandler
{
    [Engine.Scene.Transient] public bool finished;
    System.Action? onFinished;
    bool listening;

    public virtual void OnEnter(Transition? transition)
    {
        StopListening();
        EventManager.Instance.OnLoadFinalStage += onFinished ??= () => finished = true;
        listening = true;
    }

    public virtual void OnExit(Transition? transition) => StopListening();

    public override bool IsSatisfied => finished;

    void StopListening()
    {
        if (listening && onFinished is not null) EventManager.Instance.OnLoadFinalStage -= onFinished;
        listening = false;
    }

    protected override void OnDestroyedElement() => StopListening();
}
