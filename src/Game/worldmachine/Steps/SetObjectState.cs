namespace Fallow.Game.WorldMachine;

/// Switches a marked object on or off through its saved state, also when its scene is not loaded.
[MenuLocation("Scene/Set object state")]
public class SetObjectState : Action, IOnEnterHandler
{
    public string key = "";
    public bool state = true;

    public virtual void OnEnter(Transition? transition) => EnablableObject.SetObjectState(key, state);
}
