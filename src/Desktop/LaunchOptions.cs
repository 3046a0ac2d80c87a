using System.Globalization;

namespace Fallow.Desktop;

/// What the command line asked for.
public sealed class LaunchOptions
{
    /// Persistent data folder instead of ~/.local/share/Fallow.
    public string? DataDir { get; private set; }
    /// Scene to load at once, skipping the menus.
    public string? Scene { get; private set; }
    /// Quit after this many frames (0: run until the window closes).
    public int Frames { get; private set; }
    /// PNG of the last frame, written before quitting.
    public string? ScreenshotPath { get; private set; }
    /// The mouse acts as one touch and the touch controls are on.
    public bool Touch { get; private set; }
    public bool FullScreen { get; private set; }
    /// Timed input to play, as a text file.
    public string? InputScriptPath { get; private set; }
    /// Folder of the game's content instead of the assets/ beside the program.
    public string? AssetsDir { get; private set; }
    /// Print frame-time statistics when the run ends.
    public bool FrameTimes { get; private set; }

    public const string Usage =
        "Usage: Fallow [--scene NAME] [--frames N] [--screenshot PATH] [--data-dir DIR] [--assets DIR]\n" +
        "              [--input-script FILE] [--touch] [--windowed | --fullscreen] [--frame-times]";

    /// Reads the arguments; a bad one gives null and the reason.
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value() ?? Missing(a, ref error); break;
                case "--scene": o.Scene = Value() ?? Missing(a, ref error); break;
                case "--screenshot": o.ScreenshotPath = Value() ?? Missing(a, ref error); break;
                case "--input-script": o.InputScriptPath = Value() ?? Missing(a, ref error); break;
                case "--assets": o.AssetsDir = Value() ?? Missing(a, ref error); break;
                case "--frames":
                    var n = Value();
                    if (n is null || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        error = $"--frames needs a whole number of at least 1, not \"{n}\"";
                    else o.Frames = frames;
                    break;
                case "--touch": o.Touch = true; break;
                case "--frame-times": o.FrameTimes = true; break;
                case "--windowed": o.FullScreen = false; break;
                case "--fullscreen": o.FullScreen = true; break;
                case "--help" or "-h": error = ""; break;
                default: error = $"Unknown option \"{a}\""; break;
            }
            if (error is not null) return null;
        }
        return o;
    }

    static string? Missing(string option, ref string? error)
    {
        error = $"{option} needs a value";
        return null;
    }
}
