using System.Collections;

namespace Fallow.Game;

/// The scene loader, a plain object made at first use.
public sealed class SceneLoadManager
{
    /// The one loader.
    public static SceneLoadManager Instance { get; } = new();

    SceneLoadManager() { }

    /// True while one of the loader's scene-loading routines runs.
    public static bool LevelLoading { get; internal set; }

    /// The save-level load: loads the saved place's scene and raises the load broadcast. The load itself is
    /// built with scene loading and travel; until then the routine ends at once.
    public IEnumerator LoadSaveLevel(bool isReloading, bool updateSaveData)
    {
        yield break;
    }
}
