using System.Numerics;

namespace Fallow.Engine.UI.Text;

/// One character of laid-out text (after rich-text tags are removed): its code point, where its pen sits on
/// the baseline in the element's local space, its advance and its colour.
public struct TextChar
{
    public int Codepoint;
    public Vector2 Pen;
    public float Advance;
    public float Kern;     // added before the pen when not first on its line
    public Color Color;
    public int Line;
}

/// One line of laid-out text: a range of characters and the width they take (trailing spaces excluded).
public struct TextLine
{
    public int First, Count;
    public float Width;
    public float Baseline;
}

/// What text layout needs to know.
public struct TextSettings
{
    public UiFont Font;
    public float Size;            // em size in local units
    public float LineSpacing;     // multiplier of the font's line height
    public TextAnchor Alignment;
    public bool Wrap;
    public bool Truncate;         // drop lines that do not fit the height
    public bool RichText;
    public Color Color;
    public UiRect Rect;
}

/// Lays text out in a rectangle: rich-text colour tags, line breaks, word wrap, alignment and vertical
/// truncation. Reuses its lists, so laying the same element out again allocates nothing.
public sealed class TextLayout
{
    public readonly List<TextChar> Chars = new();
    public readonly List<TextLine> Lines = new();
    readonly Stack<Color> colours = new();

    /// Width of the widest line without wrapping.
    public float PreferredWidth { get; private set; }
    /// Height of all wrapped lines (before truncation).
    public float PreferredHeight { get; private set; }
    /// Distance between two baselines.
    public float LineHeight { get; private set; }
    /// Local units per font unit.
    public float Scale { get; private set; }
    /// Lines shown after truncation.
    public int VisibleLines { get; private set; }
    /// Characters shown after truncation (a prefix of Chars).
    public int VisibleChars { get; private set; }
    /// Pen of the caret when the text is empty.
    public Vector2 EmptyPen { get; private set; }

