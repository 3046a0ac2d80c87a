/*
 * On entry, resolves the target reference to its object and sets that object active or inactive by
 * state; an unset or unresolved reference only logs an error.
 */
using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// Switches a registered scene object on or off.
[MenuLocation("Scene/Set object active")]
public class SetObjectActive : Action, IOnEnterHandler
{
    public SceneObjectReference? target;
    public bool state;

    public virtual void OnEnter(Transition? transition)
    {
        var obj = target != null ? target!.Object : null;
        if (obj == null) { Log.Error("Not set state or game object to activate/deactivate"); return; }
        obj!.SetActive(state);
    }
}
