using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// Locks or frees the gameplay input, with the player object as the lock's owner. The value names the lock:
/// Enabled takes it (a scene that freezes the player sets Enabled, later Disabled), Disabled gives it back,
/// Toggle gives it back while anyone holds a lock and takes it otherwise.
public class SetInputState : Action, IOnEnterHandler
{
    public enum State { Enabled = 0, Disabled = 1, Toggle = 2 }

    public State stateToBeSet = State.Enabled;

    public virtual void OnEnter(Transition? transition)
    {
        var player = Player.Instance;
        if (player == null)
        {
            Log.Error("No player to set the input state for");
            return;
        }
        var events = EventManager.Instance;
        bool take = stateToBeSet switch
        {
            State.Enabled => true,
            State.Toggle => !events.IsInputFreezed,
            _ => false,
        };
        if (take) events.LockInput(player);
        else events.UnlockInput(player);
    }
}
