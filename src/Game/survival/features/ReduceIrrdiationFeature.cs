namespace Fallow.Game;

/// Lowers the dose while worn, reading the same feature line as the irradiating one ("radiation").
public class ReduceIrrdiationFeature : RadiationRateFeature
{
    public override string FeatureName => "radiation";
    protected override void Apply(RadiationHandler meter, float amount) => meter.Deradiate(amount);
}
