using System.Collections;
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The scene loader, a plain object made at first use. Its routines run hosted on the application object:
/// while one runs, input is locked with the loader as owner, all sound is muted and the splash screen shows,
/// and the hub's scene-change, load and AI-start events go out in a fixed order. Every wait counts in real
/// time or in frames, never in game time.
public sealed class SceneLoadManager
{
    /// The one loader.
    public static SceneLoadManager Instance { get; } = new();

    SceneLoadManager() { }

    /// The save-store key of the player's place.
    public const string PlayerLocationKey = "playerLocation";
    /// The interlude scene a transfer passes through, so the level left is gone before the next one loads.
    public const string EmptySceneName = "Empty";
    /// Where a load whose scene is missing ends.
    public const string MainMenuSceneName = "MainMenu";

    /// Real seconds between the arrival being announced and the input being given back.
    public static float loadingDelay = 2.5f;

    /// The target of the last load.
    public Transfer? defaultTransfer;

    public delegate void UpdateProgress(float progress);

    /// True when a load begins, false once the new level has been announced.
    public static event Action<bool>? OnLevelLoading;
    /// The splash screen shows (true, at the start of a load) or hides (false, at its very end).
    public static event Action<bool>? OnChangeSplashScreenState;
    /// The load's progress from 0 to 1.
    public static event UpdateProgress? OnUpdateLoadingProgress;

    /// Whether the splash screen shows, as last announced.
    public static bool SplashScreenShown { get; private set; }

    internal static void SendChangeSplashScreenState(bool shown)
    {
        SplashScreenShown = shown;
        var ui = UIManager.Instance;
        if (ui != null) ui!.splashScreenActive = shown;
        OnChangeSplashScreenState?.Invoke(shown);
    }

    static void SendLevelLoading(bool loading) => OnLevelLoading?.Invoke(loading);
    static void SendProgress(float progress) => OnUpdateLoadingProgress?.Invoke(progress);

    /// True while one of the loader's routines runs.
    public static bool LevelLoading { get; internal set; }

    [Engine.Hosting.RunAtEngineStart]
    static void ForgetLoads()
    {
        LevelLoading = false;
        SplashScreenShown = false;
        Instance.defaultTransfer = null;
    }

    /// Stores the player's place under "playerLocation" and writes the running game's save file at once.
    public void SaveSpawnPoint(Transfer point)
    {
        PlayerSaveManager.AddSave(PlayerLocationKey, point);
        PlayerSaveManager.WriteSave();
    }

    /// The saved place; none when absent, and none (with an error line) when the stored value is no place: of
    /// another kind, without a scene, or with a pose that is not finite.
    public static Transfer? SavedPlace()
    {
        if (!PlayerSaveManager.TryLoad(PlayerLocationKey, nameof(SceneLoadManager), out Transfer place)) return null;
        var p = place.position;
        var r = place.rotation;
        if (place.Scene is not null && float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(r.X + r.Y + r.Z + r.W)) return place;
        PlayerSaveManager.Refuse(PlayerLocationKey, nameof(SceneLoadManager), "it holds no scene or no finite pose");
        return null;
    }

    static bool Refused(string what)
    {
        if (!LevelLoading) return false;
        Log.Error("Can't start " + what + " while a level is loading");
        return true;
    }

    static void Mute(bool muted)
    {
        var audio = AudioManager.Instance;
        if (audio != null) audio!.MuteSound(muted);
    }

    static void Begin()
    {
        Mute(true);
        EventManager.Instance.LockInput(Instance);
        LevelLoading = true;
    }

    // A load whose scene is missing: the game is given back whole (input, sound, splash, the loading flag)
    // and leaves for the main menu when there is one; without it the player stays in the level it is in.
    void Abandon(string sceneName, bool begun = true)
    {
        Log.Error("Can't load scene " + sceneName + ": there is no such scene");
        var fade = EngineObject.FindFirst<FadeController>();
        if (fade != null) fade!.FadeLevel = 0;
        if (begun)
        {
            EventManager.Instance.UnlockInput(this);
            LevelLoading = false;
            SendLevelLoading(false);
            SendChangeSplashScreenState(false);
            Mute(false);
        }
        if (!Scenes.Exists(MainMenuSceneName)) return;
        var player = Player.Instance;
        if (player != null) EngineObject.Destroy(player!.Object);
        var app = ApplicationManager.Instance;
        if (app != null) EngineObject.Destroy(app!.Object);
        Scenes.LoadAsync(MainMenuSceneName);
    }

