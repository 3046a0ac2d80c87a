using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The screen fade: a full-screen picture over the HUD whose opacity is the fade level, 0 (clear) to 1
/// (fadeColor over everything). The level eases toward its target each frame by the game time, so it stands
/// still while the game is paused.
public class FadeController : Behaviour
{
    /// The colour at full fade.
    public Color fadeColor = new(0, 0, 0, 1);
    /// The share of the remaining way to the target covered per second of game time.
    public float fadeChangeSpeed = 0.5f;
    float fadeLevel;
    float targetFadeLevel;
    Image? image;

    /// The level shown. Setting it clamps the value to 0..1, makes it the target too and shows it at once.
    public float FadeLevel
    {
        get => fadeLevel;
        set
        {
            fadeLevel = targetFadeLevel = Clamp01(value);
            Step(0);
        }
    }

    /// The level the fade approaches over the following frames; set values are clamped to 0..1.
    public float TargetFadeLevel
    {
        get => targetFadeLevel;
        set => targetFadeLevel = Clamp01(value);
    }

    // The picture on the same object; looked up on use, since the level may be set before this starts.
    Image? Picture => image != null ? image : image = Get<Image>();

    protected override void OnStart() => Step(0);

    protected override void OnFrame() => Step(GameTime.Delta);

    void Step(float delta)
    {
        float t = Clamp01(delta * fadeChangeSpeed);
        fadeLevel += (targetFadeLevel - fadeLevel) * t;
        var picture = Picture;
        if (picture != null) picture!.color = fadeColor with { A = fadeColor.A * fadeLevel };
    }

    static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);
}
