using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Whether a new game started from the main menu reached its final load stage while this node was current:
/// a saved game's load, a reload or a scene opened on its own does not count. Once seen it stays so.
public class IsNewGameArrival : WorldMachine.Condition, IOnEnterHandler, IOnExitHandler
{
    [Engine.Scene.Transient] public bool arrived;
    System.Action? onFinalStage;
    bool listening;

    public virtual void OnEnter(Transition? transition)
    {
        StopListening();
        EventManager.Instance.OnLoadFinalStage += onFinalStage ??= () => arrived |= MainMenuController.NewGameLoading;
        listening = true;
    }

    public virtual void OnExit(Transition? transition) => StopListening();

    public override bool IsSatisfied => arrived;

    void StopListening()
    {
        if (listening && onFinalStage is not null) EventManager.Instance.OnLoadFinalStage -= onFinalStage;
        listening = false;
    }

    protected override void OnDestroyedElement() => StopListening();
}
