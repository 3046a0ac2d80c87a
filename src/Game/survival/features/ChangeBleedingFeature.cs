namespace Fallow.Game;

/// Stops bleeding (or makes it worse) while the device is worn ("bleeding"), at 0.05 of the strength per real
/// second. Adding also cancels the meter's own natural fall, so the level rises by the full amount.
public class ChangeBleedingFeature : RateFeature
{
    public enum ChangeType { Add = 0, Remove = 1 }

    public static float scaler = 0.05f;

    public ChangeType changeType = ChangeType.Remove;
    BleedingHandler? m_bleeding;

    public override string FeatureName => "bleeding";

    protected override void Step(float clockDelta, float realDelta)
    {
        if (m_bleeding == null) m_bleeding = FindFirst<BleedingHandler>();
        if (m_bleeding == null) return;
        if (changeType == ChangeType.Remove) m_bleeding!.RemoveBleeding(amountPerSecond * realDelta * scaler);
        else m_bleeding!.AddBleeding((amountPerSecond * scaler + m_bleeding.RemoveBleedingSpeed) * realDelta);
    }
}
