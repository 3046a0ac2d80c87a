using Fallow.Engine.Platform;

namespace Fallow.Engine.Rendering;

/// A texture cameras draw into (camera target), which materials and interface images can show. Temporary
/// render textures come from a pool: releasing one and asking for the same size again gives the same one back.
public sealed class RenderTexture : Texture
{
    /// A render texture of that size in pixels, with a depth buffer of depthBits (0, 16 or 24).
    public RenderTexture(int width, int height, int depthBits = 24, string name = "RenderTexture")
    {
        Width = Math.Max(1, width); Height = Math.Max(1, height);
        if (width < 1 || height < 1) Log.Error($"A render texture is at least 1x1; {width}x{height} became {Width}x{Height}");
        DepthBits = depthBits;
        Name = name;
        Filter = TextureFilter.Bilinear;
        Wrap = TextureWrap.Clamp;
    }

    public int DepthBits { get; }
    /// Samples per pixel for smoothing edges; kept for the game to read, drawing uses 1.
    public int Samples { get; set; } = 1;
    /// Whether the texture was released (its drawing memory is freed; drawing into it again takes it anew).
    public bool IsReleased { get; private set; }

    internal bool pooled, inUse;
    internal int releasedAtFrame;

    /// Changes the size; the drawing memory is taken anew at the next draw.
    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1) { Log.Error($"Can't resize {Name} to {width}x{height}"); return; }
        if (width == Width && height == Height) return;
        Width = width; Height = height; Version++;
    }

    /// Frees the drawing memory now; the texture can still be drawn into again later.
    public void Release()
    {
        IsReleased = true;
        RenderModule.Backend.Release(this);
    }

    internal void Revive() { if (IsReleased) { IsReleased = false; Version++; } }

    /// A copy of what was last drawn into it (transparent black headless).
    public Texture2D ToTexture2D()
    {
        var t = new Texture2D(Width, Height, Name);
        t.ReadPixels(this);
        return t;
    }

    // ---- the pool

    static readonly List<RenderTexture> pool = new();

    /// A render texture of that size from the pool (made when none is free). Give it back with ReleaseTemporary.
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 24, int samples = 1)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        foreach (var rt in pool)
            if (!rt.inUse && rt.Width == width && rt.Height == height && rt.DepthBits == depthBits && rt.Samples == samples)
            {
                rt.inUse = true;
                rt.Revive();
                return rt;
            }
        var made = new RenderTexture(width, height, depthBits, "TempBuffer") { Samples = samples, pooled = true, inUse = true };
        pool.Add(made);
        return made;
    }

    /// Gives a temporary render texture back to the pool; others are ignored.
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null || !rt.pooled || !rt.inUse) return;
        rt.inUse = false;
        rt.releasedAtFrame = GameTime.FrameCount;
    }

    /// Number of textures in the pool (free or in use).
    public static int PoolCount => pool.Count;

    /// Frees pooled textures nobody asked for in that many frames.
    internal static void TrimPool(int idleFrames)
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var rt = pool[i];
            if (!rt.inUse && GameTime.FrameCount - rt.releasedAtFrame > idleFrames)
            {
                pool.RemoveAt(i);
                rt.Release();
            }
        }
    }

    internal static void ClearPool()
    {
        foreach (var rt in pool) rt.Release();
        pool.Clear();
    }
}
