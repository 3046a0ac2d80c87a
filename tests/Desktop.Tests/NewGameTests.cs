namespace Fallow.Desktop.Tests;

/// The main menu in the window, and a new game from it.
public class NewGameTests
{
    [Fact]
    public void Play_opens_the_main_menu_and_new_game_ends_on_the_first_location_with_the_HUD()
    {
        string data = Path.Combine(Path.GetTempPath(), $"fallow-smoke-menu-{Guid.NewGuid():N}");
        string script = Path.Combine(Path.GetTempPath(), $"fallow-smoke-newgame-{Guid.NewGuid():N}.txt");
        try
        {
            var menu = FallowProcess.RunUnderVirtualDisplay(null, 30, out var first, "--data-dir", data);
            Assert.DoesNotContain("ERROR", first.Output);
            var backdrop = menu.GetPixel(100, 100);
            Assert.True(backdrop.R < 0.1f && backdrop.G < 0.1f && backdrop.B < 0.1f, $"menu backdrop {backdrop}");

            // New game sits 90 units above the centre.
            // Then Skip (bottom right) ends the new game's opening slide show whenever it has come up.
            File.WriteAllText(script, "at 1.0 mouse-to 640 450\nat 1.5 click left 640 450\n"
                + string.Concat(Enumerable.Range(4, 60).Select(s => $"at {s}.0 click left 1184 48\n")));
            var level = FallowProcess.RunUnderVirtualDisplay(null, 900, out var run, "--data-dir", data, "--input-script", script);
            Assert.DoesNotContain("ERROR", run.Output);
            var health = level.GetPixel(150, 50);   // the health bar, right of its label
            Assert.True(health.R > 0.5f && health.R > health.G + 0.3f, $"no health bar on the HUD: {health}");
            Assert.True(level.CountColours(step: 7) > 300, "the first location is not in view");
            Assert.True(File.Exists(Path.Combine(data, "autosave", "autosave.db")), "the new game was not saved to slot 0");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            if (File.Exists(script)) File.Delete(script);
        }
    }
}
