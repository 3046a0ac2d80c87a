/*
 * Checks how the characters of a location are saved as a roster and rebuilt from it. Most tests
 * load the location, change its bandits, save or plant a roster under Key, and then call Enter,
 * whose final load stage replaces the scene's own bandits with the saved ones. Others skip the
 * roster and hand a saved state straight to a character's savers, to see what one bad entry costs
 * its neighbours. Removals need a frame to take effect, so a Step follows them before anything is
 * counted or saved.
 */
using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// The scene roster on the first location and its bandits: two by the container, two more in its yard.
public class RosterTests
{
    const string Key = NPCSaveHandler.KeyPrefix + "TestLevel1";
    const string BanditPath = "assets/Resources/AI/Characters/Bandit.object";

    /// <summary>
    /// Goes by the template path and not by name, so copies spawned from a bandit count too. Those
    /// already destroyed are left out.
    /// </summary>
    static List<NPCSaver> Bandits() => EngineObject.FindAll<NPCSaver>().Where(s => !s.IsDestroyed && s.prefabPath == BanditPath).ToList();

    /// What a scene entered from a save goes through: the load's final stage, then the AI start.
    static void Enter(TestGame game)
    {
        // The final stage applies the roster and so comes before the AI start; two frames then let
        // the new characters settle before a test looks at them.
        EventManager.Instance.LoadFinalStage();
        EventManager.Instance.StartAI();
        game.Step(2);
    }

    /// The location with only its first two bandits: no yard bandits, no settlers for them to fight.
    internal static TestGame TwoBandits()
    {
        var game = TestGame.Load("TestLevel1");
        game.Find("Settlement").SetActive(false);
        EngineObject.Destroy(game.Find("ContainerYard/BanditSkirmish"));
        EngineObject.Destroy(game.Find("ContainerYard/BanditBerserker"));
        // The two yard bandits are gone only after a frame; without it a caller could still count
        // four.
        game.Step();
        return game;
    }

    /// <summary>
    /// Reads the store, not the scene, so it has a result only after a save or an AddSave under
    /// Key.
    /// </summary>
    static NPCLevelSaveInfo Saved() => PlayerSaveManager.LoadSave<NPCLevelSaveInfo>(Key)!;

    static List<NPCSaveInfo> SavedBandits() => Saved().infos.Where(i => i.prefabPath == BanditPath).ToList();

