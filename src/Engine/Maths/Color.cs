/*
 * Holds an immutable colour as four floats, with hex text in and out and arithmetic per channel.
 * Parsed text reaches the floats through FromBytes, and ToHex returns to bytes through B8. The
 * operators do not clamp, so channels can leave 0 to 1; B8 limits them only for hex output.
 */
using System.Globalization;

namespace Fallow.Engine;

/// A colour with red, green, blue and alpha from 0 to 1.
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1), Black = new(0, 0, 0), Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f), Grey = new(0.5f, 0.5f, 0.5f), Cyan = new(0, 1, 1), Magenta = new(1, 0, 1);

    /// From 0–255 channels.
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// Parses "#RRGGBB" or "#RRGGBBAA" (the leading # optional); false for anything else.
    public static bool TryParseHex(string? text, out Color color)
    {
        // A failed parse leaves the caller with White.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text[0] == '#' ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so an opaque one is appended: FF8000 becomes FF8000FF,
        // matching the eight-digit layout unpacked below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// "RRGGBBAA" in upper-case hexadecimal.
    public string ToHex() => $"{B8(R):X2}{B8(G):X2}{B8(B):X2}{B8(A):X2}";

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b; t = 1.5 gives b.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too; follow with WithAlpha to keep it.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Clamping precedes the cast because a byte would wrap: 1.2 gives 306, stored as 255 instead
    /// of 50.
    /// </summary>
    static byte B8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");
}
