using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A device effect that acts every frame while its object exists, at a strength per second read from the
/// worn item's feature of `FeatureName`. The step has the clock's advance (game seconds) and its real-time
/// equivalent; without a clock, or while its speed or scale is 0, both are 0 and nothing happens.
public abstract class RateFeature : Behaviour, IInitializableSpecialItem
{
    /// Strength per second; the worn item's feature replaces it.
    public float amountPerSecond = 1;

    SceneLookup<TimeCounter> m_Clock;
    static readonly Func<TimeCounter?> s_FindClock = () => TimeCounter.Instance;

    /// The feature line this effect reads.
    public abstract string FeatureName { get; }

    public virtual void Init(SpecialItemHolder holder) => amountPerSecond = SpecialFeature.Strength(holder, FeatureName, amountPerSecond);

    protected override void OnFrame()
    {
        var clock = m_Clock.Get(s_FindClock);
        if (clock == null) return;
        float clockDelta = clock!.DeltaTime, realDelta = clock.RealTimeDeltaTime;
        if (clockDelta == 0 && realDelta == 0) return;
        Step(clockDelta, realDelta);
    }

    /// One frame of the effect.
    protected abstract void Step(float clockDelta, float realDelta);

    protected static Player? ThePlayer => Player.Instance;
}
