using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The relation table between teams: which pairs are hostile and which can never become so. The game plays on a
/// run-time copy of the first table in the resource folder "AI"; a permanent friendship outweighs an enmity.
public class TeamsInfo : RecordAsset
{
    /// An unordered pair of team ids: (a, b) equals (b, a), and both orders hash alike.
    [Serializable]
    public sealed class TeamsPair : IEquatable<TeamsPair>
    {
        public int first;
        public int second;

        public TeamsPair() { }
        public TeamsPair(int first, int second) { this.first = first; this.second = second; }

        public bool IsMatch(int id) => first == id || second == id;
        public bool IsMatch(int a, int b) => (first == a && second == b) || (first == b && second == a);

        public bool Equals(TeamsPair? other) => other is not null && IsMatch(other.first, other.second);
        public override bool Equals(object? obj) => obj is TeamsPair p && Equals(p);
        public override int GetHashCode() => unchecked(first * second);
    }

    /// Folder of the relation-table assets.
    public const string Folder = "AI";

    public List<Team> teams = new();
    /// The hostile pairs.
    public List<TeamsPair> enemies = new();
    /// Pairs that are never hostile.
    public List<TeamsPair> permanentFriends = new();

    readonly HashSet<TeamsPair> enemiesHashSet = new();
    readonly HashSet<TeamsPair> permanentFriendsHashSet = new();

    static TeamsInfo? info;
    // Lookups fill this pair instead of making one: the table is asked on the main thread only.
    static readonly TeamsPair scratch = new(-1, -1);

    /// Raised when the table changes.
    public static event Action? OnChanged;

    // Each run of the engine starts from the asset again.
    [RunAtEngineStart]
    static void Forget()
    {
        info = null;
        OnChanged = null;
    }

    /// The run-time copy; made from the asset when there is none.
    public static TeamsInfo Info
    {
        get
        {
            if (info == null) Reset();
            return info!;
        }
    }

    /// A fresh run-time copy of the first relation table of the folder "AI". Without one the table is empty (no
    /// team is anybody's enemy), with an error line.
    public static void Reset()
    {
        var tables = Assets.LoadAll<TeamsInfo>(Folder);
        TeamsInfo copy;
        if (tables.Count == 0)
        {
            Log.Error($"There is no team relation table in the resource folder \"{Folder}\"");
            copy = new TeamsInfo { Name = "Teams" };
        }
        else copy = EngineObject.Spawn(tables[0]);
        copy.FillSets();
        info = copy;
        OnChanged?.Invoke();
    }

    void FillSets()
    {
        enemiesHashSet.Clear();
        permanentFriendsHashSet.Clear();
        foreach (var p in enemies) if (p is not null) enemiesHashSet.Add(new TeamsPair(p.first, p.second));
        foreach (var p in permanentFriends) if (p is not null) permanentFriendsHashSet.Add(new TeamsPair(p.first, p.second));
    }

    public List<Team> Teams => teams;

    public bool IsPermanentFriends(int first, int second)
    {
        scratch.first = first;
        scratch.second = second;
        return permanentFriendsHashSet.Contains(scratch);
    }

    /// False for permanent friends; otherwise whether the unordered pair is hostile.
    public bool IsEnemy(int first, int second)
    {
        if (IsPermanentFriends(first, second)) return false;
        scratch.first = first;
        scratch.second = second;
        return enemiesHashSet.Contains(scratch);
    }

    /// Makes two teams hostile; nothing for a team and itself, for permanent friends (unless told to ignore
    /// the friendship) or for teams that already are.
    public void MakeEnemy(int first, int second, bool ignorePermanentFriendship)
    {
        if (first == second) return;
        if (!ignorePermanentFriendship && IsPermanentFriends(first, second)) return;
        if (IsEnemy(first, second)) return;
        var pair = new TeamsPair(first, second);
        enemies.Add(pair);
        enemiesHashSet.Add(new TeamsPair(first, second));
        OnChanged?.Invoke();
    }

    /// Ends an enmity, every listed copy of the pair included.
    public void MakeFriend(int first, int second)
    {
        if (!IsEnemy(first, second)) return;
        enemies.RemoveAll(p => p is not null && p.IsMatch(first, second));
        enemiesHashSet.Remove(new TeamsPair(first, second));
        OnChanged?.Invoke();
    }

    /// Fills the list with the enemy teams of a team (listed teams only, permanent friends left out), by id.
    public void GetEnemies(int teamId, List<int>? list)
    {
        if (list is null) return;
        list.Clear();
        foreach (var p in enemies)
        {
            if (p is null || !p.IsMatch(teamId)) continue;
            int other = p.first == teamId ? p.second : p.first;
            if (GetTeamById(other) is null || IsPermanentFriends(teamId, other)) continue;
            list.Add(other);
        }
        list.Sort();
    }

    /// The first team with that id, or none.
    public Team? GetTeamById(int id)
    {
        foreach (var t in teams) if (t is not null && t.id == id) return t;
        return null;
    }

    /// Raises `OnChanged`.
    public static void UpdateDueToChange() => OnChanged?.Invoke();
}