    static bool SceneExists(Transfer point) => !point.Scene.IsEmpty && Scenes.Exists(point.Scene.SceneName);

    static IEnumerator UnloadAssets(string progressLine)
    {
        var unload = Scenes.UnloadUnusedAssets();
        while (!unload.IsDone)
        {
            if (progressLine.Length > 0) Log.Info(progressLine);
            yield return null;
        }
    }

    static void PutPickups(string sceneName)
    {
        var pickups = PickUpManager.Instance;
        if (pickups != null) pickups!.CreatePickUpItems(sceneName, false);
    }

    /// The save-level load: the saved place's scene replaces the loaded ones and the player arrives at the
    /// place; without a saved place the loaded level stays. Then the load broadcast, and in reload mode the
    /// level-reload end in the same frame.
    public IEnumerator LoadSaveLevel(bool isReloading, bool updateSaveData)
    {
        if (Refused("the saved level's load")) yield break;
        Begin();
        Log.Info("Loading save level: Start");
        SendChangeSplashScreenState(true);
        SendLevelLoading(true);
        var events = EventManager.Instance;

        var place = SavedPlace();
        Log.Info("Loading save level: Save loaded");
        if (place != null && !SceneExists(place)) { Abandon(place.Scene.SceneName); yield break; }
        Scenes.CollectGarbage();
        Log.Info("Loading save level: GC collected");
        yield return UnloadAssets("Loading save level: Unloading assets 0");
        yield return ItemDatabase.WaitUntilReady("Loading save level: no item database to wait for");

        if (place != null)
        {
            events.BeforeSceneChanged(place);
            string name = place.Scene.SceneName;
            Log.Info("Loading save level: point was found " + name);
            defaultTransfer = place;
            var load = Scenes.LoadAsync(name);
            while (!load.IsDone)
            {
                SendProgress(load.Progress);
                yield return null;
            }
            if (!load.Succeeded) { Abandon(name); yield break; }
            if (updateSaveData) SQLite.Instance.UpdateSaveData(name);
            yield return null;
            Log.Info($"Loading save level: Scene {name} loaded");
            SendProgress(1);
            Log.Info("Loading save level: Start to put pickups");
            PutPickups(name);
            Log.Info("Loading save level: Pickups is done");
            yield return null;
            events.SceneChanged(place);
        }
        else
        {
            defaultTransfer = ApplicationManager.CurrentPlace(cameraRotation: false);
            events.BeforeSceneChanged(defaultTransfer);
            Log.Info("Loading save level: Point not found");
            if (updateSaveData) SQLite.Instance.UpdateSaveData(Scenes.ActiveName);
            yield return null;
            PutPickups(Scenes.ActiveName);
            Log.Info("Loading save level: Pickups is done");
        }

        events.LoadGame();
        Log.Info("Loading save level: Level is done");
        SendLevelLoading(false);
        if (isReloading) events.LevelReloadEnd();
        yield return Wait.RealSeconds(loadingDelay);
        events.UnlockInput(this);
        events.LoadFinalStage();
        yield return null;
        events.StartAI();
        LevelLoading = false;
        yield return Wait.RealSeconds(1.5f);
        End();
    }

    static void End()
    {
        SendChangeSplashScreenState(false);
        Mute(false);
        var app = ApplicationManager.Instance;
        if (app != null) app!.CreatePreview();
        ApplicationManager.CopyPreviewToAutosaveToSlot(0);
    }

