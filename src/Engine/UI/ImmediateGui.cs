using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.UI;

/// One texture drawn by the immediate-mode pass: a screen rectangle in pixels with rows counted from the
/// top (x, y is the top-left corner), its texture (none: a plain colour), its colour and its depth.
public readonly record struct ImmediateDraw(float X, float Y, float Width, float Height, Texture? Texture, Color Color, int Depth, ImmediateGuiBehaviour? Source);

/// A behaviour that draws through the immediate-mode pass: told once per frame, in the drawing step, while
/// it is active and enabled. Each one starts its turn with depth 0 and a white colour.
public abstract class ImmediateGuiBehaviour : Behaviour
{
    /// Draws this frame's textures with ImmediateGui.DrawTexture.
    protected internal abstract void OnImmediateGui();

    private protected override void EngineEnable() => ImmediateGui.Join(this);
    private protected override void EngineDisable() => ImmediateGui.Leave(this);
}

/// Textures drawn straight onto the screen, over the world and the canvases, for one frame each time they
/// are asked: the pass runs after the canvases' draw list is built. A lower depth draws on top; draws of
/// equal depth keep their order. Draws asked outside the pass (from a frame callback) join the same frame.
/// The desktop painter draws Draws; headless runs keep it so tests can see what was drawn.
public static class ImmediateGui
{
    static readonly List<ImmediateGuiBehaviour> handlers = new();
    static List<ImmediateDraw> pending = new(), drawn = new();
    static ImmediateGuiBehaviour? current;

    /// The drawing depth of the draws that follow: lower draws on top.
    public static int Depth { get; set; }

    /// The colour every draw is multiplied by (white unless set).
    public static Color Color { get; set; } = Color.White;

    /// What the last pass drew, back to front.
    public static IReadOnlyList<ImmediateDraw> Draws => drawn;

    /// Draws a texture (none: a plain colour) in a screen rectangle, rows counted from the top, tinted by Color.
    public static void DrawTexture(float x, float y, float width, float height, Texture? texture)
        => DrawTexture(x, y, width, height, texture, Color.White);

    /// Draws a texture in a screen rectangle with a colour of its own, multiplied by Color.
    public static void DrawTexture(float x, float y, float width, float height, Texture? texture, Color colour)
    {
        var c = colour * Color;
        if (c.A <= 0.001f || width == 0 || height == 0) return;
        pending.Add(new ImmediateDraw(x, y, width, height, texture, c, Depth, current));
    }

    /// Whether anything the last pass drew came from that behaviour.
    public static bool DrawsFrom(ImmediateGuiBehaviour source)
    {
        foreach (var d in drawn) if (ReferenceEquals(d.Source, source)) return true;
        return false;
    }

    internal static void Join(ImmediateGuiBehaviour b) { if (!handlers.Contains(b)) handlers.Add(b); }
    internal static void Leave(ImmediateGuiBehaviour b) => handlers.Remove(b);

    internal static void Reset()
    {
        handlers.Clear(); pending.Clear(); drawn.Clear();
        current = null; Depth = 0; Color = Color.White;
    }

    internal static void RunPass()
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            var b = handlers[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            current = b;
            Depth = 0;
            Color = Color.White;
            try { b.OnImmediateGui(); }
            catch (Exception e) { Platform.Log.Error($"{b.DisplayText}: {e}"); }
        }
        current = null;
        Depth = 0;
        Color = Color.White;
        (drawn, pending) = (pending, drawn);
        pending.Clear();
        SortBackToFront(drawn);
    }

    // Insertion sort: stable (equal depths keep their order) and without allocation for the few draws of a frame.
    static void SortBackToFront(List<ImmediateDraw> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var d = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Depth < d.Depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = d;
        }
    }
}