    [Fact]
    public void A_scene_never_saved_keeps_its_own_bandits()
    {
        using var game = TestGame.Load("TestLevel1");
        Enter(game);
        // With no roster under Key there is nothing to replace the scene's bandits with, so all
        // four stay.
        Assert.Equal(4, Bandits().Count);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_scene_saved_without_bandits_comes_back_without_them()
    {
        using var game = TestGame.Load("TestLevel1");
        foreach (var b in Bandits()) EngineObject.Destroy(b.Object);
        game.Step();
        game.SaveAndReload();
        // The roster exists but holds no bandits, which differs from no roster at all: here Enter
        // removes the scene's four.
        Assert.Empty(SavedBandits());
        Assert.Equal(4, Bandits().Count);   // the scene's own, until the load ends
        Enter(game);
        Assert.Empty(Bandits());
    }

    [Fact]
    public void Inactive_and_template_copies_are_not_saved_and_a_kept_saver_goes_under_the_active_scene()
    {
        using var game = TwoBandits();
        game.Find("AI/BanditEast").SetActive(false);
        var template = EngineObject.Spawn(game.Find("AI/BanditWest"));
        // The copy is active and has the bandit's template path; this component alone marks it as
        // one to leave out.
        template.Add<SpawnerTemplate>();
        var kept = EngineObject.Spawn(game.Find("AI/BanditWest"), new Vector3(40, 0, 40), Quaternion.Identity);
        EngineObject.KeepAcrossLoads(kept);
        game.Step();
        Assert.NotSame(game.Scene, kept.Scene);
        EventManager.Instance.SaveGame();
        var paths = SavedBandits().Select(i => (i.prefabPath, i.position)).ToList();
        // Four candidates stand here: the west bandit, the inactive east one, the template copy
        // and the kept copy. Only the first and the last are saved.
        Assert.Equal(2, paths.Count);
        Assert.All(paths, p => Assert.Equal(BanditPath, p.prefabPath));
        // The agents stand on the navigation mesh, a few millimetres off the floor.
        Assert.Contains(paths, p => Vector3.Distance(p.position, new Vector3(40, 0, 40)) < 0.02f);
        // Compared exactly, since no frame runs between the save and this line in which the bandit
        // could move.
        Assert.Contains(paths, p => p.position == game.Find("AI/BanditWest").Transform.Position);
        // It would outlive this scene and turn up in later tests, so the test removes it itself.
        EngineObject.Destroy(kept);
    }

    [Fact]
    public void A_saved_bandit_comes_back_from_its_template_with_its_pose_health_and_team()
    {
        using var game = TwoBandits();
        var west = game.Find("AI/BanditWest");
        // Health, relation and position are all moved away from what the scene gives, so a bandit
        // merely left in place could not pass for a restored one.
        west.Get<HealthScript>()!.health = 40;
        west.Get<TargetScript>()!.SetPersonalRelation(1, TargetScript.RelationInfo.Relation.Enemy);
        west.Transform.Position = new Vector3(13, 0, -3);
        EngineObject.Destroy(game.Find("AI/BanditEast"));
        game.Step();
        // Taken after the step and just before the save, so that the body's pose is checked as
        // well as the root's position.
        var headAt = west.Body().Find("Hips/Spine/Chest/Head")!.Position;
        game.SaveAndReload();
        Enter(game);

        var back = Assert.Single(Bandits());
        // The scene's bandit sits under "AI"; one without a parent was built from the template.
        Assert.Null(back.Object.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(13, 0, -3), back.Transform.Position) < 0.02f);
        Assert.True(Vector3.Distance(headAt, back.Object.Body().Find("Hips/Spine/Chest/Head")!.Position) < 0.02f);
        Assert.Equal(40, back.Get<HealthScript>()!.health);
        Assert.True(back.Get<TargetScript>()!.IsPersonalEnemy(1));
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void Saved_entries_with_a_refused_type_or_template_path_are_skipped_with_one_error_each()
    {
        using var game = TwoBandits();
        var level = new NPCLevelSaveInfo();
        // One good entry and three to be skipped: a state whose type is swapped in the file below,
        // a path that climbs out of the resources, and a path with no template behind it.
        level.infos.Add(new NPCSaveInfo { prefabPath = BanditPath, position = new Vector3(18, 0, 2) });
        level.infos.Add(new NPCSaveInfo { prefabPath = BanditPath, states = { new NPCState("Health", new HealthScript.HealthState { health = 5 }) } });
        level.infos.Add(new NPCSaveInfo { prefabPath = "assets/Resources/../../../etc/passwd.object" });
        level.infos.Add(new NPCSaveInfo { prefabPath = "assets/Resources/Props/Missing.object" });
        PlayerSaveManager.AddSave(Key, level);
        Assert.True(PlayerSaveManager.WriteSave());
        // The file names a type the store does not allow in the second entry.
        var file = PlayerSaveManager.SavePath + DataPrefs.JsonSuffix;
        var text = System.IO.File.ReadAllText(file);
        // Replace does nothing when the text is absent, so this makes sure the type name is really
        // there to be swapped.
        Assert.Contains("HealthScript+HealthState", text);
        System.IO.File.WriteAllText(file, text.Replace("Fallow.Game.Drelmak.HealthScript+HealthState, Fallow.Game", "System.IO.FileInfo, System.IO.FileSystem"));
        // Drops the roster held in memory, so that Enter works from the edited file.
        PlayerSaveManager.Reload();
        Enter(game);

        // The scene's two bandits are gone and only the good entry made a new one; the position
        // tells which.
        var made = Assert.Single(Bandits());
        Assert.True(Vector3.Distance(new Vector3(18, 0, 2), made.Transform.Position) < 0.02f);
        var errors = TestGame.Errors();
        Assert.Single(errors, e => e.Contains("A saved roster entry is skipped") && e.Contains(BanditPath));
        Assert.Single(errors, e => e == "There are no prefab at path assets/Resources/../../../etc/passwd.object");
        Assert.Single(errors, e => e == "There are no prefab at path assets/Resources/Props/Missing.object");
    }

    /// <summary>
    /// Remembers the state it is given. It comes last in the restored list, so a value here proves
    /// the restore got past the failures before it.
    /// </summary>
    public class StateRecorder : Behaviour, INPCStateSaver
    {
        public object? restored;
        string INPCStateSaver.Tag => "Recorder";
        public object? SaveInfo => "kept";
        public void Restore(object? state) => restored = state;
    }

    /// <summary>
    /// Fails on each restore, standing for a part that cannot take its saved state.
    /// </summary>
    public class BrokenPart : Behaviour, INPCStateSaver
    {
        string INPCStateSaver.Tag => "Broken";
        public object? SaveInfo => null;
        public void Restore(object? state) => throw new InvalidOperationException("a part that fails");
    }

    // A body box's saved id beyond 32 bits threw out of the roster's restore, and the parts and characters after
    // it were not restored.
    [Fact]
    public void A_part_whose_saved_state_fails_costs_that_part_alone()
    {
        using var game = TwoBandits();
        var body = new SceneObject("Body", game.Scene);
        var saver = body.Add<NPCSaver>();
        var box = body.Add<Box>();
        body.Add<BrokenPart>();
        var recorder = body.Add<StateRecorder>();
        game.Step();
        // The order of the states is the point: the box's bad id, then the throwing part, then the
        // recorder. The id 99999999999 is beyond the 32-bit maximum of 2147483647.
        saver.Restore(new NPCSaveInfo
        {
            prefabPath = BanditPath,
            states =
            {
                new NPCState(Box.StateTag, new Box.BoxSaveInfo { key = "{\"key\":\"Body 9\",\"id\":99999999999}" }),
                new NPCState("Broken", 1L),
                new NPCState("Recorder", "restored"),
            },
        });
        // The box still takes its key; only the number is refused.
        Assert.Equal("Body 9", box.id!.Key);
        Assert.Equal("restored", recorder.restored);
        var errors = TestGame.Errors();
        Assert.Equal(2, errors.Length);
        Assert.Contains("is out of range (99999999999)", errors[0]);
        Assert.Contains("The saved state \"Broken\" of Body could not be restored", errors[1]);
    }

    [Fact]
    public void A_fixed_character_state_naming_no_provider_of_the_game_is_skipped_and_the_others_are_restored()
    {
        using var game = TestGame.Load("TestLevel1");
        var warden = game.Find("WardenErrand/Warden");
        // Added so that the second saved state has a provider on this character to go to.
        var health = warden.Add<HealthScript>();
        game.Step();
        var holder = new NPCStateSaver.StateHolder();
        // States are matched to providers by full type name. The unknown one stands first, so the
        // health restored after it shows that the loop went on.
        holder.states.Add(new NPCStateSaver.State("System.IO.File", "{}"));
        holder.states.Add(new NPCStateSaver.State(typeof(HealthScript).FullName!, "{\"health\": 33, \"isAllowedToBeKilled\": true}"));
        PlayerSaveManager.AddSave(NPCStateSaver.Prefix + "Warden", holder);
        warden.Get<NPCStateSaver>()!.LoadState();
        game.Step();
        Assert.Equal(33, health.health);
        Assert.True(health.isAllowedToBeKilled);
        Assert.Single(TestGame.Errors(), e => e.Contains("no state provider is named System.IO.File"));
    }

    [Fact]
    public void A_character_saved_just_off_the_mesh_by_an_edge_comes_back_on_it_pushed_in_by_half_its_radius()
    {
        using var game = TestGame.Load("TestLevel1");
        var filter = new NavQueryFilter(AgentTypes.Human, NavMesh.AllAreas);
        // An edge of the walkable ground by the warehouse.
        Assert.True(NavMesh.SamplePosition(new Vector3(14, 0, 2.5f), out var onMesh, 2, filter));
        Assert.True(NavMesh.FindClosestEdge(onMesh.Position, out var edge, filter));
        // The normal points into the walkable ground, so going against it puts the saved place 0.3
        // m off the mesh.
        var saved = edge.Position - edge.Normal * 0.3f;

        var o = new SceneObject("Walker", game.Scene);
        var agent = o.Add<NavAgent>();
        agent.agentTypeId = AgentTypes.Human;
        game.Step();
        new NPCPositionSaver.PositionState { position = saved }.Restore(o, null);
        var at = o.Transform.Position;
        float radius = agent.Radius;
        // The distance from the edge, measured inwards: with a radius of 0.4, for example, it must
        // lie between 0.18 and 0.22. A negative value would mean the character is still outside.
        Assert.InRange(Vector3.Dot(at - edge.Position, edge.Normal), radius * 0.5f - 0.02f, radius * 0.5f + 0.02f);
        Assert.True(NavMesh.SamplePosition(at, out _, 0.01f, filter), "the character stands off the mesh");
    }
}
