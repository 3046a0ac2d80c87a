/*
 * Keeps a list of transitions and picks the one to take. New connections are appended, so they are
 * tested after older ones. Clean-up removes transitions that lost their target, and the forwarded
 * handlers let conditional transitions arm, update and reset their conditions.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// An exit with transitions in designer order: the first one that holds wins. It passes enter, update and
/// exit on to every transition.
public class MultiTransitionsNodeExit : NodeExit, IOnEnterHandler, IOnUpdateHandler, IOnExitHandler, IAction
{
    [Designer] List<Transition?> transitions = new();

    public override Transition? GetSatisfiedTransition()
    {
        // With A failing and B and C holding, B is returned and C is not tested in this call, so
        // C's exit time cannot start.
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t != null && Satisfied(t!)) return t;
        }
        return null;
    }

    public override int TransitionsCount => transitions.Count;
    public override Transition? GetTransition(int index) => index >= 0 && index < transitions.Count ? transitions[index] : null;

    public override bool HasTransition(Transition? transition)
    {
        if (transition == null) return false;
        foreach (var t in transitions) if (ReferenceEquals(t, transition)) return true;
        return false;
    }

    protected override Transition? DoConnect(NodeEnter enter, Type transitionType)
    {
        var t = CreateTransition(transitionType);
        // The target is still unset here; NodeExit.Connect writes it after this method returns.
        if (t != null) transitions.Add(t);
        MarkEdited();
        return t;
    }

    public override void OnObjectsCollected()
    {
        transitions.RemoveAll(t => t == null);
        // Walks a copy, so a change to the list during Delete cannot break the loop; the last pass
        // drops entries that now compare equal to null.
        foreach (var t in transitions.ToArray())
            if (t != null && t!.Target == null) t.Delete();
        transitions.RemoveAll(t => t == null);
    }

    void IOnEnterHandler.OnEnter(Transition? transition) => OnEnter(transition);
    void IOnUpdateHandler.OnUpdate() => OnUpdate();
    void IOnExitHandler.OnExit(Transition? transition) => OnExit(transition);

    public virtual void OnEnter(Transition? transition) { for (int i = 0; i < transitions.Count; i++) Pass.Enter(transitions[i], transition); }
    public virtual void OnUpdate() { for (int i = 0; i < transitions.Count; i++) Pass.Update(transitions[i]); }
    public virtual void OnExit(Transition? transition) { for (int i = 0; i < transitions.Count; i++) Pass.Exit(transitions[i], transition); }
}
