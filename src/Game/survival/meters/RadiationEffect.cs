using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The full-screen radiation noise of the HUD: fades in and cycles its frames while shown, fades out when hidden.
public class RadiationEffect : Behaviour
{
    /// The noise frames.
    public List<Texture> images = new();
    /// Seconds of game time each frame is shown.
    public float changeDelay = 0.1f;
    /// Opacity when shown.
    public float viisibleAlpha = 0.6f;
    /// Speed of the fades.
    public float transitionSpeed = 3;

    Wait? delay;
    RawImage? image;
    bool shown;

    public bool Shown => shown;

    /// The raw image on the same object, found on first use.
    public RawImage? Image
    {
        get
        {
            if (image == null) image = Object.Get<RawImage>();
            return image == null ? null : image;
        }
    }

    protected override void OnWake() => delay = Wait.Seconds(changeDelay);

    /// Fades in and starts the frame cycle; one already running is stopped first, so a second call does not
    /// run two of each.
    public void Show()
    {
        shown = true;
        StopAllRoutines();
        StartRoutine(Fade(viisibleAlpha, null));
        StartRoutine(Frames());
    }

    /// Freezes the frame cycle and fades out.
    public void Hide()
    {
        shown = false;
        StopAllRoutines();
        StartRoutine(Fade(0, StopAllRoutines));
    }

    IEnumerator Frames()
    {
        yield return null;
        int index = 0;
        while (true)
        {
            var raw = Image;
            // Without frames (or an image) there is nothing to cycle: look again next frame.
            if (images.Count == 0 || raw == null)
            {
                yield return null;
                continue;
            }
            if (index >= images.Count) index = 0;
            raw!.texture = images[index++];
            yield return delay ??= Wait.Seconds(changeDelay);
        }
    }

    IEnumerator Fade(float target, Action? done)
    {
        while (true)
        {
            var raw = Image;
            if (raw == null) yield break;
            var c = raw!.color;
            if (MathF.Abs(c.A - target) <= 0.05f)
            {
                raw.color = c with { A = target };
                done?.Invoke();
                yield break;
            }
            float t = Math.Min(1, GameTime.Delta * transitionSpeed);
            raw.color = c with { A = c.A + (target - c.A) * t };
            yield return null;
        }
    }
}
