using Fallow.Engine.Scene;

namespace Fallow.Engine;

/// How a gradient goes from one key to the next.
public enum GradientMode
{
    /// Blends linearly between keys.
    Blend,
    /// Each key's colour holds from the key before it up to its own time.
    Fixed,
}

public readonly record struct ColorKey(float Time, Color Color) : ITimedKey;
public readonly record struct AlphaKey(float Time, float Alpha) : ITimedKey;

interface ITimedKey { float Time { get; } }

/// A designer gradient: colour keys and alpha keys over 0..1, evaluated separately and combined.
public sealed class Gradient : ICloneableValue
{
    ColorKey[] colorKeys = { new(0, Color.White), new(1, Color.White) };
    AlphaKey[] alphaKeys = { new(0, 1), new(1, 1) };

    public Gradient() { }

    public Gradient(ColorKey[] colors, AlphaKey[] alphas) => SetKeys(colors, alphas);

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// Colour keys in time order (a copy).
    public ColorKey[] ColorKeys => (ColorKey[])colorKeys.Clone();
    /// Alpha keys in time order (a copy).
    public AlphaKey[] AlphaKeys => (AlphaKey[])alphaKeys.Clone();

    /// Replaces the keys; empty lists mean opaque white.
    public void SetKeys(ColorKey[] colors, AlphaKey[] alphas)
    {
        colorKeys = colors is { Length: > 0 } ? colors.OrderBy(k => k.Time).ToArray() : new[] { new ColorKey(0, Color.White) };
        alphaKeys = alphas is { Length: > 0 } ? alphas.OrderBy(k => k.Time).ToArray() : new[] { new AlphaKey(0, 1) };
    }

    /// The colour at a time between 0 and 1 (clamped).
    public Color Evaluate(float time)
    {
        float t = float.IsNaN(time) ? 0 : Math.Clamp(time, 0f, 1f);
        var c = EvaluateColor(t);
        return c with { A = EvaluateAlpha(t) };
    }

    Color EvaluateColor(float t)
    {
        var k = colorKeys;
        int i = Locate(k, t, out float f);
        return f < 0 ? k[i].Color : Color.Lerp(k[i - 1].Color, k[i].Color, f);
    }

    float EvaluateAlpha(float t)
    {
        var k = alphaKeys;
        int i = Locate(k, t, out float f);
        return f < 0 ? k[i].Alpha : k[i - 1].Alpha + (k[i].Alpha - k[i - 1].Alpha) * f;
    }

    // Where t falls among keys in time order: key i's own value (f < 0), or a blend from key i - 1 to key i
    // by f in (0, 1].
    int Locate<TKey>(TKey[] k, float t, out float f) where TKey : ITimedKey
    {
        f = -1;
        if (t <= k[0].Time) return 0;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            if (Mode != GradientMode.Fixed && span > 0) f = (t - k[i - 1].Time) / span;
            return i;
        }
        return k.Length - 1;
    }

    object ICloneableValue.CloneValue(Func<object?, object?> copyValue) => Copy();

    /// An independent copy.
    public Gradient Copy() => new() { colorKeys = (ColorKey[])colorKeys.Clone(), alphaKeys = (AlphaKey[])alphaKeys.Clone(), Mode = Mode };
}
