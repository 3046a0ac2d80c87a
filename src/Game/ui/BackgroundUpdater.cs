using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The background of the message line: shown at its authored opacity with each message, then fading to
/// transparent by `changeSpeed` per second of game time.
public class BackgroundUpdater : Behaviour
{
    public float changeSpeed = 5;
    [Transient] public float initialAlpha;
    [Transient] public float targetAlpha;
    Image? image;

    protected override void OnStart()
    {
        image = Get<Image>();
        if (image == null) return;
        initialAlpha = image!.color.A;
        targetAlpha = 0;
        image.color = image.color with { A = 0 };
    }

    /// Back to the authored opacity at once.
    public void Show()
    {
        targetAlpha = initialAlpha;
        if (image != null) image!.color = image.color with { A = initialAlpha };
    }

    /// Fades out from the next frame on.
    public void Hide() => targetAlpha = 0;

    protected override void OnAfterFrame()
    {
        if (image == null) return;
        float t = Math.Clamp(GameTime.Delta * changeSpeed, 0, 1);
        var c = image!.color;
        if (c.A != targetAlpha) image.color = c with { A = c.A + (targetAlpha - c.A) * t };
    }
}
