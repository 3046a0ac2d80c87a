using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// An exit with one transition. It implements no handler, so its transition's conditions are never entered,
/// updated or exited, and an exit time on it keeps running across visits of the node.
public class SingleTransitionNodeExit : NodeExit
{
    [Designer] Transition? transition;

    public override Transition? GetSatisfiedTransition() => transition != null && Satisfied(transition!) ? transition : null;

    public override int TransitionsCount => transition != null ? 1 : 0;

    public override Transition? GetTransition(int index)
    {
        if (index == 0) return transition;
        Log.Error("No transition with index " + index);
        return null;
    }

    public override bool HasTransition(Transition? t) => t != null && ReferenceEquals(t, transition);

    protected override Transition? DoConnect(NodeEnter enter, Type transitionType)
    {
        if (transition != null) transition!.Delete();
        transition = CreateTransition(transitionType);
        MarkEdited();
        return transition;
    }

    /// Deletes the transition once its target is gone.
    public override void OnObjectsCollected()
    {
        if (transition != null && transition!.Target == null) transition.Delete();
    }
}
