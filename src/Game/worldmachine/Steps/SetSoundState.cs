using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// Switches the sound mix at once: true the normal mix, false the muted one.
public class SetSoundState : Action, IOnEnterHandler
{
    public bool state = true;

    public virtual void OnEnter(Transition? transition)
    {
        var mix = AudioMixedController.Instance;
        if (mix == null)
        {
            Log.Error("No sound mix controller to set the sound state");
            return;
        }
        mix!.SetState(state);
    }
}
