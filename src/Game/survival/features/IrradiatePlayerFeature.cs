namespace Fallow.Game;

/// Irradiates the player while worn ("radiation"; the difficulty factor applies).
public class IrradiatePlayerFeature : RadiationRateFeature
{
    public override string FeatureName => "radiation";
    protected override void Apply(RadiationHandler meter, float amount) => meter.Irradiate(amount);
}
