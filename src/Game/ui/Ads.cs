using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Shows one advert of the default placement, a few seconds of game time after the service is ready.
public class Ads : Behaviour
{
    public bool wasShown;
    public float delay = 3;

    protected override void OnFrame()
    {
        if (wasShown || !Advertisement.IsReady() || Advertisement.IsShowing) return;
        wasShown = true;
        StartRoutine(ShowLater());
    }

    System.Collections.IEnumerator ShowLater()
    {
        yield return Wait.Seconds(delay);
        Advertisement.Show();
    }
}
