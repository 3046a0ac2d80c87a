namespace Fallow.Game;

/// The device effects on the radiation dose, per clock second, on the scene's radiation meter.
public abstract class RadiationRateFeature : RateFeature
{
    RadiationHandler? m_radiation;

    protected override void Step(float clockDelta, float realDelta)
    {
        if (m_radiation == null) m_radiation = FindFirst<RadiationHandler>();
        if (m_radiation != null) Apply(m_radiation!, amountPerSecond * clockDelta);
    }

    protected abstract void Apply(RadiationHandler meter, float amount);
}
