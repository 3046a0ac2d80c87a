using System.Globalization;
using System.Numerics;
using System.Text;
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// A seeded fight plays out alike every time: the same hits at the same frames, everyone at the same place.
public class RepeatedFightTests
{
    /// The two bandits against the player in the open, frame by frame: positions to the last bit, the player's
    /// health and the rounds left in each rifle.
    static List<string> Fight(int seed)
    {
        using var draws = new SeededDraws(seed);
        using var game = RosterTests.TwoBandits();
        var health = game.Player.Object.Get<FPPlayerDamageHandler>()!;
        health.MaxHealth = 100000;
        health.OnValue_Health = 100000;
        var bandits = new[] { game.Find("AI/BanditWest"), game.Find("AI/BanditEast") };
        var guns = bandits.Select(b => b.Get<GunScript>()!).ToArray();
        // Rifles only, for half a minute: by then ejected shells lie about where the bandits walk.
        foreach (var g in guns) g.canThrowGrenade = false;

        var frames = new List<string>();
        var line = new StringBuilder();
        void Put(Vector3 v) => line.Append(CultureInfo.InvariantCulture, $" {v.X:R},{v.Y:R},{v.Z:R}");
        void Run(double seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                game.Step();
                line.Clear().Append(GameTime.FrameCount);
                foreach (var b in bandits) Put(b.Transform.Position);
                Put(game.Player.Object.Transform.Position);
                line.Append(CultureInfo.InvariantCulture, $" {health.OnValue_Health:R}");
                foreach (var g in guns) line.Append(' ').Append(g.currentBulletsUntilReload);
                frames.Add(line.ToString());
            }
        }
        // Out of sight in the warehouse, then in the open in the west bandit's view.
        game.Player.TeleportTo(new Vector3(11, 0, 8), yaw: 0);
        Run(4);
        game.Player.TeleportTo(new Vector3(10, 0, -6), yaw: 0);
        Run(32);
        Assert.Empty(TestGame.Errors());
        Assert.True(health.OnValue_Health < 100000, "no bandit hit the player");
        return frames;
    }

    [Fact]
    public void The_same_seed_gives_the_same_fight_in_one_process()
    {
        var first = Fight(1);
        var second = Fight(1);
        int at = 0;
        while (at < first.Count && first[at] == second[at]) at++;
        Assert.True(at == first.Count, at == first.Count ? "" : $"frame {at} differs:\n{first[at]}\n{second[at]}");
    }
}
