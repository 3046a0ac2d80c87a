using Fallow.Engine.Scene;

#pragma warning disable CS0649   // target is written by reflection

namespace Fallow.Game.WorldMachine;

/// A transition to the enter point of its target node; a plain transition always holds.
public class Transition : StateMachineObject, IObjectsRemovedHandler
{
    [Designer] NodeEnter? target;   // written by NodeExit.SetTrasitionTarget through its field record
    NodeExit? exit;

    public NodeEnter? Target => target;

    /// The node exit that holds this transition; cached.
    public NodeExit? Exit
    {
        get
        {
            if (exit == null && Owner != null) exit = Owner!.Find<NodeExit>(e => e.HasTransition(this));
            return exit;
        }
    }

    void IObjectsRemovedHandler.OnObjectsCollected() => OnObjectsCollected();

    /// A transition whose target is gone deletes itself.
    public virtual void OnObjectsCollected() { if (target == null) Delete(); }
}
