namespace Fallow.Engine.UI;

/// A picture the interface can draw: its size in pixels. The desktop turns it into a texture on the GPU.
public interface IUiTexture
{
    int Width { get; }
    int Height { get; }
}

/// A picture held as RGBA pixels (rows from the top), made in code or decoded from a file. Version rises
/// whenever the pixels change, so the desktop knows to upload them again.
public sealed class UiTexture : IUiTexture
{
    public int Width { get; }
    public int Height { get; }
    /// RGBA bytes, four per pixel, rows from the top.
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// Whether the desktop samples it smoothly (true) or by nearest pixel.
    public bool Smooth { get; set; } = true;
    /// Whether the picture repeats outside its UV rectangle (tiled backgrounds).
    public bool Repeat { get; set; }

    public UiTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width; Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// A texture of one colour (a sprite from a 1×1 texture).
    public static UiTexture Solid(Color c, int width = 1, int height = 1)
    {
        var t = new UiTexture(width, height);
        t.Fill(c);
        return t;
    }

    public void Fill(Color c)
    {
        for (int i = 0; i < Width * Height; i++) Write(i, c);
        Version++;
    }

    /// Sets one pixel (x from the left, y from the top).
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Write(y * Width + x, c);
        Version++;
    }

    /// Marks the pixels changed after writing Pixels directly.
    public void Touch() => Version++;

    void Write(int i, Color c)
    {
        Pixels[i * 4] = B(c.R); Pixels[i * 4 + 1] = B(c.G); Pixels[i * 4 + 2] = B(c.B); Pixels[i * 4 + 3] = B(c.A);
    }

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// A region of a texture to draw as one picture, with a pivot. The rectangle is in pixels from the lower-left.
public sealed class UiSprite
{
    public IUiTexture Texture { get; }
    public UiRect Rect { get; }
    public System.Numerics.Vector2 Pivot { get; }
    public string Name { get; set; } = "";

    public UiSprite(IUiTexture texture, UiRect? rect = null, System.Numerics.Vector2? pivot = null)
    {
        Texture = texture;
        Rect = rect ?? new UiRect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
    }

    /// A sprite over the whole texture.
    public static UiSprite Whole(IUiTexture texture) => new(texture);

    /// The sprite's rectangle as fractions of the texture (UV, from the lower-left).
    public UiRect Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
