namespace Fallow.Desktop.Tests;

/// The scripted launcher run on the first location.
public class LauncherRoadTests
{
    [Fact]
    public void The_scripted_launcher_run_ends_with_the_launcher_in_view_and_its_blast_among_the_crates()
    {
        // Take the launcher and its rockets from the ground past the range bench, wear it from the inventory and
        // fire at the crate stack; the picture is taken half a second after the launch.
        var shot = FallowProcess.RunScript("launcher-road.txt", 1050, out _);
        int launcher = Pictures.Count(shot, 810, 910, 0, 190, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.2f);
        Assert.True(launcher > 8000, $"no launcher in view ({launcher} dark samples)");
        int counter = Pictures.Count(shot, 1080, 1125, 88, 112, c => MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.85f);
        Assert.True(counter > 20, $"no ammunition counter ({counter} white samples)");
        int fire = Pictures.Count(shot, 500, 780, 300, 500, c => c.R > 0.85f && c.G > 0.2f && c.G < 0.6f && c.B < 0.25f);
        Assert.True(fire > 300, $"no blast among the crates ({fire} orange samples)");
    }
}
