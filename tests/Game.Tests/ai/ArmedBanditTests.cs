using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Tests.weapons;

namespace Fallow.Game.Tests.ai;

/// The armed bandits of the first location against the player.
public class ArmedBanditTests : IDisposable
{
    readonly SeededDraws draws = new();

    public void Dispose() => draws.Dispose();

    // In the open south-west of the west bandit, in its view; inside the warehouse, behind its south wall.
    static readonly Vector3 InTheOpen = new(10, 0, -6), InTheWarehouse = new(11, 0, 8);

    static FPPlayerDamageHandler Health(TestGame game) => game.Player.Object.Get<FPPlayerDamageHandler>()!;

    /// The player's health, raised so that a long fight does not kill them.
    static FPPlayerDamageHandler Sturdy(TestGame game)
    {
        var health = Health(game);
        health.MaxHealth = 100000;
        health.OnValue_Health = 100000;
        return health;
    }

    static void Place(TestGame game, Vector3 at)
    {
        game.Player.TeleportTo(at, yaw: 0);
        Assert.True(game.RunUntil(() => game.Player.Motor.Grounded, 2));
    }

    [Fact]
    public void Bandits_fire_bursts_at_the_player_in_the_open_only_with_a_clear_line_and_reload_after_a_magazine()
    {
        using var game = RosterTests.TwoBandits();
        var health = Sturdy(game);
        var west = game.Find("AI/BanditWest");
        var brain = west.Get<BaseScript>()!;
        var gun = west.Get<GunScript>()!;
        // Rifles only: this is about the line every burst needs.
        foreach (var g in EngineObject.FindAll<GunScript>()) g.canThrowGrenade = false;

        Place(game, InTheWarehouse);
        game.Run(4);
        Assert.False(brain.engaging);
        Assert.Equal(100000, health.OnValue_Health);

        // The bandit sees 18 m; its list of enemies in that range is refreshed at its next target choice.
        Place(game, InTheOpen);
        Assert.True(game.RunUntil(() => brain.engaging && health.OnValue_Health < 100000, 16), "the bandit never hit the player");
        Assert.Same(game.Player.Object.TargetScript!.targetObjectTransform, brain.targetTransform);

        // The magazine's last rounds: how long a whole one lasts depends on how the fight goes.
        gun.currentBulletsUntilReload = Math.Min(gun.currentBulletsUntilReload, 3);
        Assert.True(game.RunUntil(() => gun.isReloading, 20), "the bandit never reloaded");
        Assert.True(game.RunUntil(() => !gun.isReloading, 4));
        Assert.Equal(30, gun.currentBulletsUntilReload);

        // Behind the wall the shots stop: a clear line is needed for every burst.
        Place(game, InTheWarehouse);
        game.Run(1);
        float behind = health.OnValue_Health;
        game.Run(5);
        Assert.Equal(behind, health.OnValue_Health);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void An_engaged_bandits_detached_body_follows_it_and_points_the_rifle_at_the_player()
    {
        using var game = TestGame.Load("TestLevel1");
        Sturdy(game);
        var west = game.Find("AI/BanditWest");
        var brain = west.Get<BaseScript>()!;
        var body = west.Body();
        game.Step();
        Assert.Null(body.Parent);

        Place(game, InTheOpen);
        Assert.True(game.RunUntil(() => brain.engaging, 16), "the bandit never engaged");
        game.Run(1.5f);
        Assert.True(Vector3.Distance(body.Position, west.Transform.Position) < 0.05f);
        var aimAt = game.Player.Object.TargetScript!.targetObjectTransform!.Position;
        var rifle = body.Find("Hips/Spine/Chest/Rifle")!;
        var muzzle = body.Find("Hips/Spine/Chest/Rifle/Muzzle")!;
        var along = Vector3.Normalize(muzzle.Position - rifle.Position);
        var toPlayer = Vector3.Normalize(aimAt - muzzle.Position);
        Assert.True(Vector3.Dot(along, toPlayer) > MathF.Cos(10 * MathF.PI / 180), $"the rifle points {along}, the player is at {toPlayer}");
        var head = body.Find("Hips/Spine/Chest/Head")!;
        Assert.True(Vector3.Dot(head.Forward, toPlayer) > MathF.Cos(35 * MathF.PI / 180), "the head does not look at the player");
    }

    [Fact]
    public void A_shot_of_the_player_out_of_sight_alerts_the_bandit_near_where_it_lands()
    {
        using var armed = new ArmedPlayer();
        var game = armed.Game;
        var brain = game.Find("AI/BanditWest").Get<BaseScript>()!;
        Place(game, InTheWarehouse);
        armed.Equip("Pistol");
        armed.UntilReady();
        // The player may have been seen and shot at where it started: the alert that caused ends first.
        game.Run(1);
        brain.KillOverrideBehaviour();
        Assert.False(brain.IsAlerted);
        armed.LookAt(new Vector3(14, 1.5f, 4));   // the inner face of the south wall, some 8 m from the bandit
        armed.Click();
        Assert.True(brain.IsAlerted);
        // An armed character's alert makes it fight.
        Assert.True(brain.engaging);
    }
}
