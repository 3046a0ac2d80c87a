using System.Collections;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The scene loader, a plain object made at first use. Its routines run hosted on the application object.
public sealed class SceneLoadManager
{
    /// The one loader.
    public static SceneLoadManager Instance { get; } = new();

    SceneLoadManager() { }

    /// The save-store key of the player's place.
    public const string PlayerLocationKey = "playerLocation";

    /// Stores the player's place under "playerLocation" and writes the running game's save file at once.
    public void SaveSpawnPoint(Transfer point)
    {
        PlayerSaveManager.AddSave(PlayerLocationKey, point);
        PlayerSaveManager.WriteSave();
    }

    /// The loading splash screen was shown (true) or hidden (false); the sound service mutes all sound meanwhile.
    public static event Action<bool>? OnChangeSplashScreenState;

    internal static void SendChangeSplashScreenState(bool shown) => OnChangeSplashScreenState?.Invoke(shown);

    /// True while one of the loader's scene-loading routines runs.
    public static bool LevelLoading { get; internal set; }

    /// The save-level load: loads the saved place's scene and raises the load broadcast. The load itself is
    /// built with scene loading and travel; until then the routine ends at once.
    public IEnumerator LoadSaveLevel(bool isReloading, bool updateSaveData)
    {
        yield break;
    }

    /// The transfer load: with the input locked by the loader and LevelLoading set, the point's scene replaces
    /// the loaded ones; both are given back once it has started. Here without the save of the level left, the
    /// interlude scene, the arrival pose and the loading screen, which come with scene loading and travel.
    /// A load asked for while another runs is refused; a scene that can't be loaded gives back input and a
    /// clear screen after the scene manager's error line.
    public IEnumerator Load(Transfer point)
    {
        var name = point.Scene.SceneName;
        if (LevelLoading)
        {
            Log.Error("Can't load scene " + name + " while a level is loading");
            yield break;
        }
        Log.Info("Loading transfer point");
        var events = EventManager.Instance;
        events.LockInput(this);
        LevelLoading = true;
        var load = Scenes.LoadAsync(name);
        while (!load.IsDone) yield return null;
        if (load.Succeeded) yield return null;   // the new scene's objects start before the level counts as loaded
        else
        {
            var fade = EngineObject.FindFirst<FadeController>();
            if (fade != null) fade!.FadeLevel = 0;
        }
        events.UnlockInput(this);
        LevelLoading = false;
    }
}
