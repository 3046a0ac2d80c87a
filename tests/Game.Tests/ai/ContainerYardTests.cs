using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// The bandits of the container yard on the first location fighting the player from cover.
public class ContainerYardTests
{
    static FPPlayerDamageHandler Health(TestGame game) => game.Player.Object.Get<FPPlayerDamageHandler>()!;

    static void Sturdy(TestGame game)
    {
        var health = Health(game);
        health.MaxHealth = 100000;
        health.OnValue_Health = 100000;
    }

    static void Place(TestGame game, Vector3 at, float yaw = 90)
    {
        game.Player.TeleportTo(at, yaw: yaw);
        Assert.True(game.RunUntil(() => game.Player.Motor.Grounded, 2));
    }

    [Fact]
    public void The_tactical_bandits_take_their_own_covers_fire_from_them_and_leave_one_the_player_flanks()
    {
        using var game = TestGame.Load("TestLevel1");
        Sturdy(game);
        var bandits = new[] { game.Find("AI/BanditWest"), game.Find("AI/BanditEast") };
        var brains = bandits.Select(b => b.Get<BaseScript>()!).ToArray();
        Assert.All(brains, b => Assert.Equal(BaseScript.AIType.Tactical, b.myAIType));
        Assert.Equal(BaseScript.AIType.Skirmish, game.Find("ContainerYard/BanditSkirmish").Get<BaseScript>()!.myAIType);
        Assert.Equal(BaseScript.AIType.Berserker, game.Find("ContainerYard/BanditBerserker").Get<BaseScript>()!.myAIType);
        Assert.Equal(8, ControllerScript.CurrentController!.GetCovers().Count);

        // The player walks in from the west.
        Place(game, new Vector3(9, 0, -5));
        bool stepped = false, hid = false;
        Assert.True(game.RunUntil(() =>
        {
            foreach (var b in brains)
            {
                if (b.currentCoverNodeScript == null || !b.inCover) continue;
                var battle = b.Get<BattleBehaviour>()!;
                if (b.gunScript!.isFiring) stepped |= battle.TargetVector == b.currentCoverNodeFiringPos;
                else hid |= battle.TargetVector == b.currentCoverNodePos;
            }
            return brains.All(b => b.currentCoverNodeScript != null && b.inCover) && stepped && hid;
        }, 20), string.Join("; ", brains.Select(b => $"{b.Object.Name} {b.BehaviourName} node {(b.currentCoverNodeScript == null ? "-" : b.currentCoverNodeScript!.Object.Name)} in cover {b.inCover} at {b.Transform.Position}")) + $" stepped {stepped} hid {hid}");
        Assert.NotSame(brains[0].currentCoverNodeScript, brains[1].currentCoverNodeScript);
        Assert.All(brains, b => Assert.True(b.currentCoverNodeScript!.occupied));
        Assert.True(Health(game).OnValue_Health < 100000, "no bandit hit the player");

        // Round the east end of the yard: the covers facing west turn unsafe and are left.
        var held = brains.Select(b => b.currentCoverNodeScript).ToArray();
        Place(game, new Vector3(29, 0, -5), yaw: 270);
        Assert.True(game.RunUntil(() => brains.Where((b, i) => !ReferenceEquals(b.currentCoverNodeScript, held[i])).Any(), 6),
            "no bandit left its cover");
    }
}