    public void Build(string? text, in TextSettings s)
    {
        Chars.Clear();
        Lines.Clear();
        var font = s.Font;
        Scale = s.Size > 0 ? s.Size / font.UnitsPerEm : 0;
        LineHeight = (font.Ascender - font.Descender + font.LineGap) * Scale * (s.LineSpacing > 0 ? s.LineSpacing : 1);
        Parse(text ?? "", s.RichText, s.Color);

        // advances and kerning
        int prevGlyph = -1;
        for (int i = 0; i < Chars.Count; i++)
        {
            var c = Chars[i];
            if (c.Codepoint == '\n') { c.Advance = 0; c.Kern = 0; prevGlyph = -1; Chars[i] = c; continue; }
            int g = font.Glyph(c.Codepoint);
            c.Advance = font.Advance(g) * Scale;
            c.Kern = prevGlyph >= 0 ? font.Kerning(prevGlyph, g) * Scale : 0;
            prevGlyph = g;
            Chars[i] = c;
        }

        // lines
        float wrapWidth = s.Wrap ? s.Rect.Width : float.PositiveInfinity;
        float widest = 0;
        int lineStart = 0, lastSpace = -1, lineStartRaw = 0;
        float x = 0;
        for (int i = 0; i < Chars.Count; i++)
        {
            var c = Chars[i];
            if (c.Codepoint == '\n')
            {
                EndLine(lineStart, i + 1);
                widest = MathF.Max(widest, TrimmedWidth(lineStartRaw, i));
                lineStartRaw = i + 1;
                lineStart = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            float w = (i > lineStart ? c.Kern : 0) + c.Advance;
            if (x + w > wrapWidth + 0.01f && i > lineStart && !IsSpace(c.Codepoint))
            {
                int breakAt = lastSpace >= lineStart ? lastSpace + 1 : i;
                EndLine(lineStart, breakAt);
                lineStart = breakAt; x = 0; lastSpace = -1;
                i = breakAt - 1;
                continue;
            }
            if (IsSpace(c.Codepoint)) lastSpace = i;
            x += w;
        }
        widest = MathF.Max(widest, TrimmedWidth(lineStartRaw, Chars.Count));
        if (Chars.Count > 0 && (lineStart < Chars.Count || Chars[^1].Codepoint == '\n')) EndLine(lineStart, Chars.Count);
        PreferredWidth = widest;
        PreferredHeight = Lines.Count * LineHeight;

        // vertical placement and truncation
        int shown = Lines.Count;
        if (s.Truncate && LineHeight > 0) shown = Math.Min(shown, (int)MathF.Floor(s.Rect.Height / LineHeight + 0.001f));
        VisibleLines = shown;
        float total = shown * LineHeight;
        float top = s.Rect.YMax - (s.Rect.Height - total) * AnchorMath.FromTop(s.Alignment);
        float ascent = font.Ascender * Scale;
        float fx = AnchorMath.X(s.Alignment);
        VisibleChars = 0;
        for (int l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            line.Baseline = top - ascent - l * LineHeight;
            float pen = s.Rect.X + (s.Rect.Width - line.Width) * fx;
            for (int i = line.First; i < line.First + line.Count; i++)
            {
                var c = Chars[i];
                if (i > line.First) pen += c.Kern;
                c.Pen = new Vector2(pen, line.Baseline);
                c.Line = l;
                pen += c.Advance;
                Chars[i] = c;
            }
            Lines[l] = line;
            if (l < shown) VisibleChars = line.First + line.Count;
        }
        float emptyTop = s.Rect.YMax - (s.Rect.Height - LineHeight) * AnchorMath.FromTop(s.Alignment);
        EmptyPen = new Vector2(s.Rect.X + s.Rect.Width * fx, emptyTop - ascent);
    }

    /// Where the caret stands before character index (or after the last one): its baseline point.
    public Vector2 CaretPen(int index)
    {
        if (Chars.Count == 0 || Lines.Count == 0) return EmptyPen;
        if (index < Chars.Count && index >= 0) return Chars[index].Pen;
        var last = Chars[^1];
        if (last.Codepoint == '\n')
        {
            float baseline = last.Pen.Y - LineHeight;
            return new Vector2(EmptyPen.X, baseline);
        }
        return last.Pen + new Vector2(last.Advance, 0);
    }

    void EndLine(int first, int end)
    {
        float width = 0, x = 0;
        for (int i = first; i < end; i++)
        {
            var c = Chars[i];
            if (c.Codepoint == '\n') break;
            x += (i > first ? c.Kern : 0) + c.Advance;
            if (!IsSpace(c.Codepoint)) width = x;
        }
        Lines.Add(new TextLine { First = first, Count = end - first, Width = width });
    }

    float TrimmedWidth(int first, int end)
    {
        float width = 0, x = 0;
        for (int i = first; i < end; i++)
        {
            var c = Chars[i];
            x += (i > first ? c.Kern : 0) + c.Advance;
            if (!IsSpace(c.Codepoint)) width = x;
        }
        return width;
    }

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x00A0;

    void Parse(string text, bool rich, Color baseColour)
    {
        colours.Clear();
        var colour = baseColour;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, ref colour, out int end)) { i = end; continue; }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); i++; }
            else if (ch == '\r') { if (i + 1 < text.Length && text[i + 1] == '\n') continue; cp = '\n'; }
            else if (ch == '\t') cp = ' ';
            Chars.Add(new TextChar { Codepoint = cp, Color = colour });
        }
    }

    // <color=#RRGGBB>, <color=#RRGGBBAA>, <color=red>, <color="red"> and </color>; other tags stay as text.
    bool TryTag(string text, int at, ref Color colour, out int end)
    {
        end = text.IndexOf('>', at + 1);
        if (end < 0) return false;
        var tag = text.AsSpan(at + 1, end - at - 1).Trim();
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            colour = colours.Count > 0 ? colours.Pop() : colour;
            return true;
        }
        if (!tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = tag[6..].Trim().Trim('"').Trim('\'').ToString();
        if (!TryColour(value, out var c)) return false;
        colours.Push(colour);
        colour = c;
        return true;
    }

    static bool TryColour(string value, out Color c)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out c);
        (c, bool ok) = value.ToLowerInvariant() switch
        {
            "red" => (new Color(1, 0, 0), true),
            "green" => (new Color(0, 0.5f, 0), true),
            "lime" => (new Color(0, 1, 0), true),
            "blue" => (new Color(0, 0, 1), true),
            "white" => (Color.White, true),
            "black" => (Color.Black, true),
            "yellow" => (new Color(1, 1, 0), true),
            "cyan" or "aqua" => (new Color(0, 1, 1), true),
            "magenta" or "fuchsia" => (new Color(1, 0, 1), true),
            "grey" or "gray" => (new Color(0.5f, 0.5f, 0.5f), true),
            "orange" => (new Color(1, 0.65f, 0), true),
            "brown" => (new Color(0.65f, 0.16f, 0.16f), true),
            "purple" => (new Color(0.5f, 0, 0.5f), true),
            "silver" => (new Color(0.75f, 0.75f, 0.75f), true),
            _ => (Color.White, false),
        };
        return ok;
    }
}
