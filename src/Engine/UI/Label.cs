using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI.Drawing;
using Fallow.Engine.UI.Layout;
using Fallow.Engine.UI.Text;

namespace Fallow.Engine.UI;

public enum FontStyle { Normal, Bold }

/// Text in a rectangle: the shipped font (Latin and Cyrillic), size, colour, alignment, word wrap,
/// truncation of lines that do not fit, and rich-text colour tags (<color=#RRGGBB> or a name, </color>).
/// Its preferred width is the widest line unwrapped; its preferred height is that of the wrapped lines at
/// the current width.
public class Label : Graphic, ILayoutElement
{
    [Designer] protected string text = "";
    public UiFont? font;            // none: the shipped font of the style
    public FontStyle fontStyle = FontStyle.Normal;
    public float fontSize = 14;                  // em size in canvas units
    public float lineSpacing = 1;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;                     // false lets long lines run past the right edge
    public bool truncate;                        // drops lines that do not fit the height
    public bool richText = true;

    // The preferred width (unwrapped) and the preferred height (wrapped at the width) are measured apart: a
    // layout pass asks for both, and one shared measurement would be laid out again at every question.
    readonly TextLayout drawn = new(), measured = new(), measuredWide = new();
    TextSettings drawnKey, measuredKey, measuredWideKey;
    string? drawnText, measuredText, measuredWideText;
    bool hasDrawn, hasMeasured, hasMeasuredWide;

    internal int caretIndex = -1;                // set by an input field while it is focused and the caret shows
    internal Color caretColor = Color.Black;
    internal float caretWidth = 1;
    internal float scrollX;                      // an input field slides long text left to keep its caret in view

    /// The text shown.
    public virtual string Text { get => text; set => text = value ?? ""; }

    /// The font used (the shipped one when none is set).
    public UiFont Font => font ?? (fontStyle == FontStyle.Bold ? UiFont.DefaultBold : UiFont.Default);

    /// The text laid out in the current rectangle.
    public TextLayout Layout
    {
        get
        {
            var key = Settings(Rect.Rect, wrap, truncate);
            if (!hasDrawn || drawnText != text || !Same(key, drawnKey))
            {
                drawn.Build(text, key);
                drawnKey = key; drawnText = text; hasDrawn = true;
            }
            return drawn;
        }
    }

    /// Width of the widest line without wrapping.
    public float PreferredWidth
    {
        get
        {
            var key = Settings(new UiRect(0, 0, float.PositiveInfinity, 0), false, false);
            if (!hasMeasuredWide || measuredWideText != text || !Same(key, measuredWideKey))
            {
                measuredWide.Build(text, key);
                measuredWideKey = key; measuredWideText = text; hasMeasuredWide = true;
            }
            return measuredWide.PreferredWidth;
        }
    }

    /// Height of all lines wrapped at the current width.
    public float PreferredHeight
    {
        get
        {
            var key = Settings(new UiRect(0, 0, Rect.Rect.Width, 0), wrap, false);
            if (!hasMeasured || measuredText != text || !Same(key, measuredKey))
            {
                measured.Build(text, key);
                measuredKey = key; measuredText = text; hasMeasured = true;
            }
            return measured.PreferredHeight;
        }
    }

    TextSettings Settings(UiRect r, bool wrapping, bool trunc) => new()
    {
        Font = Font, Size = fontSize, LineSpacing = lineSpacing, Alignment = alignment, Wrap = wrapping,
        Truncate = trunc, RichText = richText, Color = color, Rect = r,
    };

    static bool Same(in TextSettings a, in TextSettings b)
        => ReferenceEquals(a.Font, b.Font) && a.Size == b.Size && a.LineSpacing == b.LineSpacing && a.Alignment == b.Alignment
           && a.Wrap == b.Wrap && a.Truncate == b.Truncate && a.RichText == b.RichText && a.Color == b.Color && a.Rect == b.Rect;

    /// Baseline point and height of the caret before a character index.
    public (Vector2 Pen, float Height) CaretAt(int index)
    {
        var l = Layout;
        return (l.CaretPen(index), l.LineHeight);
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var l = Layout;
        if (scrollX != 0) ctx.ToCanvas = Matrix3x2.CreateTranslation(-scrollX, 0) * ctx.ToCanvas;
        ctx.Text(l, Font, fontSize, l.VisibleChars);
        if (caretIndex >= 0)
        {
            var pen = l.CaretPen(caretIndex);
            float asc = Font.Ascender * l.Scale, desc = -Font.Descender * l.Scale;
            ctx.Rect(new UiRect(pen.X, pen.Y - desc, caretWidth, asc + desc), new UiRect(0, 0, 1, 1), caretColor, null);
        }
    }

    public float MinWidth => 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
