/*
 * Checks the team relation table: who counts as an enemy, how permanent friendship outranks
 * enmity, when change listeners are told, and how the table survives a save. The table tests fill
 * a small table through Table, which rewrites the shared TeamsInfo.Info instead of building a
 * separate one, so calls on the returned reference and on TeamsInfo.Info meet the same state. Each
 * test therefore opens a CombatStage or a TestGame first and holds it until it ends. The last test
 * goes through a loaded level and its player save rather than through Save and Load directly.
 */
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.ai;

/// The team relation table, on a table of the test's own.
public class TeamsInfoTests
{
    /// The run-time table with these teams and pairs, sets refilled.
    internal static TeamsInfo Table(int[] teams, (int, int)[] enemies, (int, int)[]? friends = null)
    {
        // Info is static, so the three assignments below replace whatever lists the table held
        // before; a list left out here would leak into the test.
        var t = TeamsInfo.Info;
        t.teams = teams.Select(id => new Team { id = id }).ToList();
        t.enemies = enemies.Select(p => new TeamsInfo.TeamsPair(p.Item1, p.Item2)).ToList();
        t.permanentFriends = (friends ?? Array.Empty<(int, int)>()).Select(p => new TeamsInfo.TeamsPair(p.Item1, p.Item2)).ToList();
        // Has to follow the assignments, because the lookup sets are filled from these lists; null
        // means there is no saved text to put in their place.
        t.Load(null);
        return t;
    }

    [Fact]
    public void Enemies_are_listed_sorted_without_unknown_teams_and_the_relation_is_symmetric()
    {
        using var stage = new CombatStage();
        // Team 7 stands on the right of one pair and on the left of another, so both sides must be
        // searched. 9 is not among the teams, so (7, 9) adds nothing and the answer is 2, 5.
        var t = Table(new[] { 2, 5, 7 }, new[] { (7, 2), (5, 7), (7, 9) });
        // The stale 99 shows that GetEnemies empties the caller's list before filling it.
        var ids = new List<int> { 99 };
        t.GetEnemies(7, ids);
        Assert.Equal(new[] { 2, 5 }, ids);
        var teams = new List<Team>();
        t.GetEnemies(7, teams);
        Assert.Equal(new[] { 2, 5 }, teams.Select(x => x.id));
        Assert.True(t.IsEnemy(2, 7) && t.IsEnemy(7, 2) && t.IsEnemy(7, 5) && t.IsEnemy(5, 7));
        // Sharing the enemy 7 does not make 2 and 5 enemies of each other.
        Assert.False(t.IsEnemy(2, 5));
    }

    [Fact]
    public void Permanent_friends_are_never_enemies_until_the_friendship_is_dropped()
    {
        using var stage = new CombatStage();
        // The same two teams are listed as enemies and, in reverse order, as permanent friends;
        // the friendship has to win whichever way round it is written.
        var t = Table(new[] { 1, 2 }, new[] { (1, 2) }, new[] { (2, 1) });
        var ids = new List<int>();
        t.GetEnemies(1, ids);
        Assert.False(t.IsEnemy(1, 2));
        Assert.Empty(ids);

        int changes = 0;
        TeamsInfo.OnChanged += () => changes++;
        // Neither call may change anything: the first is stopped by the friendship, the second
        // because a team cannot be its own enemy, even with friendship ignored. The one pair left
        // is the one from the setup.
        t.MakeEnemy(1, 2, ignorePermanentFriendship: false);
        t.MakeEnemy(1, 1, ignorePermanentFriendship: true);
        Assert.Equal(0, changes);
        Assert.Single(t.enemies);

        // The enemy pair stayed in the list, only masked, so dropping the friendship brings the
        // enmity back without another MakeEnemy.
        t.RemoveFromPermanentFriendsList(1, 2);
        Assert.True(t.IsEnemy(2, 1));
        // The second call names the same pair the other way round and must not add a duplicate.
        t.MakePermanentFriends(1, 2);
        t.MakePermanentFriends(2, 1);
        Assert.Single(t.permanentFriends);
        Assert.Empty(t.enemies);   // the friendship ended the enmity
    }

    [Fact]
    public void Making_friends_removes_every_copy_of_the_pair_and_tells_only_on_a_change()
    {
        using var stage = new CombatStage();
        // Teams 1 and 2 are listed twice, once in each order; removing only one copy would leave
        // them enemies.
        var t = Table(new[] { 1, 2, 3 }, new[] { (1, 2), (2, 1), (1, 3) });
        int changes = 0;
        TeamsInfo.OnChanged += () => changes++;
        // 2 and 3 were not enemies, so there is nothing to remove and no listener is told.
        t.MakeFriend(2, 3);
        Assert.Equal(0, changes);
        // Both copies go in one call with one notice, which leaves (1, 3).
        t.MakeFriend(2, 1);
        Assert.Equal(1, changes);
        Assert.False(t.IsEnemy(1, 2));
        Assert.Single(t.enemies);
        var others = new List<int>();
        t.GetOther(new List<int> { 3 }, others);
        Assert.Equal(new[] { 1, 2 }, others);
    }

