/*
 * Checks the options, the scene and the display before any window opens, then lets DesktopHost run
 * the game and give the exit code. A refused argument or scene exits with 2, a missing display
 * with 3.
 */
using Fallow.Desktop;

// raylib crashes when asked for a window without a display, so look first.
var options = LaunchOptions.Parse(args, out var error);
if (options is null)
{
    // An empty error means help was asked for: usage alone, exit 0.
    if (error is { Length: > 0 }) Console.Error.WriteLine(error);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return error is { Length: > 0 } ? 2 : 0;
}
if (options.AssetsDir is { } assets) Fallow.Engine.Resources.Assets.SetRoot(assets);
if (SceneLauncher.RefusalOf(options.Scene) is { } refusal)
{
    Console.Error.WriteLine(refusal);
    return 2;
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("Fallow needs a desktop display, but neither DISPLAY nor WAYLAND_DISPLAY is set (under a virtual display, run it with xvfb-run).");
    return 3;
}
using var host = new DesktopHost(options);
return host.Run();
