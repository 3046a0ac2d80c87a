/*
 * Works the main menu through its buttons, running frames until a condition holds, and checks what
 * ends up in the save slots, the preferences and the running game. Menu finds the live menu and
 * InLevel decides when a load is over. The slot tests start from Travel.Ready instead and work on
 * slot files or on a dialogue built by hand. Preferences outlast a game, which the greeting test
 * uses by giving two launches the same folder.
 */
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Tests.world;

namespace Fallow.Game.Tests.ui;

public class MainMenuTests
{
    /// <summary>
    /// Searches at every call instead of keeping the object: there is no menu to find while a level
    /// runs, as InLevel checks.
    /// </summary>
    static MainMenuController Menu() => EngineObject.FindFirst<MainMenuController>()!;
    static Button ButtonAt(TestGame game, string path) => game.Find(path).Get<Button>()!;

    /// <summary>
    /// The scene's name alone is not enough: the initial load must also be over, the menu gone and
    /// the travel finished, or a test could look at a half-loaded level.
    /// </summary>
    static bool InLevel(string name) => Scenes.ActiveName == name && !MainMenuController.InitialLoadingProcess
        && EngineObject.FindFirst<MainMenuController>() == null && Travel.Done();

    [Fact]
    public void A_new_game_goes_through_the_base_scene_to_the_first_level_at_its_start_and_a_save_resumes_from_continue()
    {
        using var game = TestGame.Load("MainMenu");
        var menu = Menu();
        Assert.False(ButtonAt(game, "MainMenu/Menu/Continue").interactable);   // no save in any slot yet
        var progress = new List<float>();
        menu.onLoading.AddListener(progress.Add);
        using var recorder = new LoadRecorder();

        ButtonAt(game, "MainMenu/Menu/NewGame").Press();
        ButtonAt(game, "MainMenu/Menu/NewGame").Press();   // a second click while loading does nothing
        Assert.True(game.RunUntil(() => InLevel("TestLevel1"), 30), "the new game never reached TestLevel1");
        // The first value from one half upwards must be exactly 0.5, so the bar stops there rather
        // than jumping past it.
        Assert.Equal(0.5f, progress.First(p => p >= 0.5f));
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First), "the bar went backwards");
        // Compares the whole list in order, so a second load started by the second click would
        // fail here too.
        Assert.Equal(new[] { "scene TestLevel_GlobalMap", "scene TestLevel1" }, recorder.Whats.Where(w => w.StartsWith("scene ")).ToArray());
        Assert.Contains("final stage", recorder.Whats);
        Assert.True(PlayerSaveManager.HasSave(0), "the new game was not saved to slot 0");
        var start = EngineObject.FindFirst<PlayerStartPoint>()!;
        Assert.True(Vector3.Distance(start.Transform.Position, Player.Instance!.Transform.Position) < 0.6f);
        Assert.Null(EngineObject.FindFirst<LoadingBar>());   // the loading screen went with the menu

        // Save into slot 2 at a new place, then leave for the menu.
        game.Player.TeleportTo(start.Transform.Position + new Vector3(2, 0, 1));
        game.Step(5);
        // Read after the frames above, so that the comparison uses where the player came to rest,
        // not the spot teleported to.
        var saved = Player.Instance!.Transform.Position;
        ApplicationManager.Instance!.SaveGame(2);
        Assert.True(PlayerSaveManager.IsSlotIntact(2));
        UIManager.Instance!.ExitGame();
        Assert.True(game.RunUntil(() => Scenes.ActiveName == "MainMenu" && Menu() != null, 10));
        game.Step(2);
        Assert.True(Menu().continueButton!.interactable);
        // Slots 0 and 2 are both filled now. Continue has to pick the later save, whose position
        // is not the start.
        Assert.Equal(2, MainMenuController.NewestSlot());

        Menu().continueButton!.Press();
        Assert.True(game.RunUntil(() => InLevel("TestLevel1") && Player.Instance != null, 30), "continue never resumed TestLevel1: " + Scenes.ActiveName + " " + string.Join(" / ", Log.Lines.Where(l => l.Text.Contains("tem database") || l.Level == LogLevel.Error).Select(l => l.Text).Take(6)) + " :: " + string.Join(", ", recorder.Whats.TakeLast(25)));
        game.Step(3);
        Assert.True(Vector3.Distance(saved, Player.Instance!.Transform.Position) < 0.6f, $"resumed at {Player.Instance.Transform.Position}, saved at {saved}");
    }

    [Fact]
    public void A_first_launch_greets_with_the_controls_over_the_menu_and_a_later_launch_opens_on_the_menu()
    {
        string folder = services.TestData.NewFolder();
        try
        {
            // Both launches share one folder, and this game is disposed before the second loads,
            // so the mark left in the preferences is what tells them apart.
            using (var game = TestGame.LoadIn(folder, "MainMenu"))
            {
                var welcome = game.Find("MainMenu/Welcome");
                Assert.True(welcome.ActiveInHierarchy);
                Assert.StartsWith("W A S D move", game.Find("MainMenu/Welcome/Text").Get<Label>()!.Text);
                Assert.Equal(FirstTimeMarker.PrefsName, Preferences.GetString("ZUWasLoadedBefore"));
                // Click, unlike Press, can be stopped by what lies on top, so the load must not
                // start.
                game.Click(game.Find("MainMenu/Menu/NewGame"));    // under the greeting: not reached
                Assert.False(Menu().IsLoading);
                game.Click(game.Find("MainMenu/Welcome/Close"));
                Assert.False(welcome.ActiveSelf);
                Assert.Empty(TestGame.Errors());
            }

            using (var game = TestGame.LoadIn(folder, "MainMenu"))
            {
                game.Step(2);
                Assert.False(game.Find("MainMenu/Welcome").ActiveInHierarchy);
                // The version reads in full inside the screen's lower right corner.
                var version = game.Find("MainMenu/Menu/Version");
                Assert.Equal("Version " + Application.Version, version.Get<Label>()!.Text);
                var corners = RectTransform.Of(version).GetWorldCorners();
                Assert.True(corners[2].X <= Screen.Width && corners[0].X >= Screen.Width / 2 && corners[0].Y >= 0, $"{corners[0]} {corners[2]} on {Screen.Width}");
                game.Click(game.Find("MainMenu/Menu/NewGame"));
                Assert.True(Menu().IsLoading);
                Assert.Empty(TestGame.Errors());
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_tampered_slot_is_refused_before_anything_of_the_running_game_is_cleared()
    {
        using var game = Travel.Ready();
        var app = ApplicationManager.Instance!;
        app.SaveGame(2);
        string slot = PlayerSaveManager.GetSavePath(2) + DataPrefs.JsonSuffix, temp = PlayerSaveManager.SavePath + DataPrefs.JsonSuffix;
        // One blank at the end leaves the JSON readable, so the slot has to be refused for its
        // changed bytes, not for a parsing error.
        File.AppendAllText(slot, " ");
        var running = File.ReadAllBytes(temp);
        // Added after the bytes were read and not written to the file, which must still match them
        // below. A load that cleared the running game before checking the slot would lose this
        // value.
        PlayerSaveManager.AddSave("kept", 5);

        Assert.False(SaveDialogue.CopySlotToRunningGame(2));
        Assert.Equal(running, File.ReadAllBytes(temp));
        Assert.Equal(5, PlayerSaveManager.LoadSave<int>("kept"));
        Assert.True(File.Exists(ItemDatabase.DatabasePath));
        Assert.Contains(TestGame.Errors(), e => e.Contains("Slot 2 is not loaded"));

        File.Delete(ItemDatabase.GetDatabasePath(1));
        app.SaveGame(1);
        File.Delete(ItemDatabase.GetDatabasePath(1));   // a slot without its database copy
        // The slot is freshly saved this time; the missing database copy alone is enough for the
        // refusal.
        Assert.False(SaveDialogue.CopySlotToRunningGame(1));
        Assert.Equal(5, PlayerSaveManager.LoadSave<int>("kept"));
    }

    [Fact]
    public void The_slot_dialogue_acts_once_per_opening_keeps_slot_0_load_only_and_refuses_saves_of_a_failed_game()
    {
        using var game = Travel.Ready();
        var app = ApplicationManager.Instance!;
        app.SaveGame(0);
        var holder = new SceneObject("Dialogue");
        // Each button gets an image because the dialogue marks a failed game by colour, which is
        // read from the save button at the end.
        SceneObject Child(string name) { var o = new SceneObject(name); o.Transform.SetParent(holder.Transform, false); o.Add<Image>(); return o; }
        var dialogue = holder.Add<SaveDialogue>();
        dialogue.save = Child("Save").Add<Button>();
        dialogue.load = Child("Load").Add<Button>();
        dialogue.cancel = Child("Cancel").Add<Button>();
        dialogue.delete = Child("Delete").Add<Button>();
        game.Step();

        dialogue.Show(0, ApplicationManager.GetSaveName(0), null, null);
        Assert.False(dialogue.save.interactable);
        Assert.False(dialogue.delete.interactable);
        Assert.True(dialogue.load.interactable);

        int saves = 0;
        dialogue.Show(3, ApplicationManager.GetSaveName(3), () => saves++, null);
        Assert.True(dialogue.save.interactable);
        Assert.False(dialogue.load.interactable);
        dialogue.Save();
        dialogue.Save();
        Assert.Equal(1, saves);
        Assert.True(PlayerSaveManager.HasSave(3));

        // Showing the dialogue again allows one more action; without it the delete would be
        // ignored like the second save.
        dialogue.Show(3, ApplicationManager.GetSaveName(3), null, null);
        dialogue.Delete(null);
        // Saves past the dialogue, so the slot exists again and a second delete that got through
        // would show as a missing save.
        app.SaveGame(3);
        dialogue.Delete(null);   // blocked: the first delete of this opening already acted
        Assert.True(PlayerSaveManager.HasSave(3));

        Player.Instance!.FailGame();
        dialogue.Show(2, ApplicationManager.GetSaveName(2), null, null);
        // Slot 2 is not the load-only slot, so it is the failed game that blocks saving here.
        Assert.False(dialogue.save.interactable);
        Assert.Equal(SaveDialogue.FailedColor, dialogue.save.Object.Get<Image>()!.color);
    }
}
