using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI.Drawing;

namespace Fallow.Engine.UI;

/// An element that draws: a colour, a hit-test flag, and a fade colour that timed cross-fades move (the
/// drawn colour is colour × fade colour × the canvas groups' opacity).
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool hitTarget = true;        // false lets pointer hits pass through this graphic

    Color fade = Color.White, fadeFrom, fadeTo;
    float fadeElapsed, fadeDuration;
    bool fadeReal;
    internal bool fading;
    RectTransform? rect;

    /// The element's rectangle (added when missing).
    public RectTransform Rect => rect != null ? rect : rect = RectTransform.Of(Object);

    /// The colour that cross-fades move; starts white.
    public Color FadeColor => fade;
    /// The opacity that cross-fades move; starts at 1.
    public float FadeAlpha => fade.A;

    /// The nearest canvas above (or on) this element, or null.
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.Object.Get<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// Fades the opacity to alpha over duration seconds of real time (ignoreTimeScale) or game time.
    /// A duration of 0 or less sets it at once.
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => StartFade(fade with { A = alpha }, duration, ignoreTimeScale);

    /// Fades the fade colour towards target; useAlpha also fades the opacity, otherwise it stays.
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
        => StartFade(useAlpha ? target : target with { A = fade.A }, duration, ignoreTimeScale);

    /// Sets the fade colour at once, ending any cross-fade.
    public void SetFadeColor(Color c) { fading = false; fade = c; }

    void StartFade(Color target, float duration, bool real)
    {
        if (!(duration > 0) || !IsActiveAndEnabled) { fading = false; fade = target; return; }
        fadeFrom = fade; fadeTo = target; fadeElapsed = 0; fadeDuration = duration; fadeReal = real;
        if (!fading) { fading = true; UiSystem.fades.Add(this); }
    }

    /// Advances the cross-fade; false when it has ended.
    internal bool StepFade(float gameDelta, float realDelta)
    {
        if (!fading) return false;
        fadeElapsed += fadeReal ? realDelta : gameDelta;
        float t = fadeDuration > 0 ? Math.Clamp(fadeElapsed / fadeDuration, 0, 1) : 1;
        fade = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1) fading = false;
        return fading;
    }

    /// Whether a point in local space hits this graphic (its rectangle, unless a graphic says otherwise).
    public virtual bool HitTest(Vector2 localPoint) => Rect.Rect.Contains(localPoint);

    /// Adds what the graphic draws this frame.
    protected internal abstract void Draw(UiDrawContext ctx);

    protected internal override void OnDisabled() => fading = false;
}
