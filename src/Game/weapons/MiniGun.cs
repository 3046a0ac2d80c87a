using System.Collections;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A machine gun whose barrels must spin up before it fires: the trigger starts the barrels, the fire switch
/// is thrown once they turn at their minimum speed, and releasing the trigger stops firing at once.
public class MiniGun : MachineGun
{
    [Transient] public Routine? waitForBarrelsRoutine;
    Barrels? barrels;

    /// The barrel cluster among the weapon's children, found on first use and kept.
    public Barrels? Barrels
    {
        get
        {
            if (barrels == null) barrels = GetInChildren<Barrels>(true);
            return barrels == null ? null : barrels;
        }
    }

    public override void Use(bool enable)
    {
        var cluster = Barrels;
        if (cluster != null) cluster.IsActive = enable;
        // Only one wait at a time: a second press (or a reload's fire-on) restarts it.
        if (waitForBarrelsRoutine is not null) StopRoutine(waitForBarrelsRoutine);
        waitForBarrelsRoutine = null;
        if (enable)
        {
            waitForBarrelsRoutine = StartRoutine(WaitWhenBarrelsWillBeReady());
            return;
        }
        base.Use(false);
    }

    // A gun without its barrel cluster fires at once, as a plain machine gun.
    IEnumerator WaitWhenBarrelsWillBeReady()
    {
        while (true)
        {
            var cluster = Barrels;
            if (cluster == null || cluster.IsReady)
            {
                waitForBarrelsRoutine = null;
                base.Use(true);
                yield break;
            }
            yield return null;
        }
    }
}
