namespace Fallow.Game;

/// Heals the player per clock second while the device is worn ("heal").
public class HealPlayerFeature : RateFeature
{
    FPPlayerDamageHandler? m_health;

    public override string FeatureName => "heal";

    protected override void Step(float clockDelta, float realDelta)
    {
        if (m_health == null) m_health = FindFirst<FPPlayerDamageHandler>();
        if (m_health != null) m_health!.Heal(amountPerSecond * clockDelta);
    }
}
