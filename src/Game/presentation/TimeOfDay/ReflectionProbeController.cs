using System.Collections;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Where the scene's reflection probe belongs and how large its box is.
public class ReflectionProbeAnchor : Behaviour
{
    public System.Numerics.Vector3 size = new(10, 10, 10);
    public System.Numerics.Vector3 Size => size;
}

/// Captures the probe once under the morning light at start, then scales its strength by the hour.
public class ReflectionProbeController : Behaviour
{
    public ReflectionProbe? probe;

    public void SetIntensity(float power)
    {
        if (probe != null) probe.intensity = power;
    }

    protected override void OnWake()
    {
        var anchor = FindFirst<ReflectionProbeAnchor>();
        if (anchor != null) Transform.Position = anchor.Transform.Position;
        probe = Get<ReflectionProbe>();
        if (probe != null && anchor != null) probe.size = anchor.Size;
        if (probe == null || TimeCounter.Instance is not TimeController controller)
        {
            Destroy(this);
            return;
        }
        StartRoutine(Capture(controller));
    }

    // Routines stopped with their owner do not run finally blocks, so the lock is also given back here.
    protected override void OnDisabled() => Unlock();
    protected override void OnDestroyed() => Unlock();

    void Unlock()
    {
        locker?.Dispose();
        locker = null;
    }

    TimeController.Locker? locker;

    IEnumerator Capture(TimeController controller)
    {
        locker = new TimeController.Locker(controller);
        try
        {
            yield return Wait.NextFrame;
            controller.Update(0.25f);
            yield return Wait.NextFrame;
            if (probe != null) probe.Render();
        }
        finally { Unlock(); }
    }
}