    [Fact]
    public void Change_listeners_hear_in_the_order_they_came_and_a_change_reaches_those_there_when_it_came()
    {
        using var stage = new CombatStage();
        var t = Table(new[] { 1, 2, 3, 4 }, Array.Empty<(int, int)>());
        var heard = new List<string>();
        Action first = () => heard.Add("first");
        Action late = () => heard.Add("late");
        // Declared before the lambda is assigned, so that the lambda can name itself when it
        // unsubscribes.
        Action second = null!;
        second = () =>
        {
            heard.Add("second");
            TeamsInfo.OnChanged -= second;
            TeamsInfo.OnChanged -= first;   // still hears this change
            TeamsInfo.OnChanged += late;    // hears only the next one
        };
        TeamsInfo.OnChanged += first;
        TeamsInfo.OnChanged += second;
        // A handler subscribed twice is called twice, once at each of its places in the order.
        TeamsInfo.OnChanged += first;
        t.MakeEnemy(1, 2, ignorePermanentFriendship: false);
        Assert.Equal(new[] { "first", "second", "first" }, heard);

        // a removal takes the latest of equal subscriptions, as a delegate's removal does
        heard.Clear();
        // The list stood at first, late and is now first, late, first. Taking the latest copy away
        // gives first, late; taking the earliest would give late, first and fail the check below.
        TeamsInfo.OnChanged += first;
        TeamsInfo.OnChanged -= first;
        t.MakeEnemy(1, 3, ignorePermanentFriendship: false);
        Assert.Equal(new[] { "first", "late" }, heard);
        TeamsInfo.OnChanged -= first;
        TeamsInfo.OnChanged -= late;
        heard.Clear();
        t.MakeEnemy(1, 4, ignorePermanentFriendship: false);
        Assert.Empty(heard);
    }

    [Fact]
    public void The_saved_table_comes_back_in_order_and_no_save_keeps_the_asset()
    {
        using var stage = new CombatStage();
        // The ids are out of numeric order and (4, 0) puts the higher one first, so any sorting on
        // the way through the save would show.
        var t = Table(new[] { 0, 4, 1 }, new[] { (4, 0), (1, 4) }, new[] { (0, 1) });
        t.teams[1].teamName = new Localization.LocalizedStringBundle(new[] { new Localization.LocalizedString("Scavengers", Engine.Platform.Language.English) });
        string saved = TeamsInfo.Save();
        Assert.Contains("\"teams\"", saved);
        Assert.DoesNotContain("HashSet", saved);

        // Drops the test's table, so the values read back further down can only come from the
        // saved text.
        TeamsInfo.Reset();
        Assert.Equal(new[] { 0, 1, 2, 3 }, TeamsInfo.Info.teams.Select(x => x.id));   // the shipped table
        TeamsInfo.Info.Load(null);
        Assert.True(TeamsInfo.Info.IsPermanentFriends(1, 0));
        TeamsInfo.Info.Load(saved);
        var back = TeamsInfo.Info;
        Assert.Equal(new[] { 0, 4, 1 }, back.teams.Select(x => x.id));
        Assert.Equal("Scavengers", back.teams[1].teamName.GetString(Engine.Platform.Language.English)!.Value);
        Assert.Equal(new[] { (4, 0), (1, 4) }, back.enemies.Select(p => (p.first, p.second)));
        Assert.True(back.IsEnemy(0, 4) && back.IsPermanentFriends(1, 0) && !back.IsEnemy(0, 1));
    }

    [Fact]
    public void The_holder_saves_the_table_under_its_key_and_reads_it_back_at_the_level_reload()
    {
        using var game = TestGame.Load("TestLevel1");
        // The shipped table makes 0 and 1 permanent friends, so the pair is added only because
        // friendship is ignored, and it counts as enmity only once the next line drops the
        // friendship.
        TeamsInfo.Info.MakeEnemy(0, 1, ignorePermanentFriendship: true);
        TeamsInfo.Info.RemoveFromPermanentFriendsList(0, 1);
        Assert.True(TeamsInfo.Info.IsEnemy(1, 0));
        game.SaveAndReload();
        Assert.True(PlayerSaveManager.HasKey(TeamsInfoHolder.SaveKey));
        Assert.True(TeamsInfo.Info.IsEnemy(1, 0));
        Assert.False(TeamsInfo.Info.IsPermanentFriends(0, 1));
    }
}
