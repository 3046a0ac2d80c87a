using System.Collections;
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The main menu: starts a new game or resumes a slot by loading the base scene and then the first level or
/// the saved one, while its loading screen stays on top.
public class MainMenuController : Behaviour
{
    public Button? continueButton;
    public SceneObject? loadingScreen;
    /// The menu's message line: says so when Continue passes over a slot that would be refused.
    public Label? message;
    public string levelName = "TestLevel_GlobalMap";
    public string newGameLevelName = "TestLevel1";
    public Hook onStartLoading = new();
    public Hook<float> onLoading = new();

    [Transient] Routine? loading;
    static bool initialLoadingProcess;
    static bool newGameLoading;

    /// True while the menu's load runs, from its first step until it removes the menu.
    public static bool InitialLoadingProcess => initialLoadingProcess;
    /// True while the menu's load is a new game's (its first level's opening scenes wait for its final stage).
    public static bool NewGameLoading => initialLoadingProcess && newGameLoading;
    /// Whether a load of the menu runs (further clicks are ignored).
    public bool IsLoading => loading != null;

    // Leaving a game takes the application object with it: the menu starts the game-wide objects afresh.
    static void EnsureGameRoot()
    {
        if (ApplicationManager.Instance != null) return;
        var old = FindFirst<GameRoot>(includeInactive: true);
        if (old != null) DestroyNow(old!.Object);
        var template = Assets.Load<Template>(GameRoot.TemplatePath);
        if (template == null) { Log.Error("No template " + GameRoot.TemplatePath); return; }
        template!.Instantiate();
    }

    protected override void OnStart()
    {
        if (continueButton != null) continueButton!.interactable = NewestSlot() >= 0;
    }

    public void OnNewGameClick()
    {
        if (loading != null) return;
        PlayerSaveManager.ClearData();
        loading = StartRoutine(LoadScene(-1));
    }

    public void OnResumeGameClick(int slot)
    {
        if (loading != null) return;
        loading = StartRoutine(LoadScene(slot));
    }

    /// The continue button: resumes the newest of the slots 0 to 3 that would be loaded, copied back through
    /// the checked copy; a newer slot that would be refused is passed over, with a line on the menu.
    public void OnContinueClick()
    {
        if (loading != null) return;
        var (slot, newest, why) = Slots();
        if (slot != newest && newest >= 0)
        {
            Log.Error($"Slot {newest} is passed over: {why}");
            if (message != null) message!.Text = $"The newest save (slot {newest}) could not be loaded: {why}";
        }
        if (slot < 0) { Log.Error("No save to continue"); return; }
        if (!SaveDialogue.CopySlotToRunningGame(slot)) return;
        OnResumeGameClick(slot);
    }

    /// The slot among 0 to 3 whose save was written last and would be loaded (see `SaveDialogue.WhyRefused`),
    /// or -1 when none would.
    public static int NewestSlot() => Slots().Loadable;

    // One pass over the slots 0 to 3, each checked once: the newest that would be loaded, the newest of all
    // (-1 for none) and why that one would be refused ("" when it would not).
    static (int Loadable, int Newest, string Why) Slots()
    {
        int loadable = -1, newest = -1;
        string why = "";
        DateTime loadableTime = DateTime.MinValue, newestTime = DateTime.MinValue;
        for (int slot = 0; slot <= PlayerSaveManager.SavesCount; slot++)
        {
            if (!PlayerSaveManager.HasSave(slot)) continue;
            var time = PlayerSaveManager.GetSaveDateTime(ApplicationManager.GetSaveName(slot));
            string refused = SaveDialogue.WhyRefused(slot);
            if (newest < 0 || time > newestTime) { newest = slot; newestTime = time; why = refused; }
            if (refused.Length == 0 && (loadable < 0 || time > loadableTime)) { loadable = slot; loadableTime = time; }
        }
        return (loadable, newest, why);
    }

    public void Quit() => Application.Quit();

