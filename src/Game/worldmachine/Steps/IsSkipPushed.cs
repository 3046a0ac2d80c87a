using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Whether the player has pressed skip in the slide show while this node was current; once seen it stays so.
public class IsSkipPushed : WorldMachine.Condition, IOnEnterHandler, IOnExitHandler
{
    [Transient] public bool pushed;
    ImagesDisplayer? listened;            // the displayer told about this step while its node is current
    System.Action? onPushed;

    public virtual void OnEnter(Transition? transition)
    {
        StopListening();
        var displayer = ImagesDisplayer.Displayer;
        if (displayer == null) return;
        displayer!.OnSkipPushed += onPushed ??= OnPushed;
        listened = displayer;
    }

    public virtual void OnExit(Transition? transition) => StopListening();

    public void OnPushed() => pushed = true;

    public override bool IsSatisfied => pushed;

    void StopListening()
    {
        if (listened != null && onPushed is not null) listened!.OnSkipPushed -= onPushed;
        listened = null;
    }

    protected override void OnDestroyedElement() => StopListening();
}
