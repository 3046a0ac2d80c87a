using Fallow.Desktop.Demo;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Desktop;

/// Loads the scene the command line names.
internal static class SceneLauncher
{
    /// Scenes built in code, for checks of the desktop itself.
    static readonly Dictionary<string, Action> builtIn = new(StringComparer.Ordinal)
    {
        ["RenderDemo"] = RenderDemo.Build,
        ["UiDemo"] = UiDemo.Build,
    };

    /// Why the named scene can't be opened in a window, or null: a headless scene has no camera and nothing
    /// to look at. Asked before the window opens.
    public static string? RefusalOf(string? name)
    {
        if (string.IsNullOrEmpty(name) || !Scenes.Exists(name) || !Scenes.IsHeadless(name)) return null;
        return $"Scene \"{name}\" is a headless scene for the tests: it has no camera and nothing to show in a window (./test runs it).";
    }

    public static void Load(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = "MainMenu";
        if (Scenes.Exists(name)) { Scenes.Load(name); return; }
        if (builtIn.TryGetValue(name, out var build)) { build(); return; }
        Log.Error($"Scene \"{name}\" was not found");
    }
}
