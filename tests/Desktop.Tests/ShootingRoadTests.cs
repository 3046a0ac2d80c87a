namespace Fallow.Desktop.Tests;

/// The scripted pistol run on the first location.
public class ShootingRoadTests
{
    [Fact]
    public void The_scripted_shooting_road_ends_with_the_pistol_in_view_its_counter_and_a_hole_in_the_back_wall()
    {
        // Walk to the range bench, take the pistol and its box, wear the pistol from the inventory, fire at the
        // dummy, a crate and the back wall, reload, and look a little above the last hole.
        var shot = FallowProcess.RunScript("shooting-road.txt", 1140, out var run);
        Assert.Contains("the main camera stands at 8.6", run.Output);
        // The pistol's dark body in the lower right, drawn by the weapon camera over the grass.
        int pistol = Pictures.Count(shot, 780, 920, 30, 230, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.2f);
        Assert.True(pistol > 8000, $"no pistol in view ({pistol} dark samples)");
        // The counter's white "8/13" above the quick frame.
        int counter = Pictures.Count(shot, 1060, 1130, 82, 112, c => MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.85f);
        Assert.True(counter > 30, $"no ammunition counter ({counter} white samples)");
        // The last hole, a little below the middle of the picture (the shot's spread moves it up to about
        // 20 pixels), darker than the concrete around it; at this distance it covers 4 to 20 samples, as its
        // decal is turned.
        int hole = Pictures.Count(shot, 600, 692, 290, 376, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.12f);
        Assert.True(hole >= 4, $"no hole in the back wall ({hole} dark samples)");
    }
}
