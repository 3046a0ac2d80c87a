namespace Fallow.Engine.Rendering;

/// What turns a frame description into pictures. The desktop host sets one that draws with the graphics
/// device; headless runs keep the null backend, which draws nothing.
public interface IRenderBackend
{
    /// Draws the frame's passes into their targets. Called once a frame, and for one-off camera renders.
    void Render(RenderFrame frame);

    /// Copies what was last drawn into a render texture as RGBA, top row first; false when there is no picture.
    bool ReadPixels(RenderTexture texture, Span<byte> rgbaTopFirst);

    /// Frees the drawing memory of a render texture.
    void Release(RenderTexture texture);
}

/// Draws nothing; reads back nothing.
public sealed class NullRenderBackend : IRenderBackend
{
    public static readonly NullRenderBackend Instance = new();
    /// Frames handed over so far (tests read it).
    public int FramesRendered { get; private set; }
    public void Render(RenderFrame frame) => FramesRendered++;
    public bool ReadPixels(RenderTexture texture, Span<byte> rgbaTopFirst) => false;
    public void Release(RenderTexture texture) { }
}
