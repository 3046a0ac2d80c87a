using Fallow.Engine;

namespace Fallow.Game;

/// The perk records of the skills holder: designer curves that turn a skill's level into a factor.
public class Perks
{
    public WeaponerPerk weaponer = new();
    public AccuracyPerk accuracy = new();
    public ReloadingSpeedPerk reloadingSpeed = new();
    public CharismaPerk charisma = new();
    public StaminaSkill stamina = new();
}

/// The energy factors by the level of the skill "stamina": how fast energy recovers and how fast running
/// drains it.
public class StaminaSkill
{
    // Factors of 1 at every level until the skill's curves are authored.
    public Curve staminaScale = Curve.Constant(0, 1, 1);
    public Curve staminaGrowthScale = Curve.Constant(0, 1, 1);

    public float GetStaminaReduceScale(int level) => staminaScale.Evaluate(level);
    public float GetStaminaGrowthScale(int level) => staminaGrowthScale.Evaluate(level);
}

/// The firearms' damage factor by the level of the skill "weapon_usage".
public class WeaponerPerk
{
    // A factor of 1 at every level until the skill's curve is authored.
    public Curve damageCurve = Curve.Constant(0, 1, 1);

    public float this[int level] => damageCurve.Evaluate(level);
}

/// The firearms' dispersion factor by the level of the skill "accuracy".
public class AccuracyPerk
{
    public Curve accuracy = Curve.Constant(0, 1, 1);

    public float this[int level] => accuracy.Evaluate(level);
}

/// The reload speed factor by the level of the skill "reloading_speed".
public class ReloadingSpeedPerk
{
    public Curve curve = Curve.Constant(0, 1, 1);

    public float this[int level] => curve.Evaluate(level);
}

/// The price factor of trade by the level of the skill "charisma".
public class CharismaPerk
{
    public Curve pricesChange = new();

    public float this[int level] => pricesChange.Evaluate(level);
}
