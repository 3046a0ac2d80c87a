using System.Collections;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Runs a hook once per frame at most: colliders crossing in the same frame run it once. A hook that
/// deactivates the object leaves the handler closed until it is enabled again.
public abstract class OnTriggerHandler : Behaviour, ITriggerListener
{
    public bool canTrigger = true;

    protected override void OnEnabled() => canTrigger = true;

    protected void Fire(Hook hook)
    {
        if (!canTrigger) return;
        canTrigger = false;
        hook.Invoke();
        if (Object.ActiveInHierarchy) StartRoutine(Reopen());
    }

    IEnumerator Reopen()
    {
        yield return null;
        canTrigger = true;
    }
}

/// Runs its hook when colliders enter (named again so that its callback answers the trigger notices).
public class OnTriggerEnterHandler : OnTriggerHandler, ITriggerListener
{
    public Hook onEnter = new();

    public void TriggerEntered(Collider other) => Fire(onEnter);
}

/// Runs its hook when colliders leave.
public class OnTriggerExitHandler : OnTriggerHandler, ITriggerListener
{
    public Hook onExit = new();

    public void TriggerExited(Collider other) => Fire(onExit);
}
