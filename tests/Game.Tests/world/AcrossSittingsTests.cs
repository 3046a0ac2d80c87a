using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.QuestSystem;

namespace Fallow.Game.Tests.world;

/// The roads a player takes across sittings: save, quit, start the game again, continue, travel, die and play
/// on. Each runs through the input layer over one data folder, with a new engine for every sitting.
public class AcrossSittingsTests
{
    static FPPlayerDamageHandler Health() => Player.Instance!.Get<FPPlayerDamageHandler>()!;
    static string[] Carried() => Inventory.AllItems.Select(i => i.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    static string[] Quests()
    {
        var holder = PlayerQuestsHolder.Instance!;
        return Enumerable.Range(0, holder.ActiveQuestsCount).Select(i => holder.GetActiveQuest(i).Quest.QuestId ?? "").ToArray();
    }

    [Fact]
    public void A_new_game_walked_and_saved_in_slot_1_continues_in_the_next_sitting_where_and_as_it_was_saved()
    {
        using var sittings = new Sittings();
        Vector3 saved;
        Vector2 facing;
        float health;
        string[] items, quests;
        {
            var game = sittings.Start();
            Sittings.NewGame(game);
            Health().Damage(30);
            var from = game.Player.Position;
            game.Hold(Key.W);
            Assert.True(game.RunUntil(() => Vector3.Distance(from, game.Player.Position) >= 5, 5), "the player did not walk");
            var arrived = game.Player.Camera.Angle;
            game.Release(Key.W).MoveMouse(120, -40).Step(30);
            saved = game.Player.Position;
            facing = game.Player.Camera.Angle;
            Assert.True(Vector2.Distance(arrived, facing) > 5, "the mouse did not turn the view");
            health = Health().OnValue_Health;
            items = Carried();
            quests = Quests();
            Assert.NotEmpty(quests);   // the noticeboard on the way gave the water tower quest
            Sittings.SaveInSlot(game, 1);
        }

        var next = sittings.Start();
        Sittings.ClickMenu(next, "Continue");
        Assert.True(next.RunUntil(() => Sittings.InLevel("TestLevel1") && Player.Instance != null, 30), "continue never resumed TestLevel1");
        next.Step(3);
        Assert.True(Vector3.Distance(saved, next.Player.Position) < 0.3f, $"continued at {next.Player.Position}, saved at {saved}");
        Assert.True(Vector2.Distance(facing, next.Player.Camera.Angle) < 0.5f, $"facing {next.Player.Camera.Angle}, saved {facing}");
        Assert.Equal(health, Health().OnValue_Health, 2);
        Assert.Equal(items, Carried());
        Assert.Equal(quests, Quests());
    }

    // ---- road 2: the kept player is seen after a load and after a trip

    static readonly Vector3 WestOfTheYard = new(8, 0, -5);   // 12 m from the middle of the container yard
    static readonly Vector3 LevelPlace = new(-20, 0, -10);  // the test level's place on the global map

    /// The player stands somewhere for some seconds (sturdy enough to live through it, the settlers and the
    /// mutant out of the fight): answers the health lost.
    static float HealthLostStanding(TestGame game, Vector3 at, float yaw, double seconds)
    {
        foreach (var root in Scenes.Active.Roots)
            if (root.Name == "Settlement") root.SetActive(false);
        var health = Health();
        health.MaxHealth = 100000;
        health.OnValue_Health = 100000;
        game.Player.TeleportTo(at, yaw);
        game.Run(seconds);
        return 100000 - health.OnValue_Health;
    }

    /// Opens the options with Escape, types each line into their console with Enter, and closes them again.
    static void TypeInConsole(TestGame game, params string[] lines)
    {
        game.Press(Key.Escape).Step(2);
        var field = EngineObject.FindFirst<CheatManager>()!.Get<Fallow.Engine.UI.InputField>()!;
        foreach (var line in lines)
        {
            if (!field.IsFocused) game.Click(field.Object);
            InputFeed.Type(line);
            game.Step();
            game.Press(Key.KeypadEnter).Step(2);
        }
        game.Press(Key.Escape).Step(2);
    }

    static string Brains() => string.Join("; ", EngineObject.FindAll<Drelmak.BaseScript>().Select(b => $"{b.Object.Name} at {b.Transform.Position} engaging {b.engaging}"));

    static void Engaged(TestGame game, string when)
    {
        float lost = HealthLostStanding(game, WestOfTheYard, 90, 15);
        Assert.True(lost > 0, $"{when}: the bandits of the container yard left the player alone ({Brains()})");
        Assert.Contains(EngineObject.FindAll<Drelmak.BaseScript>(), b => b.engaging);
    }

    [Fact]
    public void The_bandits_and_the_ghoul_see_the_player_after_a_trip_to_the_map_and_after_a_slot_load_during_play()
    {
        using var draws = new ai.SeededDraws();
        using var sittings = new Sittings();
        var game = sittings.Start("TestLevel1");
        Assert.True(game.RunUntil(() => ItemDatabase.Instance != null && ItemDatabase.Instance.Ready, 3));
        game.Step(2);
        Sittings.SaveInSlot(game, 1);

        // Out along the road to the map, and back down to the test level's place.
        ToTheMap(game);
        DownToTheTestLevel(game);
        Engaged(game, "after the trip");

        // Slot 1, saved before the fight and the trip, loaded from the palmtop.
        Sittings.LoadSlot(game, 1);
        Engaged(game, "after the slot load");
        TypeInConsole(game, "coins.tweak.mopdyr 321", "dash.rate.tweak.mopdyr 2", "harmed.tweak.mopdyr 0.5");
        Assert.Equal(321, Player.Instance!.Money);
        Assert.Equal(2, game.Player.Motor.SpeedScaler);
        Assert.Equal(0.5f, Health().damageScaler);

        // The ghoul of the north-western field, 1.7 m away.
        var ghoul = EngineObject.FindAll<Drelmak.TargetScript>().First(t => t.Object.Name.StartsWith("Ghoul", StringComparison.Ordinal));
        Assert.True(HealthLostStanding(game, ghoul.Transform.Position + new Vector3(1.7f, 0, 0), 270, 6) > 0, "the ghoul left the player alone");
    }

    // ---- road 3: continue where the saved place makes no player

    static Link.ModalWindow? Question => EngineObject.FindFirst<Link.ModalWindow>();
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// Answers a level's yes-or-no question (a road's end, an encounter's exit) with a click on yes and waits
    /// for the scene.
    static void Yes(TestGame game, string scene)
    {
        Assert.True(game.RunUntil(() => Question != null, 4), "no question on the way to " + scene + $"; the player at {Player.Instance?.Transform.Position}");
        game.Release(Key.W);
        game.Click(Question!.YesButton!.Object);
        Assert.True(game.RunUntil(() => Scenes.ActiveName == scene && Travel.Done(), 15), "never reached " + scene);
    }

    /// Along the first location's road to its end, and yes to the map.
    static void ToTheMap(TestGame game)
    {
        game.Player.TeleportTo(new Vector3(0, 0.05f, 38.4f));
        game.Hold(Key.W);
        Yes(game, "TestLevel_GlobalMap");
    }

    /// On the map: a click on the test level's place walks the avatar there, and Go takes the player down to the
    /// first location, which it reaches alive, at its entry from the map.
    static void DownToTheTestLevel(TestGame game)
    {
        Assert.NotNull(Player.Instance);
        GlobalMapCharacter.Dice = () => 1f;
        try
        {
            GlobalMapTests.ClickAt(game, LevelPlace);
            var dialogue = EngineObject.FindFirst<GlobalMapTransferDialogue>()!;
            Assert.True(game.RunUntil(() => dialogue.IsShown, 20), $"no question at the test level's place; the avatar at {GlobalMapCharacter.Instance!.Transform.Position}");
            game.Click(dialogue.goButton!.Object);
        }
        finally { GlobalMapCharacter.Dice = null; }
        Assert.True(game.RunUntil(() => Sittings.InLevel("TestLevel1"), 15), "Go never took the player to the test level");
        var arrival = EngineObject.FindAll<EntryPoint>().First(p => p.tag == "FromGlobalMap").Transform.Position;
        Assert.True(Flat(arrival, game.Player.Position) < 1f, $"the player at {game.Player.Position}, the entry at {arrival}");
        Assert.True(Player.Instance!.DamageHandler!.IsAlive);
    }

    [Fact]
    public void Quitting_on_the_map_or_in_an_encounter_continues_there_with_a_player_that_travels_on()
    {
        using var sittings = new Sittings();
        var game = sittings.Start();
        Sittings.NewGame(game);
        Health().Damage(25f);
        float health = Health().OnValue_Health;
        ToTheMap(game);

        // Quit on the map: the arrival there is the newest save, and the player made there reads its status.
        game = sittings.Start();
        Sittings.ClickMenu(game, "Continue");
        Assert.True(game.RunUntil(() => Sittings.InLevel("TestLevel_GlobalMap"), 30), "continue never reached the map");
        Assert.Equal(health, Health().OnValue_Health, 1);
        DownToTheTestLevel(game);

        // Back on the map, into the woods for an encounter; a save there (as a save terminal would make) goes to
        // slot 2.
        ToTheMap(game);
        var avatar = GlobalMapCharacter.Instance!;
        avatar.encounterChance = 0;
        GlobalMapCharacter.Dice = () => 1f;
        try
        {
            GlobalMapTests.ClickAt(game, new Vector3(12, 0, 6));
            Assert.True(game.RunUntil(() => Flat(avatar.Transform.Position, new Vector3(12, 0, 6)) < 0.5f, 10), "the avatar did not walk down the road");
            GlobalMapTests.ClickAt(game, new Vector3(30, 0, 30));
            Assert.True(game.RunUntil(() => avatar.Holders.Count == 2, 10), "the avatar never reached the inner woods");
            GlobalMapCharacter.Dice = null;
            avatar.encounterChance = 1;
            Assert.True(game.RunUntil(() => avatar.EncounterWindow != null, 5), "no encounter");
        }
        finally { GlobalMapCharacter.Dice = null; }
        game.Click(avatar.EncounterWindow!.Get<Link.ModalWindow>()!.YesButton!.Object);
        Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestEncounter1" && Travel.Done(), 15), "never reached the encounter");
        game.Step(5);
        var savedAt = game.Player.Position;
        ApplicationManager.Instance!.SaveGame(2);

        // Quit in the encounter; the next sitting loads slot 2 from the menu's slot window.
        game = sittings.Start();
        Sittings.LoadFromMenu(game, 2, "TestEncounter1");
        Assert.True(Flat(savedAt, game.Player.Position) < 0.3f, $"resumed at {game.Player.Position}, saved at {savedAt}");
        var exit = EngineObject.FindFirst<EncounterExit>()!;
        game.Player.TeleportTo(exit.Transform.Position + new Vector3(0, 0.05f, 0.4f));
        Yes(game, "TestLevel_GlobalMap");
        DownToTheTestLevel(game);
    }

    // ---- road 4: a death leads on

    static DeadScreen DeathScreen() => EngineObject.FindFirst<DeadScreen>()!;
    static SceneObject DeathButton(string name) => DeathScreen().Transform.Find("Box/" + name)!.Object;

    /// Dies through the health component: the death screen shows with its two buttons over no HUD, and
    /// neither a key nor a HUD button opens a window under it.
    static void Die(TestGame game)
    {
        Health().Damage(100000f);
        Assert.True(game.RunUntil(() => DeathScreen().isActive, 2), "no death screen");
        game.Step(2);
        Assert.True(Fallow.Engine.UI.CanvasGroup.Combined(DeathButton("Resume")).Alpha > 0.99f);
        Assert.True(Fallow.Engine.UI.CanvasGroup.Combined(DeathButton("Menu")).Alpha > 0.99f);
        var ui = UIManager.Instance!;
        Assert.False(ui.IsVisible, "the HUD shows over the death screen");
        foreach (var key in new[] { Key.Escape, Key.I, Key.Tab, Key.B })
        {
            game.Press(key).Step(3);
            Assert.False(ui.options!.isActive, key + " opened the options under the death screen");
            Assert.False(Inventory.Instance!.isActive, key + " opened the inventory under the death screen");
            Assert.Null(Palmtop.Current);
            Assert.False(game.Player.Bus.Binoculars.Active, key + " raised the binoculars");
        }
        game.Click(Scenes.Active.Roots.First(o => o.Name == "LevelServices").Transform.Find("HUD/InventoryButton")!.Object);
        Assert.False(Inventory.Instance!.isActive, "the HUD's hidden inventory button opened the inventory");
        Assert.True(DeathScreen().isActive);
    }

    static void AliveAndPlaying(TestGame game)
    {
        Assert.True(Player.Instance!.DamageHandler!.IsAlive);
        Assert.False(game.Player.Bus.Dead.Active);
        Assert.False(DeathScreen().isActive);
        Assert.True(UIManager.Instance!.IsVisible);
        Assert.False(EventManager.Instance.IsInputFreezed);
    }

    [Fact]
    public void Dying_shows_the_death_screen_alone_whose_resume_brings_the_player_back_alive_at_the_last_save_and_whose_menu_button_leaves()
    {
        using var sittings = new Sittings();
        var game = sittings.Start();
        Sittings.NewGame(game);
        game.Hold(Key.W).Run(1).Release(Key.W).Step(30);
        var saved = game.Player.Position;
        // a stray shot may have hit the player while the level loaded: the save keeps what health there was
        float health = Health().OnValue_Health;
        Sittings.SaveInSlot(game, 1);
        game.Hold(Key.D).Run(1.5).Release(Key.D).Step(10);
        Assert.True(Vector3.Distance(saved, game.Player.Position) > 2);

        Die(game);
        game.Click(DeathButton("Resume"));
        Assert.True(game.RunUntil(() => Travel.Done() && !DeathScreen().isActive, 15), "resume never reloaded the saved level");
        game.Step(3);
        AliveAndPlaying(game);
        Assert.True(Vector3.Distance(saved, game.Player.Position) < 0.3f, $"back at {game.Player.Position}, saved at {saved}");
        Assert.True(health > 0);
        Assert.Equal(health, Health().OnValue_Health, 1);

        Die(game);
        game.Click(DeathButton("Menu"));
        Assert.True(game.RunUntil(Sittings.InMenu, 10), "the menu button never reached the main menu");
        Assert.Null(Player.Instance);
    }

    [Fact]
    public void Dying_before_any_save_and_resuming_starts_the_level_anew()
    {
        using var sittings = new Sittings();
        var game = sittings.Start("TestLevel1");
        Assert.True(game.RunUntil(() => ItemDatabase.Instance != null && ItemDatabase.Instance.Ready, 3));
        var start = EngineObject.FindFirst<PlayerStartPoint>()!.Transform.Position;
        var level = Scenes.Active;
        game.Hold(Key.W).Run(2).Release(Key.W).Step(10);
        Assert.True(Vector3.Distance(start, game.Player.Position) > 3);

        Die(game);
        game.Click(DeathButton("Resume"));
        Assert.True(game.RunUntil(() => Travel.Done() && !DeathScreen().isActive, 15), "resume never started the level anew " + string.Join(" / ", Fallow.Engine.Platform.Log.Lines.TakeLast(15).Select(l => l.Text)) + " under " + Fallow.Engine.UI.Events.EventSystem.Current?.ObjectUnderPointer()?.Name);
        game.Step(3);
        AliveAndPlaying(game);
        Assert.NotSame(level, Scenes.Active);
        Assert.Equal("TestLevel1", Scenes.ActiveName);
        Assert.True(Flat(start, game.Player.Position) < 0.3f, $"the player at {game.Player.Position}, the start at {start}");
    }

    // ---- road 5: nothing of an abandoned game reaches the next, and a slot is one unit

    const string FarmOpenKey = "assets/Scenes/TestEncounter1.scene.jsonFarm";

    /// Leaves for the main menu from the options, with the mouse.
    static void ExitToMenu(TestGame game)
    {
        game.Press(Key.Escape).Step(2);
        game.Click(UIManager.Instance!.mainUI!.exitGame!.Object);
        Assert.True(game.RunUntil(Sittings.InMenu, 10), "never reached the main menu");
    }

    /// Up the first location's road past the farm notice to its end, and no to the question there.
    static void PastTheFarmNotice(TestGame game)
    {
        game.Player.TeleportTo(new Vector3(0, 0.05f, 36));
        game.Hold(Key.W);
        Assert.True(game.RunUntil(() => Question != null, 4), "no question at the road's end");
        game.Release(Key.W);
        game.Click(Question!.NoButton!.Object);
        game.Step(3);
    }

    static bool SavedInSlot(int slot, string key)
        => File.ReadAllText(PlayerSaveManager.GetSavePath(slot) + DataPrefs.JsonSuffix).Contains(key, StringComparison.Ordinal);

    [Fact]
    public void The_farm_notice_read_in_a_game_left_unsaved_opens_nothing_in_the_slot_loaded_next()
    {
        using var sittings = new Sittings();
        var game = sittings.Start();
        Sittings.NewGame(game);
        Sittings.SaveInSlot(game, 1);

        // The notice read, and out to the menu unsaved.
        PastTheFarmNotice(game);
        ExitToMenu(game);

        Sittings.LoadFromMenu(game, 1, "TestLevel1");
        Sittings.SaveInSlot(game, 2);
        Assert.False(PlayerSaveManager.HasKey(FarmOpenKey), "the notice read in the game left behind opened the farm");
        Assert.False(SavedInSlot(2, FarmOpenKey));

        // Read in this game, it opens the farm at the next save.
        PastTheFarmNotice(game);
        Sittings.SaveInSlot(game, 3);
        Assert.True(SavedInSlot(3, FarmOpenKey));
    }

    static string English(BaseItem item) => Localization.LocalizationManager.GetLocalized(item.Name, Language.English);

    /// How many pistols lie in the level and how many the player carries, once both have loaded.
    static (int Lying, int Carried) Pistols(TestGame game)
    {
        Assert.True(game.RunUntil(() => Inventory.Instance != null && Inventory.Instance.isLoaded && PickUpManager.Instance!.PickUpItems.Count > 0, 5), "the items never loaded");
        game.Step(2);
        var inventory = Inventory.Instance!;
        int carried = Enumerable.Range(0, inventory.IconsCount).Count(i => inventory.GetIcon(i).Item is { } item && English(item) == "Pistol");
        return (PickUpManager.Instance!.PickUpItems.Count(p => English(p.Item!) == "Pistol"), carried);
    }

    /// Walks up to the pistol on the shooting range's bench and takes it with F.
    static void TakeThePistol(TestGame game)
    {
        var pistol = PickUpManager.Instance!.PickUpItems.First(p => English(p.Item!) == "Pistol");
        game.Player.TeleportTo(new Vector3(6.5f, 0, pistol.Transform.Position.Z), yaw: 90);
        game.Player.Camera.SetRotation(new Vector2(25, 90));
        var name = Scenes.Active.Roots.First(o => o.Name == "LevelServices").Transform.Find("HUD/LookButton/Name")!.Object.Get<Fallow.Engine.UI.Label>()!;
        game.Hold(Key.W);
        Assert.True(game.RunUntil(() => name.Enabled && name.Text == "Pistol", 3), "the pistol never came into view");
        game.Release(Key.W);
        game.Press(Key.F).Step(3);
        Assert.Equal((0, 1), Pistols(game));
    }

    /// Slot 1 saved with the pistol on the bench; then the pistol taken and the player elsewhere. Answers where
    /// the player stood at the save.
    static Vector3 SavedThenTaken(TestGame game)
    {
        Assert.True(game.RunUntil(() => ItemDatabase.Instance != null && ItemDatabase.Instance.Ready, 3));
        game.Step(2);
        Sittings.SaveInSlot(game, 1);
        var saved = game.Player.Position;
        TakeThePistol(game);
        return saved;
    }

    /// The next sitting continues: the slot of the first save whole, its player where it was saved and the
    /// pistol on the bench, or the second whole, with the pistol carried.
    static void ContinuesWhole(Sittings sittings, Vector3 at, (int, int) pistols)
    {
        var game = sittings.Start();
        Sittings.ClickMenu(game, "Continue");
        Assert.True(game.RunUntil(() => Sittings.InLevel("TestLevel1") && Player.Instance != null, 30), "continue never resumed TestLevel1");
        game.Step(3);
        Assert.True(Vector3.Distance(at, game.Player.Position) < 0.3f, $"continued at {game.Player.Position}, expected {at}");
        Assert.Equal(pistols, Pistols(game));
    }

    [Fact]
    public void A_slot_write_broken_off_between_its_save_and_its_item_database_leaves_the_old_slot_whole()
    {
        using var sittings = new Sittings();
        var game = sittings.Start("TestLevel1");
        var saved = SavedThenTaken(game);
        // The slot's database can't be written (as on a full disk): its copy fails after the save file's.
        string database = ItemDatabase.GetDatabasePath(1);
        foreach (var blocked in new[] { database + ".tmp", database + SlotFiles.StagedSuffix + ".tmp" }) Directory.CreateDirectory(blocked);
        Sittings.SaveInSlot(game, 1);
        Assert.Equal("Error while saving game", UIManager.Instance!.ShownText);
        foreach (var blocked in new[] { database + ".tmp", database + SlotFiles.StagedSuffix + ".tmp" }) Directory.Delete(blocked);
        ContinuesWhole(sittings, saved, (1, 0));
    }

    sealed class Killed : Exception { }

    [Theory]
    [InlineData("save staged", false)]
    [InlineData("database staged", false)]
    [InlineData("committed", true)]
    [InlineData("digest recorded", true)]
    [InlineData("save in place", true)]
    [InlineData("database in place", true)]
    public void A_slot_write_killed_at_any_step_leaves_the_old_slot_or_the_new_one_whole(string step, bool isNew)
    {
        using var sittings = new Sittings();
        var game = sittings.Start("TestLevel1");
        var old = SavedThenTaken(game);
        var taken = game.Player.Position;
        SlotFiles.StepDone = done => { if (done == step) throw new Killed(); };
        try { Assert.Throws<Killed>(() => ApplicationManager.Instance!.SaveGame(1)); }
        finally { SlotFiles.StepDone = null; }
        ContinuesWhole(sittings, isNew ? taken : old, isNew ? (0, 1) : (1, 0));
    }

    [Fact]
    public void Continue_and_load_pass_over_a_slot_that_would_be_refused_and_say_so()
    {
        using var sittings = new Sittings();
        var game = sittings.Start("TestLevel1");
        var saved = SavedThenTaken(game);
        Sittings.SaveInSlot(game, 2);
        File.AppendAllText(PlayerSaveManager.GetSavePath(2) + DataPrefs.JsonSuffix, " ");   // slot 2 no longer matches its digest

        game = sittings.Start();
        Sittings.ClickMenu(game, "Continue");
        Assert.Contains("could not be loaded", Sittings.Menu().message!.Text);
        Assert.True(game.RunUntil(() => Sittings.InLevel("TestLevel1") && Player.Instance != null, 30), "continue never resumed slot 1");
        game.Step(3);
        Assert.True(Vector3.Distance(saved, game.Player.Position) < 0.3f, $"continued at {game.Player.Position}, slot 1 saved at {saved}");

        game = sittings.Start();
        var dialogue = Sittings.MenuSlot(game, 2);
        Assert.False(dialogue.load!.interactable);
        Assert.Equal(SaveDialogue.LoadRefusedText, dialogue.message!.Text);
    }
}
