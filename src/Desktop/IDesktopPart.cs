using Fallow.Desktop.Rendering;
using Fallow.Engine.Rendering;

namespace Fallow.Desktop;

/// A piece of the desktop host that takes part in every frame: a device feeder (input, sound) or a painter
/// that draws over the world (the interface). Each is added with one line in DesktopHost.Parts. All members are
/// optional; every call runs on the window's thread, inside a guard that logs a failure and goes on.
public interface IDesktopPart
{
    /// The window is open and the engine has started; before the first scene loads.
    void Start(DesktopFrame frame) { }
    /// Before the engine's frame: read devices into the engine (input).
    void BeforeFrame(DesktopFrame frame) { }
    /// After the engine's frame, before drawing: hand the frame's results to devices (sound).
    void AfterFrame(DesktopFrame frame) { }
    /// Draw over the world on the window, after the 3D picture and before the screenshot (interface).
    void Paint(DesktopFrame frame) { }
    /// The window is about to close.
    void Stop() { }
}

/// What the desktop parts see of the host.
public sealed class DesktopFrame
{
    internal DesktopFrame(LaunchOptions options, RaylibRenderer renderer) { Options = options; Renderer = renderer; }

    public LaunchOptions Options { get; }
    /// Window size in pixels (the engine's screen, as the host last reported it).
    public int Width => Screen.Width;
    public int Height => Screen.Height;
    /// Real seconds since the last frame.
    public float RealDelta { get; internal set; }
    /// Frames drawn so far.
    public int Number { get; internal set; }
    /// The world renderer (painters take raylib textures of engine textures from it).
    internal RaylibRenderer Renderer { get; }
}

/// A desktop part made of plain callbacks, for feeders that are not parts themselves.
public sealed class DesktopPart : IDesktopPart
{
    public Action<DesktopFrame>? BeforeFrame { get; init; }
    public Action<DesktopFrame>? AfterFrame { get; init; }
    public Action<DesktopFrame>? Paint { get; init; }
    public Action? Stop { get; init; }

    void IDesktopPart.BeforeFrame(DesktopFrame frame) => BeforeFrame?.Invoke(frame);
    void IDesktopPart.AfterFrame(DesktopFrame frame) => AfterFrame?.Invoke(frame);
    void IDesktopPart.Paint(DesktopFrame frame) => Paint?.Invoke(frame);
    void IDesktopPart.Stop() => Stop?.Invoke();
}
