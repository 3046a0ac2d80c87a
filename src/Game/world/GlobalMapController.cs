using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The controller of the global-map scene: tells the game whether the current level is the map and announces
/// entering and leaving it through the event hub.
public class GlobalMapController : Behaviour
{
    static GlobalMapController? controller;
    bool onExitWasSent;

    /// True while the registered controller exists, that is, while the current scene is the global map.
    public static bool IsGlobalMapLevel => controller != null && controller!.Object.Scene.IsLoaded;

    public static GlobalMapController? Controller => controller == null ? null : controller;

    protected override void OnWake() => controller = this;

    protected override void OnDestroyed()
    {
        if (controller == this) controller = null;
    }

    protected override void OnEnabled()
    {
        // Cleared here: a flag kept from an earlier stay would swallow this stay's exit notice and keep the
        // map's input lock on.
        onExitWasSent = false;
        var hub = EventManager.Instance;
        hub.SendEnterToGlobalMap();
        hub.OnExitFromGlobalMap += OnOtherExit;
    }

    protected override void OnDisabled()
    {
        var hub = EventManager.Instance;
        hub.OnExitFromGlobalMap -= OnOtherExit;
        if (!onExitWasSent) hub.SendExitFromGlobalMap();
    }

    void OnOtherExit() => onExitWasSent = true;

    static GlobalMapController()
    {
        Engine.Hosting.EngineLoop.EngineStarted += () => controller = null;
    }
}
