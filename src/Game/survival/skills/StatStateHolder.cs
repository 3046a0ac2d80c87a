using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's skills holder: the player's copies of the skills of the folder "Stats" by name, the free
/// skill points and the perk records. The levels and points are saved with the game.
public class StatStateHolder : Singleton<StatStateHolder>
{
    public const string Folder = "Stats";
    public const string statKey = "player stats";
    public const string statsPointKey = "player stats points";

    /// The perk records.
    public Perks Perks = new();
    [Transient] public Dictionary<string, Stat> stats = new();
    public int statsPoints = 300;
    static List<Stat>? allStats;
    static readonly HashSet<string> s_Unknown = new();
    Action? m_save, m_load;

    /// Every skill asset of the folder "Stats", loaded on first use and kept for the run.
    public static List<Stat> AllStats => allStats ??= Assets.LoadAll<Stat>(Folder);

    [Fallow.Engine.Hosting.RunAtEngineStart]
    static void Forget()
    {
        allStats = null;
        s_Unknown.Clear();
    }

    public int StatsPoints => statsPoints;

    /// The names of all skills, in the folder's order.
    public List<string> Keys
    {
        get
        {
            var keys = new List<string>(AllStats.Count);
            foreach (var s in AllStats) keys.Add(s.Name);
            return keys;
        }
    }

    /// The player's copy of the skill of that name, made from its asset on first use. A name with no asset
    /// gives none, with one error line per name.
    public Stat? this[string stat]
    {
        get
        {
            if (stats.TryGetValue(stat, out var kept) && kept != null) return kept;
            var asset = Asset(stat);
            if (asset == null)
            {
                if (s_Unknown.Add(stat)) Log.Error($"No skill \"{stat}\" in the resource folder \"{Folder}\"");
                return null;
            }
            var copy = EngineObject.Spawn(asset!);
            copy.Name = asset.Name;
            stats[asset.Name] = copy;
            return copy;
        }
    }

    /// A perk factor at the level of the named skill; 1 when there is no such skill.
    public float Factor(string stat, Func<Perks, int, float> perk)
    {
        var s = this[stat];
        return s == null ? 1f : perk(Perks, s!.Level);
    }

    static Stat? Asset(string name)
    {
        foreach (var s in AllStats)
            if (s != null && string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    public void AddStatPoints(int count) => statsPoints += count;
    public void ComsumePoints(int count) => statsPoints -= count;

    protected override void OnWake()
    {
        base.OnWake();
        EventManager.Instance.OnSaveGame += m_save ??= Save;
        EventManager.Instance.OnLoadGame += m_load ??= Load;
    }

    protected override void OnDestroyed()
    {
        EventManager.Instance.OnSaveGame -= m_save;
        EventManager.Instance.OnLoadGame -= m_load;
        foreach (var s in stats.Values) if (s != null) Destroy(s);
        stats.Clear();
    }

    public void Save()
    {
        var map = new Dictionary<string, string>();
        foreach (var (name, stat) in stats)
            if (stat != null) map[name] = stat.Serialized;
        PlayerSaveManager.AddSave(statKey, map);
        PlayerSaveManager.AddSave(statsPointKey, statsPoints);
    }

    /// Reads the free points and the saved levels back. Points that are no whole number from 0 up, a map of
    /// another kind, or a level outside 0 to the skill's maximum is one error line; that value keeps its own
    /// (the points as they are, the skill its asset level).
    public void Load()
    {
        if (PlayerSaveManager.TryLoad(statsPointKey, nameof(StatStateHolder), 0, int.MaxValue, out int points)) statsPoints = points;
        foreach (var s in stats.Values) if (s != null) Destroy(s);
        stats.Clear();
        if (!PlayerSaveManager.TryLoad(statKey, nameof(StatStateHolder), out Dictionary<string, string> map)) return;
        foreach (var (name, text) in map)
        {
            var asset = Asset(name);
            if (asset == null) continue;
            var copy = EngineObject.Spawn(asset!);
            copy.Name = name;
            try
            {
                copy.Deserialize(text);
            }
            catch (Exception e)
            {
                Log.Error("Error deserializing stat: " + e.Message);
                Destroy(copy);
                continue;
            }
            if (!PlayerSaveManager.Within(statKey, nameof(StatStateHolder), "level of " + name, copy.Level, 0, copy.MaxLevel))
            {
                Destroy(copy);
                continue;
            }
            stats[name] = copy;
        }
    }
}
