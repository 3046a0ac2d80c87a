using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Weaponry;

/// A plain trigger volume that fires once when a marked object enters it, but not during its first `delay`
/// seconds.
public class TriggerDetonator : Behaviour, ITriggerListener
{
    /// Seconds after start during which the volume does not fire.
    public float delay = 4;
    /// Game time at start.
    [Transient] public float startTime;
    [Transient] public bool isTriggered;
    /// Invoked when the detonator fires.
    public Hook onTrigger = new();

    protected override void OnStart() => startTime = (float)GameTime.Now;

    public void TriggerEntered(Collider other)
    {
        if (GameTime.Now - startTime < delay || isTriggered || !TargetMarker.MarksRootOf(other)) return;
        isTriggered = true;
        onTrigger.Invoke();
    }
}
