using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A normally inactive camera that takes one picture of a given size on request.
public sealed class ScreenshotCamera : Behaviour
{
    /// Renders once into a buffer of that size and returns the picture (its pixels in memory only).
    public Texture2D? TakeScreenshot(int width, int height)
    {
        Object.SetActive(true);
        var camera = Get<Camera>();
        if (camera == null) { Object.SetActive(false); return null; }
        var buffer = new RenderTexture(width, height, 24, "Screenshot");
        camera!.TargetTexture = buffer;
        camera.Render();
        var picture = new Texture2D(buffer.Width, buffer.Height, "Screenshot");
        picture.ReadPixels(buffer);
        camera.TargetTexture = null;
        buffer.Release();
        DestroyNow(buffer);
        Object.SetActive(false);
        return picture;
    }
}
