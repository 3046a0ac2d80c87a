/*
 * Checks how a captain gets its list of followers, once in a loaded level and once with objects
 * built in code. The setter does its work when its object becomes active, so the second test holds
 * the squad inactive until captain and followers are assigned. Errors reported along the way are
 * read from the test game at the end.
 */
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// Squads of armed characters: a setter gives its captain the listed followers as the scene loads.
public class SquadTests
{
    [Fact]
    public void The_container_yard_bandits_stand_in_two_squads_each_captain_with_its_follower()
    {
        using var game = TestGame.Load("TestLevel1");
        foreach (var (captain, follower) in new[] { ("AI/BanditWest", "AI/BanditEast"), ("ContainerYard/BanditSkirmish", "ContainerYard/BanditBerserker") })
        {
            // Assert.Single below also returns the one member, so a captain with no follower or
            // with two fails before the identity is compared.
            var members = game.Find(captain).Get<FormationCaptain>()!.squadMembers;
            Assert.Same(game.Find(follower).Get<FormationFollower>(), Assert.Single(members));
            Assert.NotNull(game.Find(follower).Get<BaseScript>());
        }
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void The_members_are_set_when_the_setter_is_made_before_anything_starts_and_a_setter_without_captain_says_so()
    {
        using var game = TestGame.Load("Empty");
        var squad = new SceneObject("Squad");
        squad.SetActive(false);
        var captain = squad.Add<FormationCaptain>();
        var followers = new[] { new SceneObject("A").Add<FormationFollower>(), new SceneObject("B").Add<FormationFollower>() };
        var setter = squad.Add<SquadMemberSetter>();
        setter.captain = captain;
        setter.squadMembers.AddRange(followers);
        Assert.Empty(captain.squadMembers);
        squad.SetActive(true);
        Assert.Equal(followers, captain.squadMembers);
        setter.squadMembers.Clear();                       // the captain keeps its own list
        Assert.Equal(2, captain.squadMembers.Count);

        // This object is active from the start, so Add runs the setter at once, while its captain
        // is still null.
        new SceneObject("Leaderless").Add<SquadMemberSetter>();
        Assert.Equal(new[] { "No captain for the squad of Leaderless" }, TestGame.Errors());
    }
}
