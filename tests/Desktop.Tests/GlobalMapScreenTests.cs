namespace Fallow.Desktop.Tests;

/// The global map as the window shows it: the map's own interface, the road back's name at its post, and
/// none of the first-person HUD. Regions count from the picture's bottom left.
public class GlobalMapScreenTests
{
    [Fact]
    public void The_map_names_the_road_back_at_its_post_and_shows_no_hint_line_charge_bar_or_health_bars()
    {
        var data = Directory.CreateTempSubdirectory("fallow-map-").FullName;
        try
        {
            var shot = FallowProcess.RunUnderVirtualDisplay("TestLevel_GlobalMap", 180, out var run, "--data-dir", data);
            Assert.DoesNotContain("ERROR", run.Output);

            // The name on its dark plate just below the post at the top of the road ahead.
            int letters = Pictures.Count(shot, 520, 760, 560, 604, c => c.R > 0.9f && c.G > 0.85f && c.B is > 0.6f and < 0.9f);
            int plate = Pictures.Count(shot, 520, 760, 560, 604, c => c.R < 0.25f && c.G < 0.25f && c.B < 0.25f);
            Assert.True(letters > 60 && plate > 1500, $"no name at the road's post: {letters} letter and {plate} plate pixels");

            // Where the first location's HUD has its hint line, charge bar and health and pulse bars: nothing of them.
            int hint = Pictures.Count(shot, 16, 560, 676, 712, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f);
            int charge = Pictures.Count(shot, 72, 120, 616, 626, c => c.R > 0.85f && c.G > 0.7f && c.B < 0.5f);
            int bars = Pictures.Count(shot, 16, 256, 14, 66, c => (c.R > 0.55f && c.G < 0.3f && c.B < 0.3f) || (c.B > 0.6f && c.R < 0.35f));
            Assert.Equal((0, 0, 0), (hint, charge, bars));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
