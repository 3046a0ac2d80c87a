using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The controller of the global-map scene.
public class GlobalMapController : Behaviour
{
    static int s_Live;

    /// True while a global-map controller exists, that is, while the current scene is the global map.
    public static bool IsGlobalMapLevel => s_Live > 0;

    protected override void OnWake() => s_Live++;
    protected override void OnDestroyed() => s_Live = Math.Max(0, s_Live - 1);

    static GlobalMapController()
    {
        Engine.Hosting.EngineLoop.EngineStarted += () => s_Live = 0;
    }
}
