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

    /// Puts the layer of the first action node (in element order) that holds a save-state step of that name
    /// and lies in an actions layer into that node, without entering it: a restored copy resumes there.
    /// False when no such node exists.
    public static bool ResumeAt(StateMachine graph, string? state)
    {
        foreach (var node in graph.FindAll<ActionNode>())
        {
            if (!node || node.GetAction(a => a is SaveState s && string.Equals(s.stateName, state, StringComparison.Ordinal)) == null) continue;
            if (node.ParentLayer is not ActionsLayer layer || !layer) continue;
            layer.CurrentNode = node;
            return true;
        }
        return false;
    }
}
