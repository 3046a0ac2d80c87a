/*
 * Calls OnEnter(null) on world-changing steps directly, with no state machine around them, and
 * checks what is left in the scene, the save data and the log. Each test first opens a stage,
 * store or level that is disposed at its end, builds the objects the step looks up by tag or key,
 * then enters the step. The log, EventManager.Instance and PlayerSaveManager are shared and
 * static, so some tests clear the log after their set-up. Errors are mostly compared as whole
 * lists, so an unexpected extra line fails a test too.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Navigation;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.QuestSystem;
using Fallow.Game.Tests.ai.creatures;
using Fallow.Game.Tests.inventory;
using Fallow.Game.Tests.services;
using Tag = Fallow.Game.QuestSystem.Tag;
using Fallow.Game.WorldMachine;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

/// The steps that change the world outside the characters' minds: spawned creatures, a trader's markup, the
/// player's inventory and switched objects.
public class WorldStepTests
{
    static string[] Errors() => WorldMachineHost.Errors();

    /// <summary>
    /// Switches the object off while its position and tag are filled in, so whatever reacts to its
    /// activation already finds both set.
    /// </summary>
    static EngineSceneObject TaggedPlace(string tag, Vector3 at)
    {
        var o = new EngineSceneObject("Place " + tag);
        o.SetActive(false);
        o.Transform.Position = at;
        o.Add<Tag>().objectTag = tag;
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void Creatures_spawn_on_the_mesh_about_the_tagged_place_and_a_failed_sample_skips_only_its_own()
    {
        using var stage = new CreatureStage().Ground();
        var dog = Assets.Load<Template>("AI/Creatures/Dog")!;
        Template stray, pup;
        // The temporary files are needed only while the two templates load; the spawning below
        // works from the loaded templates after the folder object is disposed.
        using (var temp = new TempAssets())
        {
            // a creature of no walkable area never samples; one without health and saver is placed all the same
            stray = Assets.Load<Template>(temp.Write("Stray", ".object",
                """{ "name": "Stray", "components": [ { "type": "NavAgent", "values": { "agentTypeId": 2, "areaMask": 0 } } ] }"""))!;
            // Pup can be placed on the mesh but has no health component, and its Box sits on an
            // inactive child, so it tests the key without the health variable.
            pup = Assets.Load<Template>(temp.Write("Pup", ".object",
                """{ "name": "Pup", "components": [ { "type": "NavAgent", "values": { "agentTypeId": 2 } } ], "children": [ { "name": "Loot", "active": false, "components": [ { "type": "Box" } ] } ] }"""))!;
        }
        var place = TaggedPlace("Nest", new Vector3(10, 0, -5));
        stage.Step();
        // Drops the lines logged during set-up, because the error list is compared exactly at the
        // end.
        Log.Clear();
        // A fixed seed keeps the spawn positions the same from run to run.
        CreateMonsters.Seed(7);
        var database = new WorldMachineDatabase();
        var quest = StateMachine.CreateStateMachine<QuestStateMachine>("Pests");
        var key = new IDKeyPair("Nest loot", 3);
        // Six entries: three dogs and the pup are placed, the null is passed over without an error
        // line, and the stray fails. The dogs after the null and after the stray show that the
        // loop goes on past both.
        new CreateMonsters
        {
            tag = "Nest",
            monsters = { dog, null, stray, dog, pup, dog },
            variableToSetToHealth = new DatabaseVaribleReference(database, "killed"),
            dependentQuest = quest,
            key = new KeyReference { pair = key },
        }.OnEnter(null);
        stage.Step(2);

        var dogs = EngineObject.FindAll<AnimalHealth>().Where(h => h.Object.Name.StartsWith("Dog")).ToList();
        Assert.Equal(3, dogs.Count);
        foreach (var h in dogs)
        {
            var at = h.Object.Transform.Position;
            // Only X and Z are compared, since the height comes from the mesh; each dog must lie
            // within about one metre of (10, -5).
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(10, -5)) < 1.05f, $"a creature spawned at {at}");
            var agent = h.Object.GetInChildren<NavAgent>(true)!;
            // An agent whose destination were still elsewhere, such as the template's position,
            // would walk away from its spawn point.
            Assert.True(Vector3.Distance(agent.Destination, at) < 0.05f, "the creature is not at its destination");
            Assert.Equal("killed", h.VariableToBeSet!.id);
            Assert.Same(database, h.VariableToBeSet.database);
        }
        Assert.Equal(3, dogs.Select(h => h.VariableToBeSet).Distinct().Count());   // each its own copy
        // The search has to include inactive objects, because Loot is switched off in the
        // template.
        var box = EngineObject.FindAll<Box>(true).Single(b => b.Object.Transform.Parent != null && b.Object.Transform.Parent!.Object.Name.StartsWith("Pup"));
        Assert.Same(key, box.Id);
        // One line for the stray alone; the null entry and the pup add no error.
        Assert.Equal(new[] { "Unable to sample position to create monster" }, Errors());
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "The creature Pup lacks creature health and a saver");
    }

    [Theory]
    [InlineData("")]
    [InlineData("Nowhere")]
    public void Creatures_without_a_tagged_place_are_not_spawned(string tag)
    {
        // A place tagged "Nest" does exist here, so the step must fail because the tag doesn't
        // match, not because the scene has no tagged places.
        using var stage = new CreatureStage().Ground();
        TaggedPlace("Nest", Vector3.Zero);
        stage.Step();
        Log.Clear();
        new CreateMonsters { tag = tag, monsters = { Assets.Load<Template>("AI/Creatures/Dog") } }.OnEnter(null);
        stage.Step();
        Assert.Empty(EngineObject.FindAll<AnimalHealth>());
        Assert.Equal(new[] { "No position to create found" }, Errors());
    }

    // ---- markup

    sealed class Store : IDisposable
    {
        public readonly TestData Data = new();
        /// <summary>
        /// Field initializers run in order, so the host is created after the data; Dispose takes
        /// them down in reverse.
        /// </summary>
        public readonly WorldMachineHost Host = new();
        public void Dispose() { Host.Dispose(); Data.Dispose(); }
    }

    /// <summary>
    /// The saver's key is set before activation; the same id then forms the save entry's name, as
    /// "Smith" gives "Smith markup".
    /// </summary>
    static NPC Trader(string id)
    {
        var o = new EngineSceneObject(id);
        o.SetActive(false);
        o.Add<NPCStateSaver>().key = id;
        var npc = o.Add<NPC>();
        o.SetActive(true);
        return npc;
    }

    static SetMarkup Markup(string? id, float value) => new()
    {
        charactedId = id is null ? null : new StringVariable { Value = id },
        markup = new FloatVariable { FloatValue = value },
    };

    /// <summary>
    /// Reads the log anew at each enumeration, so a later call also sees lines written since an
    /// earlier one.
    /// </summary>
    static IEnumerable<string> Saved() => Log.Lines.Where(l => l.Text.StartsWith("Markup change saved")).Select(l => l.Text);

    [Fact]
    public void A_loaded_trader_takes_the_markup_at_once_and_an_absent_one_gets_it_through_the_next_save_only()
    {
        using var store = new Store();
        var trader = Trader("Trader");
        store.Host.Step();
        Markup("Trader", 0.9f).OnEnter(null);
        // No frame is stepped in between: a trader in the scene is changed within OnEnter itself.
        Assert.Equal(0.9f, trader.Markup);
        EventManager.Instance.SaveGame();
        // The loaded trader leaves nothing pending, so this save logs no markup line.
        Assert.Empty(Saved());

        Markup("Smith", 0.75f).OnEnter(null);
        // For an absent trader the step writes nothing by itself; the value waits for the save
        // event.
        Assert.False(PlayerSaveManager.HasKey("Smith markup"));
        EventManager.Instance.SaveGame();
        Assert.Equal(0.75f, PlayerSaveManager.LoadSave<float>("Smith markup"));
        Assert.Equal(new[] { "Markup change saved for Smith. New markup is 0.75" }, Saved());
        // With the entry removed by hand, a second save would bring it back if the change were
        // still pending.
        PlayerSaveManager.RemoveSave("Smith markup");
        EventManager.Instance.SaveGame();
        Assert.False(PlayerSaveManager.HasKey("Smith markup"));   // once, by the first save

        // the trader reads it back when its scene loads
        PlayerSaveManager.AddSave("Smith markup", 0.75f);
        var smith = Trader("Smith");
        smith.Load();
        Assert.Equal(0.75f, smith.Markup);
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData("reload")]
    [InlineData("exit")]
    [InlineData("new game")]
    public void A_pending_markup_is_dropped_by_a_reload_an_exit_or_a_new_game_before_any_save(string what)
    {
        using var store = new Store();
        Trader("Trader");
        store.Host.Step();
        Markup("Smith", 0.5f).OnEnter(null);
        switch (what)
        {
            case "reload": EventManager.Instance.RestartGame(); break;
            case "exit": EventManager.Instance.SendOnGameExit(); break;
            // Stands for the "new game" case: clearing the save data must also drop the pending
            // change.
            default: PlayerSaveManager.ClearData(); break;
        }
        // This save would write the markup if it were still waiting, so both the missing key and
        // the missing log line show that it was dropped.
        EventManager.Instance.SaveGame();
        Assert.False(PlayerSaveManager.HasKey("Smith markup"));
        Assert.Empty(Saved());
    }

    [Fact]
    public void Markup_without_a_value_or_a_character_gives_its_line()
    {
        using var store = new Store();
        new SetMarkup { charactedId = new StringVariable { Value = "Trader" } }.OnEnter(null);
        new SetMarkup { markup = new FloatVariable { FloatValue = 1 } }.OnEnter(null);
        // The lines come in call order: the first step has a character but no markup, the second a
        // markup but no character.
        Assert.Equal(new[] { "Markup can't be null", "Can't get NPC component of Null" }, Errors());
    }

    // ---- objects

    [Fact]
    public void Objects_are_switched_directly_or_through_their_saved_state()
    {
        using var store = new Store();
        var gate = new EngineSceneObject("Gate");
        gate.Add<EnablableObject>().key = "Gate";
        store.Host.Step();
        new SetObjectState { key = "Gate", state = false }.OnEnter(null);
        Assert.False(gate.ActiveSelf);
        // The state is left out here, and the gate comes back on, so a step without one activates
        // its object.
        new SetObjectState { key = "Gate" }.OnEnter(null);
        Assert.True(gate.ActiveSelf);
        new SetObjectState { key = "Far gate", state = false }.OnEnter(null);
        // No object carries this key, so the state goes into the save data at once, unlike a
        // markup, which waits for the next save.
        Assert.True(PlayerSaveManager.HasKey(EnablableObject.ObjectStateKey + "Far gate"));
        new SetObjectActive { target = new SceneObjectReference("nothing") }.OnEnter(null);
        // The reference resolves to nothing and no key is given, which makes the only error; the
        // three keyed steps before it logged none.
        Assert.Equal(new[] { "Not set state or game object to activate/deactivate" }, Errors());
    }
}

/// The inventory replacement on the first location, against the player's real inventory and catalogue.
public class ReplaceInventoryTests
{
    /// <summary>
    /// Compares by English text, so the tests can name items independently of the language in use.
    /// </summary>
    static string Name(BaseItem item) => Fallow.Game.Localization.LocalizationManager.GetLocalized(item.Name, Language.English);

    [Fact]
    public void A_bad_entry_is_reported_and_skipped_and_everything_else_carried_goes()
    {
        using var game = InventoryLevel.Open();
        var inventory = Inventory.Instance!;
        var helmet = inventory.GetIcons(false).First(i => Name(i.Item!) == "Helmet");
        helmet.Item!.wearState = WearState.Player;   // worn (the equipment panel is not on this location)
        Assert.Contains(inventory.Items!, i => i!.IsWeared);
        var catalogue = Inventory.AllItems;
        var bandage = catalogue.First(i => Name(i) == "Bandage");
        var water = catalogue.First(i => Name(i) == "Water bottle");
        // Copied into a list before the replacement, because these items are no longer in the
        // inventory when they are checked below.
        var worn = inventory.Items!.Where(i => i!.IsWeared).ToList();
        Log.Clear();
        // The second entry asks for 97 more than the catalogue item's count, so nothing matches
        // it; its error names only the path. The entries before and after it are still added.
        new ReplaceInventory
        {
            items =
            {
                new() { reference = new ItemReference { PrefabName = bandage.PickUpPath }, count = bandage.Count },
                new() { reference = new ItemReference { PrefabName = bandage.PickUpPath }, count = bandage.Count + 97 },
                new() { reference = new ItemReference { PrefabName = water.PickUpPath }, count = water.Count },
            },
        }.OnEnter(null);
        game.Step();
        Assert.Equal(new[] { "Bandage", "Water bottle" }, inventory.Items!.Select(i => Name(i!)));
        Assert.Equal(2, inventory.GetIcons(false).Count);
        // Replaced items must also be taken off; otherwise an item no longer carried would still
        // count as worn.
        Assert.All(worn, i => Assert.False(i!.IsWeared));
        Assert.Equal(new[] { "No item with name " + bandage.PickUpPath + " was found" }, TestGame.Errors());
    }
}
