/*
 * Checks what hits and deaths do to the bandits of the first level. The first two tests shoot with
 * a real pistol through the armed player: they wait for the player to land, equip, aim and click,
 * then read the bandit's health, body, loot and head material. The last two deal damage by direct
 * calls and read only whether the game has failed. Random draws are seeded for as long as a test
 * lives, and the kill count is read from the quest database.
 */
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.QuestSystem;
using Fallow.Game.Tests.weapons;

namespace Fallow.Game.Tests.ai;

/// The bandits of the first location, shot by the player through the input layer.
public class BanditTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test starts
    /// with draws of its own and gives them up in Dispose.
    /// </summary>
    readonly SeededDraws draws = new();

    public void Dispose() => draws.Dispose();

    static SceneObject Bandit(TestGame game, string name = "BanditWest") => game.Find("AI/" + name);

    /// <summary>
    /// Looks the variable up afresh on each call. Nothing here checks for null, so a level without
    /// this database or variable throws instead of giving 0.
    /// </summary>
    static int BanditsKilled()
    {
        var copy = PlayerQuestsHolder.Instance!.GetDatabase("TestLevel1")!;
        return ((IntegerDatabaseVariable)copy["banditsKilled"]!).Value;
    }

    [Fact]
    public void Two_head_shots_drop_a_bandit_as_a_ragdoll_open_its_loot_count_the_kill_and_swap_its_head()
    {
        using var armed = new ArmedPlayer();
        var game = armed.Game;
        var bandit = Bandit(game);
        var health = bandit.Get<HealthScript>()!;
        var head = bandit.Body().Find("Hips/Spine/Chest/Head")!.Object;
        var headLook = head.Transform.Find("Mesh")!.Object.Get<MeshRenderer>()!;
        var before = headLook.SharedMaterial;
        // The bandits are hostile to the player, so their hit boxes stand on the enemy layer.
        Assert.Equal(zu_Layer.EnemyHitBox, head.Layer);

        game.Player.TeleportTo(new Vector3(12, 0, -4), yaw: 90);
        // The player has to land and come to rest, below 0.01 m/s, before the shot; a player still
        // falling would shoot from another height than the one aimed from.
        Assert.True(game.RunUntil(() => game.Player.Motor.Grounded && game.Player.Motor.Velocity.Length() < 0.01f, 2));
        armed.Equip("Pistol");
        armed.UntilReady();
        // Measured once, before the first shot, and used for both: the second hit counts on the
        // head being still near this point.
        var aim = head.Transform.Position + new Vector3(0, 0.1f, 0);
        armed.LookAt(aim);
        armed.Click();
        Assert.False(health.IsDead);
        // The 0.5 is a tolerance. The first hit takes 50, so a second one like it brings the
        // health to zero.
        Assert.Equal(50, health.health, 0.5);   // 25 a shot, twice on the head
        armed.LookAt(aim);
        armed.Click();

        Assert.True(health.IsDead);
        Assert.False(health.Enabled);
        // From here on the body belongs to the physics: its parts are no longer kinematic and its
        // animator is gone, so no animation poses the bones any more.
        Assert.All(health.rigidbodies, b => Assert.False(b!.IsKinematic));
        Assert.All(health.collidersToEnable, c => Assert.Equal(22, c!.Object.Layer));
        Assert.Null(bandit.Body().Object.Get<Engine.Animation.Animator>());
        Assert.True(bandit.Body().Find("Loot")!.Object.ActiveInHierarchy);
        Assert.Equal(1, BanditsKilled());
        Assert.NotSame(before, headLook.SharedMaterial);
        Assert.Equal("BanditHeadHit", headLook.SharedMaterial!.Name);

        // Taken at the moment of death, as the height from which the hips must drop by more than
        // 0.4 m within two seconds.
        float hips = bandit.Body().Find("Hips")!.Position.Y;
        game.Run(2);
        Assert.True(bandit.Body().Find("Hips")!.Position.Y < hips - 0.4f, "the body never fell");

        // The other bandit is still standing.
        Assert.False(Bandit(game, "BanditEast").Get<HealthScript>()!.IsDead);
    }

    [Fact]
    public void A_kill_by_body_shots_keeps_the_head()
    {
        using var armed = new ArmedPlayer();
        var game = armed.Game.WithoutFighters(keep: "AI/BanditWest");   // the others' grenades end the test early
        var bandit = Bandit(game);
        var health = bandit.Get<HealthScript>()!;
        var headLook = bandit.Body().Find("Hips/Spine/Chest/Head/Mesh")!.Object.Get<MeshRenderer>()!;
        var before = headLook.SharedMaterial;
        game.Player.TeleportTo(new Vector3(12, 0, -4), yaw: 90);
        Assert.True(game.RunUntil(() => game.Player.Motor.Grounded && game.Player.Motor.Velocity.Length() < 0.01f, 2));
        armed.Equip("Pistol");
        armed.UntilReady();
        // A tactical bandit dodges and turns under fire, so some shots miss.
        for (int i = 0; i < 16 && !health.IsDead; i++)
        {
            // The chest is looked up again for each shot because the bandit moves. The loop stops
            // at its death or after 16 shots; at 25 a hit, four hits are enough.
            armed.LookAt(bandit.Body().Find("Hips/Spine/Chest")!.Position + new Vector3(0, 0.12f, 0));
            armed.Click();
        }
        Assert.True(health.IsDead);
        Assert.Same(before, headLook.SharedMaterial);
    }

    [Fact]
    public void A_protected_character_fails_the_game_when_hit_by_the_players_team_not_by_an_enemy()
    {
        using var game = TestGame.Load("TestLevel1");
        // The east bandit plays the protected character on team 1, while the west one keeps its
        // team and serves as the enemy.
        var settler = Bandit(game, "BanditEast").Get<TargetScript>()!;
        settler.myTeamID = 1;
        settler.canFailGameOnHit = true;
        var head = settler.myHitboxes.First(b => b.Name == "Head");
        var bandit = Bandit(game).Get<TargetScript>()!;
        // The enemy's hits come first, once through a hit box and once on the target itself: after
        // the game has failed, the flag could no longer show that they were harmless.
        head.ApplyDamage(5, 0, Vector3.Zero, bandit);
        settler.ApplyDamage(5, bandit);
        Assert.False(game.Player.Object.IsGameFailed);
        head.ApplyDamage(5, 0, Vector3.Zero, game.Player.Object.TargetScript);
        Assert.True(game.Player.Object.IsGameFailed);
    }

    [Fact]
    public void A_character_whose_death_fails_the_game_fails_it_when_killed_not_when_loaded_dead()
    {
        using var game = TestGame.Load("TestLevel1");
        var east = Bandit(game, "BanditEast");
        east.Get<TargetScript>()!.canFailGameOnDeath = true;
        // Only the notice of a death is given, as loading would give it. The bandit itself stays
        // alive, so it can be killed for real below.
        east.Get<TargetScript>()!.OnAiDied(isLoading: true);
        Assert.False(game.Player.Object.IsGameFailed);
        east.Get<HealthScript>()!.Damage(500);
        Assert.True(east.Get<HealthScript>()!.IsDead);
        Assert.True(game.Player.Object.IsGameFailed);
    }
}
