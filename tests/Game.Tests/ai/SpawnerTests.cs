/*
 * Checks single spawners, then a population system that drives two of them, by counting dogs in
 * the first location before and after. Spawner and Population build their objects inactive and
 * activate them once they are set up. A use does not spawn at once, so frames are stepped before
 * each count. Counts are taken relative to the dogs the scene already has. Where the chance
 * matters, CreatureDice.Fixed replaces the random draw and is cleared again afterwards, being
 * shared by all tests.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Population;

namespace Fallow.Game.Tests.ai;

/// Spawners and the population system on the first location, with its dogs.
public class SpawnerTests
{
    const string DogPath = "assets/Resources/AI/Creatures/Dog.object";

    /// <summary>
    /// Spawners keep hidden templates with the same path as their copies; the SpawnerTemplate check
    /// leaves these out.
    /// </summary>
    static List<NPCSaver> Dogs() => EngineObject.FindAll<NPCSaver>().Where(s => !s.IsDestroyed && s.prefabPath == DogPath && s.Get<SpawnerTemplate>() == null).ToList();

    /// <summary>
    /// Makes a spawner with a single set of the given number of dogs, so one successful use brings
    /// them all. The position is set after the parent, so it holds in the world and not relative to
    /// the parent.
    /// </summary>
    static Spawner Spawner(Vector3 at, int dogs = 1, int maxCount = 5, Transform? parent = null)
    {
        var o = new SceneObject("Spawner");
        o.SetActive(false);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        var s = o.Add<Spawner>();
        s.maxCount = maxCount;
        var set = new SpawnerSet();
        var dog = Assets.Load<Template>("AI/Creatures/Dog")!;
        var variable = new DatabaseVaribleReference(Assets.Load<WorldMachineDatabase>("World machine databases/TestLevel1"), "dogsKilled");
        for (int i = 0; i < dogs; i++) set.objectsToSpawn.Add(new SpawnObject { objectToSpawn = dog, variable = variable });
        s.sets.Add(set);
        o.SetActive(true);
        return s;
    }

    /// <summary>
    /// About 5.7 m from the player.
    /// </summary>
    static Vector3 NearPlayer => Player.Instance!.Transform.Position + new Vector3(4, 0, 4);

    [Theory]
    // chance 1 always spawns; chance 0 only at a drawn 0
    [InlineData(1f, 0.999f, 1)]
    [InlineData(0f, 0.001f, 0)]
    [InlineData(0f, 0f, 1)]
    public void The_chance_gates_a_use(float chance, float draw, int spawned)
    {
        using var game = TestGame.Load("TestLevel1");
        CreatureDice.Fixed = () => draw;
        try
        {
            var s = Spawner(NearPlayer);
            s.spawnChance = chance;
            int before = Dogs().Count;
            s.Use(false);
            game.Step(2);
            Assert.Equal(spawned, Dogs().Count - before);
        }
        finally { CreatureDice.Fixed = null; }
    }

    [Fact]
    public void The_count_limit_counts_the_last_batch_and_copies_are_plain_saved_dogs()
    {
        using var game = TestGame.Load("TestLevel1");
        int before = Dogs().Count;
        // The limit is checked before a batch and not within it: none alive is below 2, so all
        // three dogs come.
        var s = Spawner(NearPlayer, dogs: 3, maxCount: 2);
        s.Use(false);
        s.Use(false);   // the same frame: ignored while the first waits
        game.Step(2);
        Assert.Equal(3, s.instances.Count);
        Assert.Equal(before + 3, Dogs().Count);
        Assert.All(s.instances, d =>
        {
            Assert.Null(d.Get<SpawnerTemplate>());
            Assert.True(d.ActiveInHierarchy);
            Assert.Equal("dogsKilled", d.Get<AnimalHealth>()!.VariableToBeSet!.Id);
        });

        // Three alive are not below the limit of 2, so this use brings nothing.
        s.Use(false);
        game.Step(2);
        Assert.Equal(before + 3, Dogs().Count);
        EngineObject.Destroy(s.instances[0]);
        EngineObject.Destroy(s.instances[1]);
        game.Step();
        s.Use(false);
        game.Step(2);
        // Two of three were destroyed, and the one left is below 2, so a whole batch came: 3 - 2 +
        // 3 = 4 above the start.
        Assert.Equal(before + 4, Dogs().Count);
        // Holds the last batch only; the survivor of the first still lives but is no longer
        // listed.
        Assert.Equal(3, s.instances.Count);

        // The roster saves the copies, not the hidden templates.
        game.Step(5);
        game.SaveAndReload();
        var saved = PlayerSaveManager.LoadSave<NPCLevelSaveInfo>(NPCSaveHandler.KeyPrefix + "TestLevel1")!;
        Assert.Equal(before + 4, saved.infos.Count(i => i.prefabPath == DogPath));
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_spawner_with_exactly_its_maximum_alive_spawns_no_more_and_one_fewer_lets_it_spawn()
    {
        using var game = TestGame.Load("TestLevel1");
        int before = Dogs().Count;
        var s = Spawner(NearPlayer, dogs: 2, maxCount: 2);
        s.Use(false);
        game.Step(2);
        Assert.Equal(2, s.instances.Count);
        s.Use(false);
        game.Step(2);
        // Two alive against a maximum of 2: the limit itself already stops the use.
        Assert.Equal(before + 2, Dogs().Count);
        EngineObject.Destroy(s.instances[0]);
        game.Step();
        s.Use(false);
        game.Step(2);
        // One left lets a full batch of two through: 1 + 2 = 3.
        Assert.Equal(before + 3, Dogs().Count);
    }

    /// <summary>
    /// Replaces the scene's population system with one that has two child spawners, 6 m and exactly
    /// 50 m from the player. They are parented before the system is activated, and it lists both.
    /// </summary>
    static PopulationSystem Population(TestGame game, out Spawner near, out Spawner far)
    {
        // The scene's own system makes way for one built here.
        EngineObject.Destroy(game.Find("Monsters/Population"));
        game.Step();
        var o = new SceneObject("Population");
        o.SetActive(false);
        var p = o.Add<PopulationSystem>();
        p.delay = 1;
        var player = Player.Instance!.Transform.Position;
        near = Spawner(player + new Vector3(6, 0, 0), parent: o.Transform);
        far = Spawner(player + new Vector3(0, 0, 50), parent: o.Transform);
        o.SetActive(true);
        game.Step(2);
        return p;
    }

    [Fact]
    public void The_population_spawns_near_the_player_only_below_its_maximum()
    {
        using var game = TestGame.Load("TestLevel1");
        var p = Population(game, out var near, out var far);
        Assert.Equal(2, p.spawners.Count);
        // With a delay of 1 second, 1.5 seconds leave room for one round, hence a single dog.
        game.Run(1.5);
        Assert.Single(p.handlers);
        Assert.Single(near.instances);
        Assert.Empty(far.instances);   // exactly 50 m: far
        Assert.True(p.handlers[0].IsUnderPopulationSystemControl);

        // Ten registered: no spawning, however near.
        for (int i = 0; i < 9; i++) p.Register(new SceneObject("Extra").Add<PopulationNPCHandler>());
        // Raised so that the spawner's own limit cannot be what stops it; with 1 + 9 = 10
        // handlers, only the population's maximum can.
        near.maxCount = 100;
        game.Run(3);
        Assert.Equal(10, p.handlers.Count);
        Assert.Single(near.instances);

        // A disabled spawner below it stays listed but unused.
        near.Object.SetActive(false);
        // Nine are left, so the maximum no longer blocks; the count stays at nine because the near
        // spawner is inactive and the other too far.
        EngineObject.Destroy(p.handlers[5].Object);
        game.Run(3);
        Assert.Equal(2, p.spawners.Count);
        Assert.Equal(9, p.handlers.Count);
    }

    [Fact]
    public void Far_characters_are_removed_half_a_second_apart_a_disabled_one_stays_and_the_flag_survives_a_load()
    {
        using var game = TestGame.Load("TestLevel1");
        var p = Population(game, out var near, out _);
        // Keeps new dogs from joining the four characters placed by hand.
        near.Object.SetActive(false);
        var player = Player.Instance!.Transform.Position;
        PopulationNPCHandler Handler(Vector3 at)
        {
            var h = new SceneObject("Far").Add<PopulationNPCHandler>();
            h.Transform.Position = at;
            h.MarkAsUnderPopulationControl();
            return h;
        }
        var a = Handler(player + new Vector3(0, 0, 60));
        var b = Handler(player + new Vector3(0, 0, -60));
        var idle = Handler(player + new Vector3(60, 0, 0));
        // As far away as the two that are removed, so being disabled is the only thing that saves
        // it.
        idle.Enabled = false;
        var close = Handler(player + new Vector3(5, 0, 0));
        Assert.Equal(4, p.handlers.Count);
        // Either may go first. A destroyed object compares equal to null, which is how its removal
        // is seen here.
        Assert.True(game.RunUntil(() => a == null || b == null, 3));
        game.Step(3);
        Assert.False(a == null && b == null);   // the second waits half a second
        // Together with the three frames above this passes the half second, so the second one must
        // be gone too.
        game.Run(0.6);
        Assert.True(a == null && b == null);
        Assert.False(idle == null);
        Assert.False(close == null);

        // The flag is saved with a spawned dog and registers it again after a load.
        near.Object.SetActive(true);
        // Called with true, unlike the uses in the tests above; the dog must come back from the
        // save marked as under the population's control.
        near.Use(true);
        game.Step(5);
        Assert.Single(near.instances);
        game.SaveAndReload();
        RosterEnter(game);
        // Asked for anew, since the system built before the reload is not the one to look at now.
        var system = PopulationSystem.Instance!;
        Assert.Contains(system.handlers, h => h.Get<NPCSaver>() != null && h.IsUnderPopulationSystemControl);
    }

    static void RosterEnter(TestGame game)
    {
        // The saved dogs are put into the scene by the final load stage, so without these calls
        // the reloaded scene would show only its own characters.
        EventManager.Instance.LoadFinalStage();
        EventManager.Instance.StartAI();
        game.Step(2);
    }
}
