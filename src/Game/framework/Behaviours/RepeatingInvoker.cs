using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Invokes `onStart`, then `onEnd` after `updateLength`, then waits `updateDelay` and begins again, while
/// enabled; the first start comes `initialDelay` after each enabling. All in game time.
public class RepeatingInvoker : Behaviour
{
    public float initialDelay = 1;   // seconds before the first start
    public float updateDelay = 1;    // seconds from an end to the next start
    public float updateLength = 1;   // seconds from a start to its end
    public Hook onStart = new();
    public Hook onEnd = new();
    Wait? initialDelayWait, updateDelayWait, updateWait;

    protected override void OnEnabled()
    {
        // Made once: later changes of the delays do not change the cycle.
        initialDelayWait ??= Wait.Seconds(initialDelay);
        updateDelayWait ??= Wait.Seconds(updateDelay);
        updateWait ??= Wait.Seconds(updateLength);
        StartRoutine(Cycle());
    }

    protected override void OnDisabled() => StopAllRoutines();

    IEnumerator Cycle()
    {
        yield return initialDelayWait;
        while (true)
        {
            onStart.Invoke();
            yield return updateWait;
            onEnd.Invoke();
            yield return updateDelayWait;
        }
    }
}
