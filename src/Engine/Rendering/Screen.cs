using Fallow.Engine.Platform;

namespace Fallow.Engine.Rendering;

/// A screen size with its refresh rate.
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60)
{
    public override string ToString() => $"{Width} x {Height} @ {RefreshRate}Hz";
}

/// The window the game draws into: its size in pixels and full-screen mode. Headless it is a 1280x720 window
/// that takes every change at once; on the desktop the host applies changes at the end of the frame and reports
/// the real size. It is the one window size: input, the interface, cameras and the desktop parts read it here.
public static class Screen
{
    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;
    public static bool FullScreen { get; private set; }
    /// Refresh rate of the display.
    public static int RefreshRate { get; private set; } = 60;
    /// Dots per inch of the display.
    public static float Dpi { get; internal set; } = 96f;
    /// Size of the whole display (the largest full-screen size).
    public static Resolution Display { get; private set; } = new(1920, 1080, 60);

    /// The resolution asked for last, until the host applied it (null when nothing is pending).
    public static Resolution? PendingResolution { get; private set; }
    public static bool? PendingFullScreen { get; private set; }

    public static Resolution CurrentResolution => new(Width, Height, RefreshRate);

    /// Raised after the size or the full-screen mode changed.
    public static event Action? Changed;

    /// Asks for a window of that size, in full screen or not, at a preferred refresh rate (0 keeps the current).
    public static void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        if (width < 1 || height < 1) { Log.Error($"Can't set a screen of {width}x{height}"); return; }
        PendingResolution = new Resolution(width, height, refreshRate > 0 ? refreshRate : RefreshRate);
        PendingFullScreen = fullScreen;
        if (!HostApplies) ApplyPending();
    }

    /// Switches full screen on or off, keeping the size.
    public static void SetFullScreen(bool on)
    {
        PendingFullScreen = on;
        if (!HostApplies) ApplyPending();
    }

    /// Set by a host with a real window: changes wait for the host to apply them.
    internal static bool HostApplies { get; set; }

    /// Takes the pending change as done (headless) and clears it.
    internal static void ApplyPending()
    {
        if (PendingResolution is { } r) { Width = r.Width; Height = r.Height; RefreshRate = r.RefreshRate; }
        if (PendingFullScreen is { } f) FullScreen = f;
        PendingResolution = null; PendingFullScreen = null;
        Changed?.Invoke();
    }

    /// The host reports the real window.
    internal static void Report(int width, int height, bool fullScreen, int refreshRate, Resolution display)
    {
        bool changed = width != Width || height != Height || fullScreen != FullScreen;
        Width = Math.Max(1, width); Height = Math.Max(1, height); FullScreen = fullScreen;
        if (refreshRate > 0) RefreshRate = refreshRate;
        Display = display;
        if (changed) Changed?.Invoke();
    }

    internal static void ClearPending() { PendingResolution = null; PendingFullScreen = null; }

    internal static void Reset()
    {
        if (!HostApplies) { Width = 1280; Height = 720; FullScreen = false; RefreshRate = 60; }
        PendingResolution = null; PendingFullScreen = null;
        Changed = null;
    }
}
