using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.world;

/// A whole run through the global map, started from the main menu and resumed by a second run of the game on
/// the same data folder.
public class GlobalMapJourneyTests
{
    static readonly Vector3 Inner = new(30, 0, 30);
    static readonly Vector3 LevelPlace = new(-20, 0, -10);

    static MainMenuController Menu() => EngineObject.FindFirst<MainMenuController>()!;
    static Button MenuButton(string path) => Menu().Transform.Root.Find(path)!.Object.Get<Button>()!;
    static bool InLevel(string name) => Scenes.ActiveName == name && !MainMenuController.InitialLoadingProcess
        && EngineObject.FindFirst<MainMenuController>() == null && Travel.Done();
    static bool InMenu() => Scenes.ActiveName == "MainMenu" && EngineObject.FindFirst<MainMenuController>() != null;
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
    static GlobalMapCharacter Avatar => GlobalMapCharacter.Instance!;
    static Link.ModalWindow? Question => EngineObject.FindFirst<Link.ModalWindow>();
    static string Log(LoadRecorder r) => string.Join(", ", r.Whats) + " | " + string.Join(" / ", TestGame.Errors());

    static string[] Saves(LoadRecorder r) => r.Whats.Where(w => w.StartsWith("save ", StringComparison.Ordinal)).ToArray();

    /// The transfer load's notices in order, with the saves of both levels, or of the old one only when the new
    /// level is an encounter (whose characters are started a second time instead); the map keeps the
    /// first-person input locked, so it has no "input free".
    static string[] TransferLoad(string from, string to, bool encounter, bool mapKeepsInputLocked)
    {
        var lines = new List<string> { "level loading True", "splash True", "before scene changed " + to, "save " + from, "scene Empty", "scene " + to,
            "progress 1", "scene changed " + to, "level loading False" };
        if (!mapKeepsInputLocked) lines.Add("input free");
        lines.AddRange(new[] { "final stage", "start AI" });
        lines.Add(encounter ? "start AI" : "save " + to);   // an encounter starts its population again, without a save
        lines.AddRange(new[] { "game saved", "splash False" });
        return lines.ToArray();
    }

