using System.Collections;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Runs its hook once per entry: colliders entering in the same frame run it once.
public class OnTriggerEnterHandler : Behaviour, ITriggerListener
{
    public Hook onEnter = new();
    public bool canTrigger = true;

    protected override void OnEnabled() => canTrigger = true;

    public void TriggerEntered(Collider other)
    {
        if (!canTrigger) return;
        canTrigger = false;
        onEnter.Invoke();
        if (Object.ActiveInHierarchy) StartRoutine(Reopen());
    }

    IEnumerator Reopen()
    {
        yield return null;
        canTrigger = true;
    }
}

/// Runs its hook once per exit: colliders leaving in the same frame run it once.
public class OnTriggerExitHandler : Behaviour, ITriggerListener
{
    public Hook onExit = new();
    public bool canTrigger = true;

    protected override void OnEnabled() => canTrigger = true;

    public void TriggerExited(Collider other)
    {
        if (!canTrigger) return;
        canTrigger = false;
        onExit.Invoke();
        if (Object.ActiveInHierarchy) StartRoutine(Reopen());
    }

    IEnumerator Reopen()
    {
        yield return null;
        canTrigger = true;
    }
}
