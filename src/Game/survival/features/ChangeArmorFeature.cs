/*
 * Init adds the worn item's armour to the player's damage handler, and OnDestroyed subtracts it
 * again from that same handler.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Armour on top of the worn equipment's while the device is worn ("armor").
public class ChangeArmorFeature : Behaviour, IInitializableSpecialItem
{
    public const string FeatureName = "armor";

    public float amount = 10;
    FPPlayerDamageHandler? m_health;

    public void Init(SpecialItemHolder holder)
    {
        amount = SpecialFeature.Strength(holder, FeatureName, amount);
        var player = Player.Instance;
        var health = player == null ? null : player!.DamageHandler;
        // With no handler nothing is added, and m_health stays null so OnDestroyed subtracts
        // nothing.
        if (health == null) return;
        m_health = health;
        health!.AdditionalArmor += amount;
    }

    protected override void OnDestroyed()
    {
        // Relies on amount being unchanged since Init: 10 added, 10 removed.
        if (m_health != null && Player.Instance != null) m_health!.AdditionalArmor -= amount;
        m_health = null;
    }
}