    [Fact]
    public void Menu_to_the_map_through_an_encounter_and_back_to_the_level_then_a_new_run_continues_and_loads()
    {
        string folder = services.TestData.NewFolder();
        Vector3 savedInSlot1, arrival;
        try
        {
            using (var game = TestGame.LoadIn(folder, "MainMenu"))
            {
                game.Find("MainMenu/Menu/NewGame").Get<Button>()!.Press();
                Assert.True(game.RunUntil(() => InLevel("TestLevel1"), 30), "the new game never reached TestLevel1");
                // A new game opens on the intro's slide show, which holds the input until it is skipped.
                var intro = ImagesDisplayer.Displayer!;
                Assert.True(game.RunUntil(() => intro.canvas!.Enabled, 3), "no intro");
                intro.Transform.Find("Skip")!.Object.Get<Button>()!.onClick.Invoke();
                game.Step(3);
                var app = ApplicationManager.Instance!;
                app.SaveGame(1);
                savedInSlot1 = Player.Instance!.Transform.Position;

                // Along the road past the farm notice to the exit; yes goes to the map.
                game.Player.TeleportTo(new Vector3(0, 0.05f, 38.4f));
                game.Hold(Key.W);
                Assert.True(game.RunUntil(() => Question != null, 4), $"no question at the road exit; the player at {game.Player.Position}");
                game.Release(Key.W);
                using (var recorder = new LoadRecorder())
                {
                    Question!.YesButton!.Press();
                    Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestLevel_GlobalMap" && Travel.Done(), 12), Log(recorder));
                    Assert.Equal(TransferLoad("TestLevel1", "TestLevel_GlobalMap", encounter: false, mapKeepsInputLocked: true), recorder.Whats);
                }
                var farm = EngineObject.FindAll<GlobalMapEntryPoint>().First(e => e.Transform.Parent!.Object.Name == "Farm place");
                Assert.True(farm.IsOpen, "the notice on the road did not open the farm");

                // Two clicks walk the avatar down the road into the inner woods; there every 5 m of walking rolls.
                var avatar = Avatar;
                avatar.encounterChance = 0;
                GlobalMapCharacter.Dice = () => 1f;
                GlobalMapTests.ClickAt(game, new Vector3(12, 0, 6));
                Assert.True(game.RunUntil(() => Flat(avatar.Transform.Position, new Vector3(12, 0, 6)) < 0.5f, 10), $"at {avatar.Transform.Position} locked {avatar.IsLocked} path {avatar.Agent!.HasPath} stopped {avatar.Agent.IsStopped} dest {avatar.Agent.Destination} window {avatar.EncounterWindow != null} q {Question != null} ui {Fallow.Engine.UI.Events.EventSystem.Current?.ObjectUnderPointer()?.Name}");
                GlobalMapTests.ClickAt(game, Inner);
                Assert.True(game.RunUntil(() => avatar.Holders.Count == 2, 10), "the avatar never reached the inner woods");
                GlobalMapCharacter.Dice = null;
                avatar.encounterChance = 1;
                Assert.True(game.RunUntil(() => avatar.EncounterWindow != null, 5), $"no offer; the avatar at {avatar.Transform.Position}");
                Assert.Equal("Inner", avatar.Holders[^1].Object.Name);
                var offeredAt = avatar.Transform.Position;
                using (var recorder = new LoadRecorder())
                {
                    avatar.EncounterWindow!.Get<Link.ModalWindow>()!.YesButton!.Press();
                    Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestEncounter1" && Travel.Done(), 12), Log(recorder));
                    Assert.Equal(TransferLoad("TestLevel_GlobalMap", "TestEncounter1", encounter: true, mapKeepsInputLocked: false), recorder.Whats);
                }

                // The encounter's exit: back on the map where the offer came.
                var exit = EngineObject.FindFirst<EncounterExit>()!;
                game.Player.TeleportTo(exit.Transform.Position + new Vector3(0, 0.05f, 0.4f));
                Assert.True(game.RunUntil(() => Question != null, 2), "no question at the encounter's exit");
                using (var recorder = new LoadRecorder())
                {
                    Question!.YesButton!.Press();
                    Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestLevel_GlobalMap" && Travel.Done(), 12), Log(recorder));
                    Assert.Equal(TransferLoad("TestEncounter1", "TestLevel_GlobalMap", encounter: false, mapKeepsInputLocked: true), recorder.Whats);
                }
                Assert.True(Flat(Avatar.Transform.Position, offeredAt) < 0.3f, $"the avatar at {Avatar.Transform.Position}, the offer at {offeredAt}");

                // The test level's place asks; yes arrives at its entry point from the map.
                GlobalMapCharacter.Dice = () => 1f;
                GlobalMapTests.ClickAt(game, LevelPlace);
                var dialogue = EngineObject.FindFirst<GlobalMapTransferDialogue>()!;
                Assert.True(game.RunUntil(() => dialogue.IsShown, 20), $"no question at the place; the avatar at {Avatar.Transform.Position}");
                GlobalMapCharacter.Dice = null;
                using (var recorder = new LoadRecorder())
                {
                    dialogue.goButton!.Press();
                    Assert.True(game.RunUntil(() => Scenes.ActiveName == "TestLevel1" && Travel.Done(), 15), Log(recorder));
                    Assert.Equal(TransferLoad("TestLevel_GlobalMap", "TestLevel1", encounter: false, mapKeepsInputLocked: false), recorder.Whats);
                }
                arrival = EngineObject.FindAll<EntryPoint>().First(p => p.tag == "FromGlobalMap").Transform.Position;
                Assert.True(Flat(arrival, game.Player.Position) < 1f, $"the player at {game.Player.Position}");
                Assert.True(Flat(arrival, savedInSlot1) > 5f);   // the two resumes below land apart
                Assert.Empty(TestGame.Errors());

                UIManager.Instance!.ExitGame();
                Assert.True(game.RunUntil(InMenu, 10));
            }

            // A new run on the same folder: Continue takes the newest slot, the arrival copied to slot 0.
            using (var game = TestGame.LoadIn(folder, "MainMenu"))
            {
                game.Step(2);
                Assert.Equal(0, MainMenuController.NewestSlot());
                using (var recorder = new LoadRecorder())
                {
                    Menu().continueButton!.Press();
                    Assert.True(game.RunUntil(() => InLevel("TestLevel1") && Player.Instance != null, 30), Log(recorder));
                    string[] tail = { "before scene changed TestLevel1", "scene TestLevel1", "progress 1", "scene changed TestLevel1", "load",
                        "level loading False", "input free", "final stage", "start AI", "splash False" };
                    // The save-level load of the saved place; the menu's own final stage and AI start come while
                    // it loads, as the menu hands over to it. The base scene makes the player, whose motor holds
                    // the input on the map, so the loader's lock changes nothing there.
                    Assert.Equal(new[]
                    {
                        "scene TestLevel_GlobalMap", "splash True", "level loading True", "final stage",
                        "before scene changed TestLevel1", "start AI", "scene TestLevel1", "progress 1", "scene changed TestLevel1", "load",
                        "level loading False", "input free", "final stage", "start AI", "splash False",
                    }, recorder.Whats.SkipWhile(w => w != "scene TestLevel_GlobalMap").ToArray());
                    Assert.Empty(Saves(recorder));
                }
                game.Step(3);
                Assert.True(Flat(arrival, Player.Instance!.Transform.Position) < 1f, $"continued at {Player.Instance.Transform.Position}, arrived at {arrival}");

                UIManager.Instance!.ExitGame();
                Assert.True(game.RunUntil(InMenu, 10));
                game.Step(2);
                MenuButton("Menu/Load").Press();
                game.Step();
                MenuButton("Menu/SlotWindow/Slot1").Press();
                game.Step();
                MenuButton("Menu/SlotWindow/SaveDialogue/Load").Press();
                Assert.True(game.RunUntil(() => InLevel("TestLevel1") && Player.Instance != null, 30), "slot 1 never loaded: " + string.Join(" / ", TestGame.Errors()));
                game.Step(3);
                Assert.True(Flat(savedInSlot1, Player.Instance!.Transform.Position) < 1f, $"slot 1 resumed at {Player.Instance.Transform.Position}, saved at {savedInSlot1}");
                Assert.Empty(TestGame.Errors());
            }
        }
        finally
        {
            GlobalMapCharacter.Dice = null;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void An_open_inventory_holds_the_places_question_back_until_it_closes()
    {
        using var game = Travel.Ready();
        Travel.ToMap(game);
        GlobalMapCharacter.Dice = () => 1f;
        try
        {
            var inventory = Inventory.Instance!;
            GlobalMapTests.ClickAt(game, LevelPlace);
            inventory.SetActive(true);
            Assert.True(inventory.isActive, "the inventory would not open on the map");
            Assert.True(game.RunUntil(() => Avatar.IsLocked, 15), $"the avatar never reached the place; at {Avatar.Transform.Position}");
            var dialogue = EngineObject.FindFirst<GlobalMapTransferDialogue>()!;
            game.Run(1);
            Assert.False(dialogue.IsShown);
            inventory.SetActive(false);
            game.Step(2);
            Assert.True(dialogue.IsShown);
        }
        finally { GlobalMapCharacter.Dice = null; }
    }
}
