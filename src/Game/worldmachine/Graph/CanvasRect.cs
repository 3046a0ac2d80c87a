using System.Numerics;

namespace Fallow.Game.WorldMachine;

/// A rectangle of the authoring tool's canvas: x and y of its corner, width and height.
public struct CanvasRect
{
    public float x, y, width, height;

    public CanvasRect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public Vector2 Position => new(x, y);
    public Vector2 Size => new(width, height);
    public Vector2 Center => new(x + width * 0.5f, y + height * 0.5f);
    public float XMax => x + width;
    public float YMax => y + height;

    public static CanvasRect Around(Vector2 center, Vector2 size) => new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);

    public override string ToString() => $"(x {x}, y {y}, w {width}, h {height})";
}
