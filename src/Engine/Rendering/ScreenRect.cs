using System.Numerics;

namespace Fallow.Engine.Rendering;

/// A rectangle on the screen, in a texture or in a camera's normalised view: x and y of its lower left corner,
/// its width and height.
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public static readonly ScreenRect Unit = new(0, 0, 1, 1);
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
