namespace Fallow.Game;

/// Lowers the dose while worn ("antiradin").
public class DeradiatePlayerFeature : RadiationRateFeature
{
    public override string FeatureName => "antiradin";
    protected override void Apply(RadiationHandler meter, float amount) => meter.Deradiate(amount);
}
