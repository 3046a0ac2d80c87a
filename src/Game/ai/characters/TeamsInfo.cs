using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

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
    public static event Action? OnChanged { add => changedListeners.Add(value); remove => changedListeners.Remove(value); }

    // Listeners in a kept list rather than a multicast delegate: every character listens, and each one that
    // wakes or dies would otherwise copy the whole list.
    static readonly Listeners changedListeners = new();

    static void RaiseChanged() => changedListeners.Raise();

    // Each run of the engine starts from the asset again.
    [RunAtEngineStart]
    static void Forget()
    {
        info = null;
        changedListeners.Clear();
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
        RaiseChanged();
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
        RaiseChanged();
    }

    /// Ends an enmity, every listed copy of the pair included.
    public void MakeFriend(int first, int second)
    {
        if (!IsEnemy(first, second)) return;
        enemies.RemoveAll(p => p is not null && p.IsMatch(first, second));
        enemiesHashSet.Remove(new TeamsPair(first, second));
        RaiseChanged();
    }

    /// Ends any enmity, then lists the pair as never hostile (once). Raises nothing of its own.
    public void MakePermanentFriends(int first, int second)
    {
        MakeFriend(first, second);
        if (permanentFriends.Exists(p => p is not null && p.IsMatch(first, second))) return;
        permanentFriends.Add(new TeamsPair(first, second));
        permanentFriendsHashSet.Add(new TeamsPair(first, second));
    }

    /// Drops every listed copy of the friendship. An enmity recorded meanwhile holds again at once.
    public void RemoveFromPermanentFriendsList(int first, int second)
    {
        permanentFriends.RemoveAll(p => p is not null && p.IsMatch(first, second));
        scratch.first = first;
        scratch.second = second;
        permanentFriendsHashSet.Remove(scratch);
    }

    /// Fills the list with the enemy teams of a team (listed teams only, permanent friends left out), by id.
    public void GetEnemies(int teamId, List<int>? list)
    {
        if (list is null) return;
        list.Clear();
        foreach (var p in enemies)
        {
            if (p is null || !p.IsMatch(teamId)) continue;
            int other = Other(p, teamId);
            if (GetTeamById(other) is null || IsPermanentFriends(teamId, other)) continue;
            list.Add(other);
        }
        list.Sort();
    }

    /// As the id form, with the teams themselves.
    public void GetEnemies(int teamId, List<Team>? list)
    {
        if (list is null) return;
        list.Clear();
        foreach (var p in enemies)
        {
            if (p is null || !p.IsMatch(teamId)) continue;
            int other = Other(p, teamId);
            var team = GetTeamById(other);
            if (team is null || IsPermanentFriends(teamId, other)) continue;
            list.Add(team);
        }
        list.Sort(ById);
    }

    /// The permanent friends of a team (listed teams only), by id, ascending.
    public void GetPermanentFriends(int teamId, List<int>? list)
    {
        if (list is null) return;
        list.Clear();
        foreach (var p in permanentFriends)
        {
            if (p is null || !p.IsMatch(teamId)) continue;
            int other = Other(p, teamId);
            if (GetTeamById(other) is not null) list.Add(other);
        }
        list.Sort();
    }

    /// As the id form, with the teams themselves.
    public void GetPermanentFriends(int teamId, List<Team>? list)
    {
        if (list is null) return;
        list.Clear();
        foreach (var p in permanentFriends)
        {
            if (p is null || !p.IsMatch(teamId)) continue;
            var team = GetTeamById(Other(p, teamId));
            if (team is not null) list.Add(team);
        }
        list.Sort(ById);
    }

    /// Calls the action with the other team of every enemy pair of the team, in list order (permanent friends
    /// not filtered; ids that name no team skipped).
    public void ForEachEnemyTeam(int teamId, Action<int>? action) => ForEach(enemies, teamId, action);

    /// Calls the action with the other team of every permanent-friend pair of the team, in list order.
    public void ForEachPermanentFriend(int teamId, Action<int>? action) => ForEach(permanentFriends, teamId, action);

    void ForEach(List<TeamsPair> pairs, int teamId, Action<int>? action)
    {
        if (action is null) return;
        foreach (var p in pairs)
        {
            if (p is null || !p.IsMatch(teamId)) continue;
            int other = Other(p, teamId);
            if (GetTeamById(other) is not null) action(other);
        }
    }

    /// Fills `result` with every listed team, in list order, that `basic` does not hold.
    public void GetOther(List<int> basic, List<int> result)
    {
        result.Clear();
        foreach (var t in teams)
            if (t is not null && !basic.Contains(t.id)) result.Add(t.id);
    }

    static int Other(TeamsPair p, int teamId) => p.first == teamId ? p.second : p.first;
    static int ById(Team a, Team b) => a.id.CompareTo(b.id);

    /// The first team with that id, or none.
    public Team? GetTeamById(int id)
    {
        foreach (var t in teams) if (t is not null && t.id == id) return t;
        return null;
    }

    /// Raises `OnChanged`.
    public static void UpdateDueToChange() => RaiseChanged();

    /// Raises `OnChanged`.
    public void ForceUpdate() => RaiseChanged();

    /// The run-time copy as the text saved under "Teams info": its three lists, by field name.
    public static string Save() => FieldJson.Write(Info);

    /// Overwrites the three lists from a saved text (an absent or empty text leaves them), refills the sets and
    /// raises `OnChanged`. A text that can't be read leaves the lists as they were, with an error line.
    public void Load(string? state)
    {
        enemiesHashSet.Clear();
        permanentFriendsHashSet.Clear();
        if (!string.IsNullOrEmpty(state))
        {
            var read = new Saved { teams = teams, enemies = enemies, permanentFriends = permanentFriends };
            if (FieldJson.TryOverwrite(state, read, out string? error))
            {
                teams = read.teams ?? new List<Team>();
                enemies = read.enemies ?? new List<TeamsPair>();
                permanentFriends = read.permanentFriends ?? new List<TeamsPair>();
            }
            else Log.Error("The saved team relations can't be read: " + error);
        }
        FillSets();
        RaiseChanged();
    }

    // The saved lists are read into a plain record first, so that a broken text changes nothing.
    sealed class Saved
    {
        public List<Team>? teams;
        public List<TeamsPair>? enemies;
        public List<TeamsPair>? permanentFriends;
    }
}
