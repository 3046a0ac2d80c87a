using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.QualityManagment;

namespace Fallow.Game;

/// Fixes vertical sync and the screen at start, and sets a share of the starting resolution on request. On
/// the desktop the window keeps the mode and refresh rate it was launched with.
public class GraphicsInitializator : Behaviour
{
    public static string settingName = "Target resolution";

    public bool setup = true;
    public int vSyncCount;
    public int targetFrameRate = 30;
    public Resolution originalResolution;
    public float ratio;

    protected override void OnWake()
    {
        originalResolution = Screen.CurrentResolution;
        if (!setup) return;
        Quality.VSyncCount = vSyncCount;
        Screen.SetResolution(Screen.Width, Screen.Height, Screen.FullScreen, LaunchRefreshRate);
    }

    // A phone would take the target rate; the desktop keeps the display's.
    int LaunchRefreshRate => Application.IsDesktop ? originalResolution.RefreshRate : targetFrameRate;

    /// Asks for that share of the starting resolution and stores it as the resolution ratio.
    public void Set(float ratioToBeSet)
    {
        ratio = Math.Clamp(ratioToBeSet, 0f, 1f);
        int width = (int)(originalResolution.Width * ratio), height = (int)(originalResolution.Height * ratio);
        Screen.SetResolution(width, height, Application.IsDesktop ? Screen.FullScreen : true, LaunchRefreshRate);
        Log.Info("Setting resolution " + height + "x" + width);
        QualityManager.ResolutionRatio = ratioToBeSet;
    }
}
