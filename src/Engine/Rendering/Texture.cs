using Fallow.Engine.Resources;

namespace Fallow.Engine.Rendering;

public enum TextureFilter { Point, Bilinear }
public enum TextureWrap { Repeat, Clamp }

/// An image the renderer can sample: a picture in memory (Texture2D) or a render target (RenderTexture).
/// Textures are shared assets: copies of objects share them. Interface images can show them too.
public abstract class Texture : Asset
{
    static int nextId;

    /// Unique per texture for this run.
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    /// Rises with every change of the pixels or the size, so a drawing backend knows to upload again.
    public int Version { get; protected set; }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
