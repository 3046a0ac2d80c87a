using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// The authoring tool's view of one layer's canvas: the canvas bounds, the zoom and the visible part.
/// The running game only creates it; the game reads its field to keep nodes on the canvas.
public sealed class Viewport
{
    [Transient] public CanvasRect field = new(-2000, -2000, 4000, 4000);
    public float scale = 1f;                                  // zoom, 1 to 3
    public CanvasRect view = new(-500, 500, 1000, 1000);      // at zoom 1

    public Viewport() { }
    public Viewport(CanvasRect field) => this.field = field;

    public float Scale
    {
        get => scale;
        set { scale = Math.Clamp(value, 1f, 3f); KeepInBounds(); }
    }

    /// The view size; setting it keeps the view's centre.
    public Vector2 Size
    {
        get => view.Size;
        set => view = CanvasRect.Around(view.Center, value);
    }

    public Vector2 ScaledSize => view.Size * scale;
    public CanvasRect ScaledView => CanvasRect.Around(view.Center, ScaledSize);

    public void Shift(Vector2 distance)
    {
        view = CanvasRect.Around(view.Center + distance * scale, view.Size);
        KeepInBounds();
    }

    void KeepInBounds()
    {
        var c = view.Center;
        var half = field.Size * 0.5f - ScaledSize * 0.5f;
        var fc = field.Center;
        c.X = half.X >= 0 ? Math.Clamp(c.X, fc.X - half.X, fc.X + half.X) : fc.X;
        c.Y = half.Y >= 0 ? Math.Clamp(c.Y, fc.Y - half.Y, fc.Y + half.Y) : fc.Y;
        view = CanvasRect.Around(c, view.Size);
    }

    /// A point's place inside the scaled view, as fractions of its width and height.
    public Vector2 ViewVector(Vector2 point)
    {
        var sv = ScaledView;
        return new Vector2((point.X - sv.x) / sv.width, (point.Y - sv.y) / sv.height);
    }

    /// A vector in view units back to canvas coordinates.
    public Vector2 FieldVector(Vector2 v)
    {
        var sv = ScaledView;
        return sv.Position + sv.Size * v / view.Size;
    }

    /// A rectangle in view units.
    public CanvasRect ToView(CanvasRect rect) => CanvasRect.Around(ViewVector(rect.Center) * view.Size, rect.Size / scale);

    public void CenterView() => view = CanvasRect.Around(field.Center, view.Size);
}
