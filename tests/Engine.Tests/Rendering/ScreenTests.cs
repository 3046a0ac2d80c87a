/*
 * Change the window size once and check that input, UI, canvas, camera and the rendered frame
 * report the same new size. The display size is checked apart, because it does not follow the
 * window.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Engine.Tests.Rendering;

public class ScreenTests
{
    [Fact]
    public void Every_reader_of_the_window_size_follows_the_one_screen()
    {
        using var host = new HeadlessHost();
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.Add<Canvas>();
        var cam = new SceneObject("Camera").Add<Camera>();
        // Differs from the headless default of 1280 × 720, so a reader that kept the old size
        // would be found out.
        Screen.SetResolution(1024, 600, false);
        // Lets the canvas be laid out and a frame be made at the new size before the values are
        // compared.
        host.Step();
        Assert.Equal(new Vector2(1024, 600), InputState.ScreenSize);
        Assert.Equal(new Vector2(1024, 600), UiSystem.ScreenSize);
        Assert.Equal(new Vector2(1024, 600), canvas.Rect.Size);
        Assert.Equal((1024, 600), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal((1024, 600), (RenderModule.LastFrame.ScreenWidth, RenderModule.LastFrame.ScreenHeight));
        // The device's screen is the whole display, not the window.
        Assert.Equal((Screen.Display.Width, Screen.Display.Height), (DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight));
    }
}
