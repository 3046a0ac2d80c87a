using System.Numerics;
using Fallow.Engine.Rendering;
using Fallow.Engine.UI.Text;

namespace Fallow.Engine.UI.Drawing;

/// What a graphic draws into: quads and text in its own local space, mapped into canvas space, tinted by
/// the graphic's fade colour and the canvas groups' opacity, cut to the current clip.
public sealed class UiDrawContext
{
    internal UiDrawList list = null!;
    internal Graphic source = null!;
    internal int clip = -1;

    /// Element local space to canvas space.
    public Matrix3x2 ToCanvas { get; internal set; }
    /// Multiplier of every colour drawn (fade colour and group opacity).
    public Color Tint { get; internal set; }

    /// Adds a quad by its four local corners (lower-left, upper-left, upper-right, lower-right).
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color colour, Texture? texture)
    {
        var col = colour * Tint;
        if (col.A <= 0.001f) return;
        var m = ToCanvas;
        list.Quads.Add(new UiQuad
        {
            A = Vector2.Transform(a, m), B = Vector2.Transform(b, m), C = Vector2.Transform(c, m), D = Vector2.Transform(d, m),
            UvA = uvA, UvB = uvB, UvC = uvC, UvD = uvD, Color = col, Texture = texture,
        });
        list.Commands.Add(new UiCommand { Kind = UiCommandKind.Quad, Index = list.Quads.Count - 1, Clip = clip, Source = source });
    }

    /// Adds an axis-aligned local rectangle with a UV rectangle.
    public void Rect(UiRect r, UiRect uv, Color colour, Texture? texture)
        => Quad(r.Min, new Vector2(r.X, r.YMax), r.Max, new Vector2(r.XMax, r.Y),
                uv.Min, new Vector2(uv.X, uv.YMax), uv.Max, new Vector2(uv.XMax, uv.Y), colour, texture);

    /// Adds a plain-coloured triangle.
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color colour, Texture? texture)
        => Quad(a, b, c, c, uvA, uvB, uvC, uvC, colour, texture);

    /// Adds the first visible characters of laid-out text, one run per colour.
    public void Text(TextLayout layout, UiFont font, float size, int count)
    {
        int runStart = -1;
        Color runColour = default;
        count = Math.Min(count, layout.Chars.Count);
        for (int i = 0; i < count; i++)
        {
            var ch = layout.Chars[i];
            if (ch.Codepoint == ' ' || ch.Codepoint == '\n' || ch.Codepoint == 0xA0) continue;
            var col = ch.Color * Tint;
            if (runStart < 0 || col != runColour)
            {
                CloseRun(runStart, runColour, font, size);
                runStart = list.Glyphs.Count; runColour = col;
            }
            list.Glyphs.Add(new UiGlyph { Codepoint = ch.Codepoint, Pen = ch.Pen });
        }
        CloseRun(runStart, runColour, font, size);
    }

    void CloseRun(int start, Color colour, UiFont font, float size)
    {
        if (start < 0 || start == list.Glyphs.Count) return;
        if (colour.A <= 0.001f) { list.Glyphs.RemoveRange(start, list.Glyphs.Count - start); return; }
        list.Runs.Add(new UiTextRun { Font = font, Size = size, Color = colour, FirstGlyph = start, GlyphCount = list.Glyphs.Count - start, ToCanvas = ToCanvas });
        list.Commands.Add(new UiCommand { Kind = UiCommandKind.Text, Index = list.Runs.Count - 1, Clip = clip, Source = source });
    }
}
