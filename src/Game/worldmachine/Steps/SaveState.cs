using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Records a named save state: reports it to the state listener on the graph's owner object (a scene graph's
/// owner component, or the quest holder), which saves it and puts the graph back at this node after a load.
[MenuLocation("Save/Save state")]
public class SaveState : WorldMachine.Action, IOnEnterHandler
{
    public string stateName = "";

    public virtual void OnEnter(Transition? transition)
    {
        var graph = Owner;
        var ownerVariable = graph != null ? graph!.StateMachineOwner : null;
        var ownerObject = ownerVariable != null ? ownerVariable!.GameObject : null;
        var listener = ownerObject != null ? ownerObject!.Get<IStateChangeListener>() : null;
        if (listener == null)
        {
            Log.Error("There are no listener to save state change!" + (ownerObject != null ? " (" + ownerObject!.Name + ")" : ""));
            return;
        }
        listener.OnStateUpdated(graph!, stateName);
    }
}
