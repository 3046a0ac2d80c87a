using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The HUD's charge display of a throw: the image fills with the throw speed over the largest speed.
public class ThrowerIndicator : Behaviour
{
    Thrower? thrower;
    Image? image;

    protected override void OnStart()
    {
        var found = FindFirst<Thrower>(true);
        thrower = found == null ? null : found;
        var own = Get<Image>();
        image = own == null ? null : own;
    }

    protected override void OnFrame()
    {
        if (image == null) return;
        float most = thrower == null ? 0 : thrower.Max;
        // A curve whose largest speed is 0 or below has nothing to fill.
        image.fillAmount = most > 0 ? Math.Clamp(thrower!.CurrentThrowSpeed / most, 0, 1) : 0;
    }
}
