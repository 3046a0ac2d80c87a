using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The screen fade: a full-screen picture over the HUD whose colour goes from the base colour (normalColor,
/// or the last colour replacer's) at level 0 to fadeColor at level 1. The level eases toward its target each
/// frame by the game time, so it stands still while the game is paused.
public class FadeController : Behaviour
{
    /// The colour at full fade.
    public Color fadeColor = new(0, 0, 0, 1);
    /// The colour at no fade. The picture is an overlay on the drawn world, so the default is transparent:
    /// an opaque base would hide the world.
    public Color normalColor = new(1, 1, 1, 0);
    /// The share of the remaining way to the target covered per second of game time.
    public float fadeChangeSpeed = 0.5f;
    [Transient] public List<IColorReplacer?> replacers = new();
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

    /// The colour the picture shows now.
    public Color CurrentColor { get; private set; }

    /// Adds a colour source unless it is listed already; the last one added gives the base colour.
    public void AddReplacer(IColorReplacer? replacer)
    {
        if (replacer is null || replacers.Contains(replacer)) return;
        replacers.Add(replacer);
    }

    public void RemoveReplacer(IColorReplacer? replacer) => replacers.Remove(replacer);

    // The picture on the same object; looked up on use, since the level may be set before this starts.
    Image? Picture => image != null ? image : image = Get<Image>();

    protected override void OnStart() => Step(0);

    protected override void OnFrame() => Step(GameTime.Delta);

    void Step(float delta)
    {
        float t = Clamp01(delta * fadeChangeSpeed);
        fadeLevel += (targetFadeLevel - fadeLevel) * t;
        replacers.RemoveAll(IsGone);
        var baseColor = replacers.Count == 0 || GlobalMapController.IsGlobalMapLevel ? normalColor : replacers[^1]!.Color;
        CurrentColor = Blend(baseColor, fadeColor, fadeLevel);
        var picture = Picture;
        if (picture != null) picture!.color = CurrentColor;
    }

    // Lerp with the colour channels weighted by their opacity, so a transparent base does not wash the fade
    // colour toward its own channels (both ends give their own colour exactly).
    internal static Color Blend(Color start, Color to, float t)
    {
        float a = start.A + (to.A - start.A) * t;
        if (a <= 0) return start with { A = 0 };
        float wf = start.A * (1 - t) / a, wt = to.A * t / a;
        return new Color(start.R * wf + to.R * wt, start.G * wf + to.G * wt, start.B * wf + to.B * wt, a);
    }

    static bool IsGone(IColorReplacer? replacer) => replacer is null || (replacer is EngineObject e && e.IsDestroyed);

    static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);
}
