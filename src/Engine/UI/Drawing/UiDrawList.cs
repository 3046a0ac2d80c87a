using System.Numerics;
using Fallow.Engine.Rendering;
using Fallow.Engine.UI.Text;

namespace Fallow.Engine.UI.Drawing;

/// One quad: corners in canvas space (lower-left, upper-left, upper-right, lower-right), their UVs (from the
/// texture's lower-left), a colour, and a texture (none: plain colour). Triangles repeat their last corner.
public struct UiQuad
{
    public Vector2 A, B, C, D;
    public Vector2 UvA, UvB, UvC, UvD;
    public Color Color;
    public Texture? Texture;
}

/// A run of glyphs of one font, size and colour. Glyph pens are on the baseline in the element's local space;
/// ToCanvas maps that space into canvas space.
public struct UiTextRun
{
    public UiFont Font;
    public float Size;
    public Color Color;
    public int FirstGlyph, GlyphCount;
    public Matrix3x2 ToCanvas;
}

public struct UiGlyph
{
    public int Codepoint;
    public Vector2 Pen;
}

public enum UiCommandKind { Quad, Text }

/// One drawing step in order: a quad or a text run, with the clip rectangle (canvas space) it is cut to.
public struct UiCommand
{
    public UiCommandKind Kind;
    public int Index;
    public int Clip;            // index into Clips, -1 for none
    public Graphic Source;
}

/// The commands of one canvas drawn in its own order. Overlay canvas space is screen pixels from the
/// lower-left corner; world-space canvas space is the canvas's local plane, placed by CanvasToWorld.
public struct UiBatch
{
    public Canvas Canvas;
    public CanvasMode Mode;
    public int SortOrder;
    public Matrix4x4 CanvasToWorld;
    public int FirstCommand, CommandCount;
}

/// What the interface draws this frame, built in Present: batches in drawing order (world-space canvases
/// first, then overlay canvases by sort order). The desktop painter draws it; tests read it.
public sealed class UiDrawList
{
    readonly List<UiBatch> batches = new();
    readonly List<UiCommand> commands = new();
    readonly List<UiQuad> quads = new();
    readonly List<UiTextRun> runs = new();
    readonly List<UiGlyph> glyphs = new();
    readonly List<UiRect> clips = new();
    Vector2 screenSize;
    // Headless, nothing draws the list: the frame leaves it to be built when it is first read.
    Action<UiDrawList>? pending;

    public List<UiBatch> Batches { get { Build(); return batches; } }
    public List<UiCommand> Commands { get { Build(); return commands; } }
    public List<UiQuad> Quads { get { Build(); return quads; } }
    public List<UiTextRun> Runs { get { Build(); return runs; } }
    public List<UiGlyph> Glyphs { get { Build(); return glyphs; } }
    public List<UiRect> Clips { get { Build(); return clips; } }

    /// Screen size the list was built for.
    public Vector2 ScreenSize { get { Build(); return screenSize; } internal set => screenSize = value; }

    /// Builds the list with that when it is first read.
    internal void BuildWhenRead(Action<UiDrawList> build) => pending = build;

    void Build()
    {
        var build = pending;
        if (build is null) return;
        pending = null;
        build(this);
    }

    internal void Clear()
    {
        pending = null;
        batches.Clear(); commands.Clear(); quads.Clear(); runs.Clear(); glyphs.Clear(); clips.Clear();
    }

    /// Whether anything drawn came from that graphic.
    public bool Draws(Graphic g)
    {
        foreach (var c in Commands) if (ReferenceEquals(c.Source, g)) return true;
        return false;
    }

    /// The characters drawn for a text element (spaces included), in drawing order.
    public string TextOf(Graphic g)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in Commands)
        {
            if (c.Kind != UiCommandKind.Text || !ReferenceEquals(c.Source, g)) continue;
            var run = Runs[c.Index];
            for (int i = run.FirstGlyph; i < run.FirstGlyph + run.GlyphCount; i++) sb.Append(char.ConvertFromUtf32(Glyphs[i].Codepoint));
        }
        return sb.ToString();
    }

    /// Index of the first command drawn for a graphic, -1 when none: a larger index is drawn later, on top.
    public int OrderOf(Graphic g)
    {
        for (int i = 0; i < Commands.Count; i++) if (ReferenceEquals(Commands[i].Source, g)) return i;
        return -1;
    }
}
