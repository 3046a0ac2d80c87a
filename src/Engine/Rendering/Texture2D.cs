using Fallow.Engine.Platform;
using StbImageSharp;
using StbImageWriteSharp;

namespace Fallow.Engine.Rendering;

/// A picture in memory: RGBA, 8 bits a channel. Pixel (0, 0) is the lower left corner, as texture coordinates
/// are; rows are kept top row first, as image files store them.
public sealed class Texture2D : Texture
{
    byte[] pixels;

    /// A picture of that size, transparent black.
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1x1");
        Width = width; Height = height; Name = name;
        pixels = new byte[width * height * 4];
    }

    /// The raw RGBA bytes, top row first. Call MarkChanged after writing into them.
    public Span<byte> Pixels => pixels;

    /// Tells the renderer the pixels changed (SetPixel and the loaders do it themselves).
    public void MarkChanged() => Version++;

    /// Decodes a PNG (or JPEG, BMP, TGA) image; a picture that can't be read writes one error line and gives null.
    public static Texture2D? FromImageBytes(ReadOnlySpan<byte> data, string name = "Texture")
    {
        try
        {
            var img = ImageResult.FromMemory(data.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var tex = new Texture2D(img.Width, img.Height, name);
            img.Data.AsSpan(0, tex.pixels.Length).CopyTo(tex.pixels);
            tex.Version++;
            return tex;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Can't read the image {name}: {e.Message}");
            return null;
        }
    }

    /// Replaces the picture with a decoded image; false (and unchanged) when it can't be read.
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        var t = FromImageBytes(data, Name);
        if (t is null) return false;
        Width = t.Width; Height = t.Height; pixels = t.pixels; Version++;
        return true;
    }

    /// A copy of raw RGBA rows, top row first.
    public static Texture2D FromPixels(int width, int height, ReadOnlySpan<byte> rgbaTopFirst, string name = "Texture")
    {
        var t = new Texture2D(width, height, name);
        rgbaTopFirst[..t.pixels.Length].CopyTo(t.pixels);
        t.Version++;
        return t;
    }

    /// A texture of a decoded picture (rows from the top, as pictures keep them).
    public static Texture2D FromPicture(Picture picture, string name = "Texture") => FromPixels(picture.Width, picture.Height, picture.Pixels, name);

    /// A copy of the pixels as a picture.
    public Picture ToPicture() => new(Width, Height, (byte[])pixels.Clone());

    /// Resizes, clearing the picture.
    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1) { Log.Error($"Can't resize {Name} to {width}x{height}"); return; }
        Width = width; Height = height; pixels = new byte[width * height * 4]; Version++;
    }

    int Offset(int x, int y) => ((Height - 1 - y) * Width + x) * 4;

    /// The colour at a pixel, x from the left and y from the bottom; outside the picture the nearest edge pixel.
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int o = Offset(x, y);
        return Color.FromBytes(pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]);
    }

    /// The colour at texture coordinates (0..1 from the lower left), nearest pixel.
    public Color GetPixelAt(float u, float v) => GetPixel((int)(u * Width), (int)(v * Height));

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int o = Offset(x, y);
        pixels[o] = B(c.R); pixels[o + 1] = B(c.G); pixels[o + 2] = B(c.B); pixels[o + 3] = B(c.A);
        Version++;
    }

    /// Fills the whole picture with one colour.
    public void Fill(Color c)
    {
        byte r = B(c.R), g = B(c.G), b = B(c.B), a = B(c.A);
        for (int o = 0; o < pixels.Length; o += 4) { pixels[o] = r; pixels[o + 1] = g; pixels[o + 2] = b; pixels[o + 3] = a; }
        Version++;
    }

    /// Number of different colours among the pixels (a cheap "is anything drawn" test).
    public int CountColours(int step = 1)
    {
        var seen = new HashSet<int>();
        for (int o = 0; o < pixels.Length; o += 4 * Math.Max(1, step)) seen.Add(BitConverter.ToInt32(pixels, o));
        return seen.Count;
    }

    public byte[] EncodeToPng()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// JPEG at a quality of 1 to 100 (alpha is dropped).
    public byte[] EncodeToJpg(int quality = 75)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    /// Copies the pixels of a render texture (what its cameras last drew) into this picture, resizing it.
    /// Without a drawing backend that keeps pixels (headless), the picture is transparent black; returns whether
    /// real pixels were read.
    public bool ReadPixels(RenderTexture source)
    {
        if (Width != source.Width || Height != source.Height) { Width = source.Width; Height = source.Height; pixels = new byte[Width * Height * 4]; }
        bool ok = RenderModule.Backend.ReadPixels(source, pixels);
        if (!ok) Array.Clear(pixels);
        Version++;
        return ok;
    }

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
