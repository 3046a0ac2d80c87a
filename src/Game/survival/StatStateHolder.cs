using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's skills holder: the player's copies of the skills by name and the perk records.
public class StatStateHolder : Singleton<StatStateHolder>
{
    /// The perk records.
    public Perks Perks = new();
    [Transient] public Dictionary<string, Stat> stats = new();

    /// The player's copy of the skill of that name, kept by name. Until the skill records are loaded, a skill the
    /// holder does not know yet starts at level 0.
    public Stat this[string stat]
    {
        get
        {
            if (!stats.TryGetValue(stat, out var kept) || kept == null)
            {
                kept = new Stat { Name = stat };
                stats[stat] = kept;
            }
            return kept;
        }
    }
}
