using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// Activates or deactivates the target variable's scene object according to the state variable.
[MenuLocation("Scene/Set active")]
public class SetActive : Action, IOnEnterHandler
{
    public GameObjectVariable? target;
    public BoolVariable? state;

    public virtual void OnEnter(Transition? transition)
    {
        var obj = target != null ? target!.GameObject : null;
        if (obj == null || state == null)
        {
            Log.Error("Not set state or game object to activate/deactivate");
            return;
        }
        obj!.SetActive(state!.BoolValue);
    }
}
