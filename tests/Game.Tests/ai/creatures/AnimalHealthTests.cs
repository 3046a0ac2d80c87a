/*
 * Checks how creatures take damage, stagger, die and come back from a save. The first class builds
 * a lone dog through Wound, hits it directly or through a hit box, and reads the result from its
 * health, its event counters and the order of behaviour calls in Recorder.Log. The second works in
 * a loaded level, because the death variable and the quest that keeps a body both live in the
 * level's quest holder. Timing is checked by running the stage to just before and just after a
 * limit.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.QuestSystem;

namespace Fallow.Game.Tests.ai.creatures;

public class AnimalHealthTests
{
    /// <summary>
    /// A dog of team 2 and a hunter of team 1 ten metres away, with counters on the dog's health
    /// events. With attacks set to false the dog has nothing to strike back with.
    /// </summary>
    sealed class Wound : IDisposable
    {
        public readonly CreatureStage Stage = new();
        public readonly SceneObject Dog;
        public readonly Animal Host;
        public readonly AnimalHealth Health;
        public readonly TargetScript Attacker;
        public int Hits, Deaths, HitSounds;

        public Wound(float health = 50, bool attacks = true)
        {
            CreatureDice.Fixed = () => 0;   // every chance taken
            Attacker = Stage.AI.Target("Hunter", 1, new Vector3(0, 0, 10));
            var parts = new List<Type> { typeof(Roam), typeof(AnimalTakeDamage), typeof(AnimalHealth) };
            if (attacks) parts.Add(typeof(Pounce));
            Dog = Stage.Creature("Dog", Vector3.Zero, o =>
            {
                // The setup callback runs with the parts already on the dog, so the health can be
                // set there.
                o.Get<AnimalHealth>()!.state.currentHealth = health;
                var t = o.Add<TargetScript>();
                t.myTeamID = 2;
            }, parts.ToArray());
            Host = Dog.Get<Animal>()!;
            Health = Dog.Get<AnimalHealth>()!;
            Health.onHit.AddListener(() => Hits++);
            Health.onDeath.AddListener(() => Deaths++);
            Health.onPlayHitSound.AddListener(() => HitSounds++);
            // Cleared last, so the calls from starting the creature do not show in the traces the
            // tests compare.
            Recorder.Log.Clear();
        }

        public void Dispose() => Stage.Dispose();

        /// <summary>
        /// The box sits on a child object, parented before the box is added, and reaches the dog's
        /// health through that parent. Its scaler multiplies the damage passed on.
        /// </summary>
        public AnimalHitBox Box(float scaler)
        {
            var part = new SceneObject("Leg");
            part.Transform.SetParent(Dog.Transform);
            var box = part.Add<AnimalHitBox>();
            box.damageScaller = scaler;
            return box;
        }
    }

    /// <summary>
    /// Type matters as well as the scaler: a bullet of 10 at 0.5 deals 5, while an explosion with
    /// the same numbers deals 75, fifteen times as much.
    /// </summary>
    [Theory]
    [InlineData(DamageInfo.DamageType.Explosion, 10, 0.5f, 75)]
    [InlineData(DamageInfo.DamageType.Bullet, 10, 0.5f, 5)]
    [InlineData(DamageInfo.DamageType.Physical, 10, 1, 10)]
    public void A_hit_box_scales_what_hits_it(DamageInfo.DamageType type, float amount, float scaler, float dealt)
    {
        using var w = new Wound(health: 100);
        w.Box(scaler).Damage(amount, null, type, w.Attacker);
        Assert.Equal(100 - dealt, w.Health.state.currentHealth, 3);
    }

    [Fact]
    public void A_flame_of_500_burns_2_5_a_contact_and_a_box_without_health_ignores_hits()
    {
        using var w = new Wound(health: 100);
        var flame = new SceneObject("Flame").Add<Flame>();
        // With scaler 1 one contact costs 2.5, a two-hundredth of the temperature, so 100 falls to
        // 97.5.
        flame.Temperature = 500;
        w.Box(1).Interact(flame, null);
        Assert.Equal(97.5f, w.Health.state.currentHealth, 3);

        // This box has no parent and so no health to pass damage to; the hit must end quietly, and
        // the box reads as not dead.
        var loose = new SceneObject("Loose").Add<AnimalHitBox>();
        loose.Damage(10, null, DamageInfo.DamageType.Bullet, null);
        Assert.False(loose.IsDead);
    }

    [Fact]
    public void A_lethal_hit_kills_once_without_a_stagger()
    {
        using var w = new Wound(health: 10);
        w.Health.DealDamage(10, w.Attacker);
        // The first blow already took the health from 10 to 0; this one must find the creature
        // dead and raise no second death.
        w.Health.DealDamage(10, w.Attacker);
        // A killing blow raises onDeath alone, without onHit or the hit sound.
        Assert.Equal((0, 1, 0), (w.Hits, w.Deaths, w.HitSounds));
        Assert.True(w.Host.IsDead);
        Assert.Equal(0, w.Health.state.currentHealth);
        Assert.DoesNotContain(w.Host.CurrentOverrideBehaviour?.GetType().Name, new[] { nameof(AnimalTakeDamage) });
        // No override was running, so the main behaviour is finished and the attack is told to
        // stop.
        Assert.Equal("Roam.Finish Pounce.Stop", string.Join(" ", Recorder.Log));
    }

    [Fact]
    public void A_second_hit_within_the_stagger_does_not_lengthen_it_and_the_attacker_is_attacked_after()
    {
        using var w = new Wound();
        w.Health.DealDamage(5, w.Attacker);
        Assert.IsType<AnimalTakeDamage>(w.Host.CurrentOverrideBehaviour);
        Assert.Same(w.Attacker, w.Dog.Get<AnimalTakeDamage>()!.damageProvider);
        // The stagger lasts about one second from the first hit. The second hit comes at 0.5, the
        // check at 0.95 still finds the stagger and the one at 1.05 finds the attack; a restarted
        // stagger would have run to 1.5.
        w.Stage.Run(0.5);
        w.Health.DealDamage(5, w.Attacker);
        // The second hit still counts and sounds, although it does not extend the stagger.
        Assert.Equal((2, 2), (w.Hits, w.HitSounds));
        w.Stage.Run(0.45);
        Assert.IsType<AnimalTakeDamage>(w.Host.CurrentOverrideBehaviour);
        w.Stage.Run(0.1);
        Assert.IsType<Pounce>(w.Host.CurrentOverrideBehaviour);
        // Roam is suspended twice with no Continue between, because the stagger hands straight
        // over to the attack.
        Assert.Equal("Roam.Suspend(AnimalTakeDamage) Roam.Suspend(Pounce) Pounce.Init(Roam) Pounce.Initialize(1) Pounce.Start",
            string.Join(" ", Recorder.Log));
        Assert.Equal(40, w.Health.state.currentHealth);
    }

    [Fact]
    public void A_hit_mid_attack_replaces_the_attack_which_then_starts_again_on_the_attacker()
    {
        using var w = new Wound();
        // The attack is already running when the hit comes, and its start is cleared from the log.
        w.Host.OverrideBehaviour<Pounce>(true);
        Recorder.Log.Clear();
        w.Health.DealDamage(5, w.Attacker);
        Assert.IsType<AnimalTakeDamage>(w.Host.CurrentOverrideBehaviour);
        w.Stage.Run(1.05);
        // The interrupted attack is finished, not suspended, so it has to be initialized and
        // started afresh after the stagger.
        Assert.Equal("Pounce.Finish Roam.Suspend(AnimalTakeDamage) Roam.Suspend(Pounce) Pounce.Init(Roam) Pounce.Initialize(1) Pounce.Start",
            string.Join(" ", Recorder.Log));
    }

    [Fact]
    public void A_stagger_without_an_attack_handler_returns_to_the_main_behaviour()
    {
        using var w = new Wound(attacks: false);
        w.Health.DealDamage(5, w.Attacker);
        w.Stage.Run(1.05);
        Assert.Null(w.Host.CurrentOverrideBehaviour);
        Assert.Equal("Roam.Suspend(AnimalTakeDamage) Roam.Continue(AnimalTakeDamage)", string.Join(" ", Recorder.Log));
        Assert.True(w.Dog.Get<Roam>()!.Enabled);
    }

    [Fact]
    public void A_restored_record_of_another_kind_is_ignored()
    {
        using var w = new Wound(health: 30);
        // Restore accepts any object, so a record of the wrong type or null must be passed over
        // without throwing and without touching the health.
        w.Health.Restore("thirty");
        w.Health.Restore(null);
        Assert.Equal(30, w.Health.state.currentHealth);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_restored_health_that_is_not_finite_reads_as_the_authored_one(float bad)
    {
        using var w = new Wound(health: 30);
        // A good restore to 12 comes first, to show that the bad one falls back to the authored 30
        // and not to the value last held.
        w.Health.Restore(new HealthState { currentHealth = 12 });
        w.Health.Restore(new HealthState { currentHealth = bad });
        Assert.Equal(30, w.Health.state.currentHealth);
        Assert.Contains(TestGame.Errors(), e => e.Contains("saved health") && e.Contains("not a finite number"));
        Assert.False(w.Host.IsDead);
        // Exactly the authored health as damage must still kill, which proves the health is an
        // ordinary number again.
        w.Health.DealDamage(30, w.Attacker);
        Assert.Equal(1, w.Deaths);
        Assert.True(w.Host.IsDead);
    }
}

/// The health's death variable and saved bodies, on the first location with its quest holder and database.
public class AnimalHealthLevelTests
{
    /// <summary>
    /// Looked up afresh at each call through the running quest holder, so a level must be loaded
    /// first.
    /// </summary>
    static IntegerDatabaseVariable DogsKilled() =>
        (IntegerDatabaseVariable)PlayerQuestsHolder.Instance!.GetDatabase("TestLevel1")!["dogsKilled"]!;

    /// <summary>
    /// The object stays inactive while it is put together, so its health and death variable are set
    /// before it becomes active.
    /// </summary>
    static AnimalHealth Dog(string name, float health)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Add<Animal>();
        var h = o.Add<AnimalHealth>();
        h.state.currentHealth = health;
        h.variableToBeSet = new DatabaseVaribleReference(WorldMachineDatabase.GetDatabase("TestLevel1"), "dogsKilled");
        o.SetActive(true);
        return h;
    }

    [Fact]
    public void A_kill_counts_the_death_variable_up_once_and_the_reference_is_saved_and_restored()
    {
        using var game = TestGame.Load("TestLevel1");
        // Starting from 3 tells counting up apart from simply setting the variable to 1.
        DogsKilled().Value = 3;
        var dog = Dog("Stray", 10);
        game.Step();
        dog.DealDamage(10, null);
        dog.DealDamage(10, null);
        Assert.Equal(4, DogsKilled().Value);

        var saved = (HealthState)dog.SaveInfo!;
        Assert.Equal(("TestLevel1", "dogsKilled"), (saved.databaseVariableID, saved.variableName));
        var other = Dog("Other", 5);
        // With its own reference removed, this dog can reach the counter only through the ids in
        // the restored record; its death then takes the count from 4 to 5.
        other.variableToBeSet = null;
        other.Restore(new HealthState { currentHealth = 5, databaseVariableID = "TestLevel1", variableName = "dogsKilled" });
        other.DealDamage(5, null);
        Assert.Equal(5, DogsKilled().Value);
    }

    [Fact]
    public void Damage_that_is_not_finite_is_refused_so_the_dog_dies_and_counts_once_later()
    {
        using var game = TestGame.Load("TestLevel1");
        DogsKilled().Value = 0;
        var dog = Dog("Stray", 10);
        game.Step();
        Engine.Platform.Log.Clear();
        // Each of these would spoil the health for good. NaN, for example, makes it NaN, and since
        // no comparison with NaN holds, the dog could never reach zero.
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity }) dog.DealDamage(bad, null);
        Assert.Equal(3, TestGame.Errors().Count(e => e.StartsWith("Refused damage to Stray")));
        Assert.Equal(10, dog.state.currentHealth);
        Assert.False(dog.Get<Animal>()!.IsDead);
        dog.DealDamage(10, null);
        Assert.True(dog.IsDead && dog.Get<Animal>()!.IsDead);
        // Once the dog is dead neither a bad nor a good amount may count again.
        foreach (var amount in new[] { float.NaN, 5, 10 }) dog.DealDamage(amount, null);
        Assert.Equal(1, DogsKilled().Value);
    }

    [Fact]
    public void A_death_variable_that_does_not_resolve_logs_and_the_creature_lives_on()
    {
        using var game = TestGame.Load("TestLevel1");
        var dog = Dog("Stray", 10);
        // Two ways to fail: a known database without that variable, then an unknown database. Each
        // has its own message, and neither may harm the creature.
        dog.Restore(new HealthState { currentHealth = 10, databaseVariableID = "TestLevel1", variableName = "catsKilled" });
        dog.Restore(new HealthState { currentHealth = 10, databaseVariableID = "Nowhere", variableName = "dogsKilled" });
        Assert.Contains("No variable catsKilled in database TestLevel1", TestGame.Errors());
        Assert.Contains("Error while deserializing database with id: Nowhere", TestGame.Errors());
        Assert.False(dog.IsDead);
        Assert.False(dog.Get<Animal>()!.IsDead);
    }

    [Fact]
    public void A_restored_dead_body_stays_while_its_quest_runs_and_goes_once_it_is_completed()
    {
        using var game = TestGame.Load("TestLevel1");
        var quest = Engine.Resources.Assets.Load<QuestStateMachine>("Quests/WaterTower")!;
        var holder = PlayerQuestsHolder.Instance!;
        holder.StartQuest(quest);
        var body = Dog("Body", 10);
        // Zero health restores the creature as dead; the quest id is what keeps the body from
        // being removed while that quest runs.
        body.Restore(new HealthState { currentHealth = 0, dependentQuestId = quest.QuestId });
        game.Step();
        Assert.False(body.IsDestroyed);
        Assert.True(body.Get<Animal>()!.IsDead);

        holder.CompleteQuest(quest);
        game.Step();   // the holder completes on the next frame
        // Restoring the same body again puts the question anew, now that the quest is completed.
        body.Restore(new HealthState { currentHealth = 0, dependentQuestId = quest.QuestId });
        var plain = Dog("Plain", 10);
        // A dead body that names no quest has nothing to keep it and goes as well.
        plain.Restore(new HealthState { currentHealth = 0 });
        game.Step();
        Assert.True(body.IsDestroyed);
        Assert.True(plain.IsDestroyed);
    }
}
