using Fallow.Engine;

namespace Fallow.Game;

/// The perk records of the skills holder: designer curves that turn a skill's level into a factor.
public class Perks
{
    public CharismaPerk charisma = new();
}

/// The price factor of trade by the level of the skill "charisma".
public class CharismaPerk
{
    public Curve pricesChange = new();

    public float this[int level] => pricesChange.Evaluate(level);
}
