using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.ai.creatures;

/// The teleporting ghoul on the hill north of the road's end, met by the player.
public class HillGhoulTests
{
    [Fact]
    public void The_ghoul_on_the_hill_sees_the_player_winds_up_and_jumps_behind_the_player()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(2);
        var ghoul = game.Find("HillGhoul/Ghoul");
        var teleporter = ghoul.Get<Teleporter>()!;
        int windUps = 0, jumps = 0;
        teleporter.onTeleport.AddListener(() => windUps++);
        teleporter.onTeleportEnd.AddListener(() => jumps++);
        Assert.True(ghoul.Get<NavAgent>()!.IsOnNavMesh);

        // The player walks up the hill in front of it and faces it.
        var player = game.Player;
        var health = player.Object.DamageHandler!;
        health.MaxHealth = 1000;   // the ghoul strikes once it has jumped
        health.SetCurrentHealth(1000);
        var front = ghoul.Transform.Position + ghoul.Transform.Forward * 6;
        var toGhoul = ghoul.Transform.Position - front;
        player.TeleportTo(front + new Vector3(0, 0.3f, 0), MathF.Atan2(toGhoul.X, toGhoul.Z) * 180 / MathF.PI);

        // Seen: a wind-up, then one frame that moves it more than a metre, to just behind the player.
        float longest = 0;
        var last = ghoul.Transform.Position;
        Assert.True(game.RunUntil(() =>
        {
            var now = ghoul.Transform.Position;
            longest = MathF.Max(longest, Vector3.Distance(now, last));
            last = now;
            return jumps > 0;
        }, 8), $"the ghoul never jumped ({windUps} wind-ups)");
        Assert.Equal(1, windUps);
        Assert.True(longest > 1, $"the ghoul walked there: its longest step in a frame was {longest} m");
        var behind = ghoul.Transform.Position - player.Position;
        Assert.InRange(new Vector2(behind.X, behind.Z).Length(), 1, 3);
        Assert.True(Vector3.Dot(behind, player.Camera.Transform.Forward) < 0, "the ghoul landed in front of the player");
        Assert.True(ghoul.Get<NavAgent>()!.IsOnNavMesh);
    }
}
