using StbImageSharp;
using StbImageWriteSharp;

namespace Fallow.Engine.Platform;

/// A decoded image in memory: width, height and RGBA pixels, 8 bits a channel, rows from the top.
/// Slot previews and screenshots pass through it; the renderer turns it into a texture.
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    /// Width × Height × 4 bytes: red, green, blue, alpha per pixel, rows from the top.
    public byte[] Pixels { get; }

    /// A transparent black picture of that size.
    public Picture(int width, int height) : this(width, height, new byte[checked(Math.Max(0, width) * Math.Max(0, height) * 4)]) { }

    /// A picture over the given RGBA bytes (not copied).
    public Picture(int width, int height, byte[] rgba)
    {
        if (width < 0 || height < 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}×{height} picture needs {width * height * 4} bytes, not {rgba.Length}");
        Width = width; Height = height; Pixels = rgba;
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = Byte(c.R); Pixels[i + 1] = Byte(c.G); Pixels[i + 2] = Byte(c.B); Pixels[i + 3] = Byte(c.A);
    }

    /// Decodes PNG (or any format the decoder knows) bytes; null with an error line when they are not an image.
    public static Picture? Decode(byte[]? data, string source = "picture")
    {
        if (TryDecode(data, out var picture, out var failure)) return picture;
        Log.Error($"Can't decode {source}: {failure!.Message}");
        return null;
    }

    /// Decode without the error line: false with the failure, for callers that word their own line.
    public static bool TryDecode(byte[]? data, out Picture? picture, out Exception? failure)
    {
        picture = null;
        failure = null;
        if (data is null || data.Length == 0) { failure = new InvalidDataException("no image data"); return false; }
        try
        {
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            picture = new Picture(image.Width, image.Height, image.Data);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or InvalidDataException)
        {
            failure = e;
            return false;
        }
    }

    /// Reads and decodes an image file; null with an error line on failure.
    public static Picture? Load(string path)
    {
        var bytes = Files.ReadBytes(path);
        return bytes is null ? null : Decode(bytes, path);
    }

    /// The picture as PNG bytes.
    public byte[] EncodePng()
    {
        using var s = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }

    /// Writes the picture as a PNG file, atomically; false with an error line on failure.
    public bool SavePng(string path) => Files.WriteBytes(path, EncodePng());

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}×{Height}");
        return (y * Width + x) * 4;
    }

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