    /// Deletes the folder with everything in it, when it exists.
    public static void ClearDirectory(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    IEnumerator LoadScene(int slot)
    {
        bool newGame = slot < 0;
        initialLoadingProcess = true;
        newGameLoading = newGame;
        var canvas = Object.Get<Canvas>();
        if (canvas != null) canvas!.Enabled = false;
        onStartLoading.Invoke();
        var unloading = Scenes.UnloadUnusedAssets();
        while (!unloading.IsDone) yield return null;
        EnsureGameRoot();
        if (newGame)
        {
            ApplicationManager.ClearTemp();
            // The item service outlives the menu: its running database is made afresh for the new game.
            var items = ItemDatabase.Instance;
            if (items != null) yield return items!.RewriteDatabase();
        }

        var root = Transform.Root.Object;
        KeepAcrossLoads(root);
        if (loadingScreen != null && loadingScreen!.Transform.Root.Object != root) KeepAcrossLoads(loadingScreen!.Transform.Root.Object);
        float scale = newGame ? 0.5f : 1f;
        if (!Scenes.Exists(levelName) || newGame && !Scenes.Exists(newGameLevelName))
        {
            Fail("The scene " + (Scenes.Exists(levelName) ? newGameLevelName : levelName) + " is missing: back to the menu");
            yield break;
        }
        var base_ = Scenes.LoadAsync(levelName);
        while (!base_.IsDone) { onLoading.Invoke(base_.Progress * scale); yield return null; }
        if (!base_.Succeeded) { Fail("The base scene " + levelName + " could not be loaded"); yield break; }
        onLoading.Invoke(scale);

        if (!newGame)
        {
            var app = ApplicationManager.Instance;
            if (app == null) { Fail("No application manager in " + levelName); yield break; }
            app!.LoadSaveLevel();
            yield return null;
            loading = null;
            EventManager.Instance.LoadFinalStage();
            yield return null;
            Finish();
            yield break;
        }

        var level = Scenes.LoadAsync(newGameLevelName);
        while (!level.IsDone) { onLoading.Invoke(0.5f + level.Progress * 0.5f); yield return null; }
        if (!level.Succeeded) { Fail("The first level " + newGameLevelName + " could not be loaded"); yield break; }
        onLoading.Invoke(1f);
        var pickups = PickUpManager.Instance;
        if (pickups != null) pickups!.CreatePickUpItems(newGameLevelName, false);
        var start = FindFirst<PlayerStartPoint>();
        var player = Player.Instance;
        if (start != null && player != null)
        {
            var motor = player!.FPController;
            if (motor != null) motor!.SetPosition(start!.Transform.Position);
            var euler = start.Transform.EulerAngles;
            var camera = player.FPCamera;
            if (camera != null) camera!.SetRotation(new System.Numerics.Vector2(euler.X > 180 ? euler.X - 360 : euler.X, euler.Y));
        }
        yield return null;
        var manager = ApplicationManager.Instance;
        if (manager != null) manager!.SaveGame(0);
        else Log.Error("No application manager to save the new game");
        yield return null;
        loading = null;
        yield return Wait.Seconds(1f);
        EventManager.Instance.LoadFinalStage();
        yield return null;
        Finish();
    }

    void Finish()
    {
        EventManager.Instance.StartAI();
        if (loadingScreen != null) Destroy(loadingScreen!.Transform.Root.Object);
        Destroy(Transform.Root.Object);
        initialLoadingProcess = false;
    }

    // A missing scene: one error line, then the menu scene again.
    void Fail(string why)
    {
        Log.Error(why);
        loading = null;
        initialLoadingProcess = false;
        if (loadingScreen != null) Destroy(loadingScreen!.Transform.Root.Object);
        Destroy(Transform.Root.Object);
        if (Scenes.Exists(SceneLoadManager.MainMenuSceneName)) Scenes.LoadAsync(SceneLoadManager.MainMenuSceneName);
    }
}

/// A plain first screen: both buttons open one scene, the new game after deleting every save.
public class StartScreen : Behaviour
{
    public Button? newGame;
    public Button? resumeGame;
    public string loadSceneName = "";

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(loadSceneName)) { Log.Error("Set Next Scene Name at " + Object.Name); return; }
        if (resumeGame != null) resumeGame!.onClick.AddListener(OnResumeGameClick);
        if (newGame != null) newGame!.onClick.AddListener(OnNewGameClick);
    }

    public void OnResumeGameClick() => LoadScene();

    public void LoadScene() => Scenes.Load(loadSceneName);

    /// Deletes the saves folder in the data folder (every slot, the running game and their item databases),
    /// then opens the scene.
    public void OnNewGameClick()
    {
        try { MainMenuController.ClearDirectory(PlayerSaveManager.SavesFolder); }
        catch (Exception e) { Log.Error(e.Message); }
        LoadScene();
    }
}

/// A loading bar: the progress from 0 to 1 fills its image.
public class LoadingBar : Behaviour
{
    public Image? fill;
    [Transient] public float progress;

    public void SetProgress(float value)
    {
        progress = Math.Clamp(value, 0, 1);
        if (fill != null) fill!.fillAmount = progress;
    }
}
