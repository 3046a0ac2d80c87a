/*
 * Warps one bandit to the near side of a parkour link and sends it to the far side, with the
 * player out of the way. The test then steps the game in stages, each with a time limit: the vault
 * must be seen, the link left, the destination reached, and the detached body must still be with
 * its character.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// A bandit of the first location crossing its parkour links.
public class BanditParkourTests
{
    [Fact]
    public void A_bandit_sent_across_the_barrier_vaults_over_it_and_walks_on()
    {
        using var game = TestGame.Load("TestLevel1");
        // Out of the bandits' sight, so that they stay calm.
        game.Player.TeleportTo(new Vector3(0, 0, 30), yaw: 0);
        var bandit = game.Find("AI/BanditWest");
        var brain = bandit.Get<BaseScript>()!;
        var anim = bandit.Get<AnimationScript>()!;
        game.Step();
        var nav = brain.GetAgent()!;
        Assert.True(nav.agent!.Warp(new Vector3(-3, 0, -14.5f)));
        game.Step();
        nav.SetDestination(new Vector3(-3, 0, -9));

        int vault = Engine.Animation.AnimationHash.Of("Vault");
        bool vaulted = false;
        Assert.True(game.RunUntil(() =>
        {
            vaulted |= brain.inParkour && anim.animator!.GetCurrentStateInfo(0).NameHash == vault;
            return vaulted;
        }, 10), $"no vault; at {bandit.Transform.Position}");
        Assert.True(game.RunUntil(() => !brain.inParkour, 4));
        // The way runs from z = -14.5 to -9, so -11.5 lies 3 m along it: a bandit turned back at
        // the start fails here.
        Assert.True(bandit.Transform.Position.Z > -11.5f, $"at {bandit.Transform.Position}");
        Assert.True(game.RunUntil(() => nav.ReachedDestination(), 6), $"at {bandit.Transform.Position}");
        Assert.True(Vector3.Distance(bandit.Body().Position, bandit.Transform.Position) < 0.1f);
    }
}
