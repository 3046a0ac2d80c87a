using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.world;

/// Several runs of the game over one data folder, as a player quits and starts it again: each sitting is a new
/// engine on the same folder with nothing of the last one in memory but the files it left. The event hub is not
/// cleared between sittings (the game keeps one hub for the whole process), so a listener that one game leaves
/// behind reaches the next, as it would after a return to the main menu.
sealed class Sittings : IDisposable
{
    public string Folder { get; } = services.TestData.NewFolder();
    TestGame? current;

    /// Ends the sitting that runs, if any, and starts the next on the scene.
    public TestGame Start(string scene = "MainMenu")
    {
        End();
        current = TestGame.Sitting(Folder, scene);
        return current;
    }

    /// The game quits where it stands.
    public void End()
    {
        current?.Dispose();
        current = null;
    }

    public void Dispose()
    {
        End();
        services.TestData.ClearHub();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    // ---- steps every road takes

    public static MainMenuController Menu() => EngineObject.FindFirst<MainMenuController>()!;

    public static bool InMenu() => Scenes.ActiveName == "MainMenu" && EngineObject.FindFirst<MainMenuController>() != null;

    /// In the level, the menu gone and every load finished.
    public static bool InLevel(string name) => Scenes.ActiveName == name && !MainMenuController.InitialLoadingProcess
        && EngineObject.FindFirst<MainMenuController>() == null && Travel.Done();

    /// Clicks one of the main menu's buttons ("NewGame", "Continue", "Load"), once the greeting of a first
    /// launch is closed.
    public static void ClickMenu(TestGame game, string button)
    {
        Assert.True(game.RunUntil(InMenu, 10), "not in the main menu");
        game.Step(2);
        var welcome = Menu().Transform.Root.Find("Welcome");
        if (welcome != null && welcome.Object.ActiveInHierarchy) game.Click(welcome.Find("Close")!.Object);
        game.Click(Menu().Transform.Root.Find("Menu/" + button)!.Object);
    }

    /// Opens the menu's slot window and the dialogue of one slot, with the mouse.
    public static SaveDialogue MenuSlot(TestGame game, int slot)
    {
        ClickMenu(game, "Load");
        game.Step();
        game.Click(Menu().Transform.Root.Find("Menu/SlotWindow/Slot" + slot)!.Object);
        return Menu().Transform.Root.Find("Menu/SlotWindow/SaveDialogue")!.Object.Get<SaveDialogue>()!;
    }

    /// Loads a slot from the menu's slot window and waits for its level.
    public static void LoadFromMenu(TestGame game, int slot, string level)
    {
        game.Click(MenuSlot(game, slot).load!.Object);
        Assert.True(game.RunUntil(() => InLevel(level), 30), $"slot {slot} never resumed {level}");
        game.Step(3);
    }

    /// New game from the menu to the first location, its intro skipped with the mouse.
    public static void NewGame(TestGame game)
    {
        ClickMenu(game, "NewGame");
        Assert.True(game.RunUntil(() => InLevel("TestLevel1"), 30), "the new game never reached TestLevel1");
        var intro = ImagesDisplayer.Displayer!;
        Assert.True(game.RunUntil(() => intro.canvas!.Enabled, 3), "no intro");
        game.Step(2);
        game.Click(intro.Transform.Find("Skip")!.Object);
        Assert.True(game.RunUntil(() => !EventManager.Instance.IsInputFreezed, 2), "the intro kept the input");
    }

    /// Saves into a player slot from the palmtop's save page with the mouse, and closes the palmtop.
    public static void SaveInSlot(TestGame game, int slot)
    {
        var (window, dialogue) = SavePage(game);
        game.Click(window.saveButtons[slot].Object);
        Assert.True(dialogue.Object.ActiveSelf, "the slot dialogue did not open");
        game.Click(dialogue.save!.Object);
        Assert.True(PlayerSaveManager.HasSave(slot), "nothing was saved in slot " + slot);
        game.Click(Palmtop.Current!.Object.GetInChildren<PalmtopCloseButton>()!.Object);
        Assert.Null(Palmtop.Current);
        game.Step(2);
    }

    /// Loads a slot from the palmtop's save page with the mouse, during play, and waits for the level.
    public static void LoadSlot(TestGame game, int slot)
    {
        var (window, dialogue) = SavePage(game);
        game.Click(window.saveButtons[slot].Object);
        game.Click(dialogue.load!.Object);
        Assert.True(game.RunUntil(() => Travel.Done() && Player.Instance != null, 20), "slot " + slot + " never loaded");
        game.Step(2);
    }

    static (SaveLoadWindow, SaveDialogue) SavePage(TestGame game)
    {
        game.Press(Fallow.Engine.Input.Key.Tab);
        Assert.True(game.RunUntil(() => Palmtop.Current != null, 2), "Tab did not open the palmtop");
        game.Step(2);
        var palmtop = Palmtop.Current!;
        return (palmtop.Object.GetInChildren<SaveLoadWindow>(includeInactive: true)!, palmtop.Object.GetInChildren<SaveDialogue>(includeInactive: true)!);
    }
}