    /// The transfer load: saves the level left, passes through the scene "Empty", loads the point's scene,
    /// announces the arrival, gives input back 2.5 s later, starts the population and saves the new level
    /// (not on an encounter level), then copies the running game to slot 0.
    public IEnumerator Load(Transfer point, Action? beforeSave = null, Func<IEnumerator>? onAiCreated = null, Action? onBeforeAiCreated = null)
    {
        if (Refused("the transfer to " + point.Scene.SceneName)) yield break;
        if (!SceneExists(point))
        {
            Abandon(point.Scene.SceneName, begun: false);   // checked before anything of the level is left
            yield break;
        }
        Log.Info("Loading transfer point");
        Begin();
        defaultTransfer = point;
        SendLevelLoading(true);
        SendChangeSplashScreenState(true);
        var events = EventManager.Instance;

        yield return UnloadAssets("");
        Scenes.CollectGarbage();
        yield return null;

        events.BeforeSceneChanged(point);
        ItemHolderSaveHandler.Save();
        var pickups = PickUpManager.Instance;
        if (pickups != null) pickups!.RemovePickUpItems(Scenes.ActiveName);
        events.SaveGame();

        var player = Player.Instance;
        var motor = player == null ? null : player!.FPController;
        if (motor != null) motor!.SetPosition(motor.Transform.Position + new Vector3(0, 9999, 0));

        var empty = Scenes.LoadAsync(EmptySceneName);
        while (!empty.IsDone) yield return null;

        string name = point.Scene.SceneName;
        var load = Scenes.LoadAsync(name);
        while (!load.IsDone)
        {
            SendProgress(load.Progress);
            yield return null;
        }
        if (!load.Succeeded) { Abandon(name); yield break; }
        do yield return null; while (!Scenes.IsLoaded(name));

        SQLite.Instance.UpdateSaveData(name);
        SendProgress(1);
        PutPickups(name);
        Log.Info("Before scene changed event");
        events.SceneChanged(point);
        Log.Info("After scene changed event");

        SendLevelLoading(false);
        yield return Wait.RealSeconds(loadingDelay);
        Log.Info("After delay");
        events.UnlockInput(this);
        events.LoadFinalStage();
        yield return null;

        Log.Info("Before game saving");
        if (beforeSave != null)
        {
            beforeSave();
            yield return null;
        }
        onBeforeAiCreated?.Invoke();
        events.StartAI();
        if (onAiCreated != null) yield return onAiCreated();

        if (!EncounterController.IsEncounterLevel) events.SaveGame();
        ApplicationManager.CloneTempSave(0);
        yield return null;

        events.GameSaved();
        LevelLoading = false;
        Log.Info("End of loading");
        yield return Wait.RealSeconds(0.5f);
        End();
        Log.Info("After screen hiding");
    }

    /// The encounter load: a transfer load whose population starts afresh, with the player at a random start
    /// position and the crates marked for encounters refilled.
    public IEnumerator LoadEncounterLevel(Transfer scene)
    {
        if (Refused("the encounter " + scene.Scene.SceneName)) yield break;
        yield return Load(scene,
            beforeSave: PlaceAtEncounterStart,
            onAiCreated: ReplaceAI,
            onBeforeAiCreated: () => NPCSaveHandler.ClearForScene(scene.Scene.SceneName));
    }

    static void PlaceAtEncounterStart()
    {
        var starts = EngineObject.FindAll<EncounterStartPosition>(includeInactive: true);
        var player = Player.Instance;
        if (starts.Count == 0)
        {
            Log.Error("The encounter has no start position; the player stays where the transfer put it");
        }
        else if (player != null)
        {
            var start = starts[zu_MathUtility.Source.Next(starts.Count)];
            var motor = player!.FPController;
            if (motor != null) motor!.SetPosition(start.Transform.Position);
            var camera = player.FPCamera;
            if (camera != null)
            {
                var euler = start.Transform.EulerAngles;
                camera!.SetRotation(new Vector2(euler.X > 180 ? euler.X - 360 : euler.X, euler.Y));
            }
        }
        RefillEncounterBoxes();
    }

    static void RefillEncounterBoxes()
    {
        foreach (var box in EngineObject.FindAll<Box>(includeInactive: true))
            if (box.Object.Scene.IsLoaded && box.ResetOnEnterEncounter) box.TrySetFromLootGroup();
    }

    /// The encounter's population routine: the characters placed in the scene go, and the population starts
    /// again without them.
    public IEnumerator ReplaceAI()
    {
        yield return null;
        foreach (var saver in EngineObject.FindAll<NPCSaver>())
            EngineObject.Destroy(saver.Object);
        yield return null;
        EventManager.Instance.StartAI();
    }
}
