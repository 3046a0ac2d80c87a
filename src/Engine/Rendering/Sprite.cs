using System.Numerics;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Rendering;

/// A rectangle of a texture drawn as a flat picture (interface images, icons), with a pivot and a border for
/// nine-slice drawing.
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, ScreenRect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Name = name ?? texture.Name;
    }

    /// The whole texture as a sprite with its pivot in the middle.
    public static Sprite FromTexture(Texture2D texture, string? name = null)
        => new(texture, new ScreenRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name);

    public Texture2D Texture { get; }
    /// The area of the texture in pixels, from its lower left corner.
    public ScreenRect Rect { get; }
    /// The pivot as a fraction of the rectangle (0, 0 lower left; 0.5, 0.5 centre).
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// Nine-slice border in pixels: left, bottom, right, top.
    public Vector4 Border { get; set; }

    /// Texture coordinates of the rectangle's lower left and upper right corners.
    public Vector2 UvMin => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);
    public Vector2 UvMax => new((Rect.X + Rect.Width) / Texture.Width, (Rect.Y + Rect.Height) / Texture.Height);

    public override string ToString() => Name;
}
