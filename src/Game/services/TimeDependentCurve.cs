using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Evaluates a designer curve over the hours of the day every frame and hands the value to its notification.
/// Nothing is raised while no game clock is loaded.
public class TimeDependentCurve : Behaviour
{
    public FloatEvent onTimeChanged = new();
    public Curve curve = Curve.Linear(0f, 1f, 24f, 1f);   // hours of the day to a value; 1 all day when made

    protected override void OnFrame()
    {
        var clock = TimeCounter.Instance;
        if (clock == null) return;
        onTimeChanged.Invoke(curve.Evaluate((float)clock.NormalizedTimeOfDay * 24f));
    }
}
