using System.Globalization;
using System.Numerics;

namespace Fallow.Engine.UI;

/// An axis-aligned rectangle: x and y of its lower-left corner, width and height (y up). Plain fields, so
/// content sets it like any designer value (a raw image's UV rectangle).
public struct UiRect : IEquatable<UiRect>
{
    public float X, Y, Width, Height;

    public UiRect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public readonly bool Equals(UiRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is UiRect o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(UiRect a, UiRect b) => a.Equals(b);
    public static bool operator !=(UiRect a, UiRect b) => !a.Equals(b);

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;

    /// Whether the point lies inside or on the edge.
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// The overlap of two rectangles (zero size when they do not meet).
    public readonly UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// The point at fractions of the size from the lower-left corner.
    public readonly Vector2 PointAt(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})");
}

/// Where text or children sit inside a rectangle.
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// Horizontal (0) or vertical (1).
public enum Axis { Horizontal, Vertical }

/// An edge of a parent rectangle, for placing a child by its inset from that edge.
public enum RectEdge { Left, Right, Top, Bottom }

internal static class AnchorMath
{
    /// Horizontal fraction of the alignment (0 left, 0.5 centre, 1 right).
    public static float X(TextAnchor a) => ((int)a % 3) * 0.5f;
    /// Vertical fraction measured from the top (0 upper, 0.5 middle, 1 lower).
    public static float FromTop(TextAnchor a) => ((int)a / 3) * 0.5f;
}
