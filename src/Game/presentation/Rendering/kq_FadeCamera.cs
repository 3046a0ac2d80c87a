using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// Fades a full-screen texture in or out over everything else: lowering its opacity to 0 ("In", the picture
/// appears) or raising it to 1 ("Out"), by fadeSpeed a second of game time. At 0 it keeps drawing, transparent.
public sealed class kq_FadeCamera : ImmediateGuiBehaviour
{
    public enum FadeInOut { In = 0, Out = 1, NoFade = 2 }

    public Texture? fadeText;
    public float fadeSpeed = 0.3f;
    public float alpha = 1f;
    public FadeInOut fade = FadeInOut.In;

    public void FadeIn() => fade = FadeInOut.In;
    public void FadeOut() => fade = FadeInOut.Out;

    protected override void OnImmediateGui()
    {
        ImmediateGui.Depth = -1000;   // in front of the other immediate-mode draws
        if (fade == FadeInOut.NoFade) return;
        float step = fadeSpeed * GameTime.Delta;
        alpha = Math.Clamp(fade == FadeInOut.Out ? alpha + step : alpha - step, 0f, 1f);
        var c = ImmediateGui.Color;
        ImmediateGui.Color = new Color(c.R, c.G, c.B, alpha);
        ImmediateGui.DrawTexture(0, 0, Screen.Width, Screen.Height, fadeText);
    }
}
