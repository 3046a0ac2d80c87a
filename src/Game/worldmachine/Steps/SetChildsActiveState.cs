using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Activates or deactivates every direct child of the parent variable's object.
public class SetChildsActiveState : WorldMachine.Action, IOnEnterHandler
{
    public BoolVariable? isActive;
    public GameObjectVariable? parent;

    public virtual void OnEnter(Transition? transition)
    {
        var obj = parent != null ? parent!.GameObject : null;
        if (obj == null)
        {
            Log.Error("No parent was set");
            return;
        }
        if (isActive == null)
        {
            Log.Error("No state variable provided");
            return;
        }
        bool state = isActive!.BoolValue;
        // by position, counting again at each step: a child's own handlers may add or remove children
        for (int i = 0; i < obj!.Transform.ChildCount; i++) obj.Transform.GetChild(i).Object.SetActive(state);
    }
}
