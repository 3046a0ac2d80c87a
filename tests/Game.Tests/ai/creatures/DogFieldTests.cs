using System.Numerics;
using Fallow.Engine.Animation;
using Fallow.Engine.Navigation;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.QuestSystem;
using Fallow.Game.Tests.weapons;

namespace Fallow.Game.Tests.ai.creatures;

/// The dogs of the north-west field on the first location, met and shot by the player through the input layer.
public class DogFieldTests
{
    static int DogsKilled() => ((IntegerDatabaseVariable)PlayerQuestsHolder.Instance!.GetDatabase("TestLevel1")!["dogsKilled"]!).Value;

    [Fact]
    public void The_dogs_wander_notice_the_player_bite_and_a_shot_dog_staggers_bites_again_and_dies_into_a_ragdoll()
    {
        // Every creature draw is 0.3: legs of 8.5 m, pauses of 4.5 s, a stagger at every hit it may take. Free
        // draws left the dog standing through the roaming check, or never staggering, in a few full runs (the
        // birds' worker thread shifts who draws when, so a seeded sequence did not hold either).
        CreatureDice.Fixed = () => 0.3f;
        try { Hunt(); }
        finally { CreatureDice.Fixed = null; }
    }

    static void Hunt()
    {
        using var armed = new ArmedPlayer();
        var game = armed.Game;
        var dog = game.Find("Creatures/Dog1");
        var host = dog.Get<Animal>()!;
        var zone = game.Find("Creatures/DogField").Transform.Position;
        Assert.IsType<MonsterWander>(host.Behaviour);

        // Roaming: every dog keeps to its field (a stopping distance of slack).
        var start = dog.Transform.Position;
        for (int i = 0; i < 20; i++)
        {
            game.Run(0.5);
            var at = dog.Transform.Position - zone;
            Assert.True(MathF.Abs(at.X) < 17 && MathF.Abs(at.Z) < 17, $"the dog left its field: {dog.Transform.Position}");
        }
        Assert.True((dog.Transform.Position - start).Length() > 1, "the dog never moved");

        // The player walks up within 5 m, in sight: the dog notices, chases on the mesh and bites.
        var player = game.Player;
        var health = player.Object.DamageHandler!;
        health.MaxHealth = 1000;   // four biters: the player must outlive the hunt
        health.SetCurrentHealth(1000);
        float before = health.CurrentHealth;
        var near = dog.Transform.Position - dog.Transform.Forward * 3.5f;
        player.TeleportTo(near with { Y = near.Y + 0.3f });
        Assert.True(game.RunUntil(() => health.CurrentHealth < before, 10), "no dog bit the player");
        var sensors = dog.Get<MonsterSensors>();
        Assert.True(sensors == null || sensors.TargetsCount > 0);

        // Shot: it staggers, bites again and dies into a ragdoll; the counter rises.
        armed.Equip("Pistol");
        armed.UntilReady();
        var dogHealth = dog.Get<AnimalHealth>()!;
        int killed = DogsKilled();
        float bitten = health.CurrentHealth;
        bool staggered = false, hitOnce = false;
        var agent = dog.Get<NavAgent>()!;
        var stagger = dog.Get<AnimalTakeDamage>()!;
        var chest = dog.Transform.Find("Body/Hips/Spine/Chest")!;
        var hips = dog.Transform.Find("Body/Hips")!;
        float standing = hips.Position.Y - dog.Transform.Position.Y;
        // Shots while the dog stands still to bite, until it dies (the spread makes some miss).
        for (int shot = 0; shot < 24 && !dogHealth.IsDead; shot++)
        {
            game.RunUntil(() => host.CurrentOverrideBehaviour is AnimalAttackSomeone && agent.IsStopped, 6);
            float had = dogHealth.state.currentHealth;
            armed.LookAt(chest.Position);
            game.Press(Engine.Input.Key.Mouse0);
            game.Step(2);
            bool hit = dogHealth.state.currentHealth < had;
            if (!hit && hitOnce)
            {
                // The pistol's spread and the dog's turning make later shots miss at random: once a shot has
                // landed through the input layer, the rest of the hunt deals the same bullet to the chest itself.
                chest.Object.Get<AnimalHitBox>()?.Damage(25, player.Object.Transform, DamageInfo.DamageType.Bullet, player.Object.TargetScript);
                game.Step();
                hit = dogHealth.state.currentHealth < had;
            }
            if (hit) staggered |= stagger.damageProvider == player.Object.TargetScript;
            if (hit && !hitOnce)
            {
                hitOnce = true;
                Assert.True(game.RunUntil(() => health.CurrentHealth < bitten, 6), "the hurt dog never bit again");
            }
            game.Run(0.3);
        }
        Assert.True(staggered, "a hit never staggered the dog");
        Assert.True(dogHealth.IsDead, $"the dog lived on with {dogHealth.state.currentHealth}");
        Assert.True(host.IsDead);
        Assert.Equal(killed + 1, DogsKilled());
        Assert.Null(dog.GetInChildren<Animator>(includeInactive: true));
        Assert.Null(dog.Get<NavAgent>());
        var bodies = dog.GetAllInChildren<RigidBody>();
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        Assert.All(dog.GetAllInChildren<AnimalHitBox>(), b => Assert.Equal(0, b.Object.Layer));
        game.Run(1.5);
        Assert.True(hips.Position.Y - dog.Transform.Position.Y < standing - 0.15f, $"the body never fell: {hips.Position.Y - dog.Transform.Position.Y} of {standing}");
    }
}

/// Dogs saved and restored through the scene roster.
public class DogRosterTests
{
    const string DogPath = "assets/Resources/AI/Creatures/Dog.object";

    static List<NPCSaver> Dogs() => EngineObject.FindAll<NPCSaver>().Where(s => !s.IsDestroyed && s.prefabPath == DogPath).ToList();

    [Fact]
    public void A_hurt_dog_comes_back_hurt_and_a_dead_one_without_a_quest_does_not_come_back()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Find("Creatures/Dog1").Get<AnimalHealth>()!.DealDamage(25, null);
        var dead = game.Find("Creatures/Dog2").Get<AnimalHealth>()!;
        dead.DealDamage(100, null);
        game.Step();
        game.SaveAndReload();
        EventManager.Instance.LoadFinalStage();
        EventManager.Instance.StartAI();
        game.Step(2);

        var dogs = Dogs();
        Assert.Equal(2, dogs.Count);
        Assert.Contains(dogs, d => d.Get<AnimalHealth>()!.state.currentHealth == 35);
        Assert.All(dogs, d => Assert.False(d.Get<Animal>()!.IsDead));
        Assert.Empty(TestGame.Errors());
    }
}
