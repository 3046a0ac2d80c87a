using Fallow.Engine.Animation;
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Sets a trigger parameter on the animation controller of a registered scene object.
public class SetTrigger : WorldMachine.Action, IOnEnterHandler
{
    public SceneObjectReference reference = new();
    public string trigger = "";          // the parameter's name

    public virtual void OnEnter(Transition? transition)
    {
        var obj = reference.Object;
        if (obj == null)
        {
            Log.Error("There are no object to set trigger (" + this + ")");
            return;
        }
        var animator = obj!.Get<Animator>();
        if (animator == null)
        {
            Log.Error("Object has no any animator (" + obj.Name + ")");
            return;
        }
        animator!.SetTrigger(trigger);
    }
}
