namespace Fallow.Desktop.Tests;

/// The scripted mini-gun run on the first location.
public class MiniGunRoadTests
{
    [Fact]
    public void The_scripted_mini_gun_run_ends_firing_with_the_gun_its_flash_and_its_counter_in_view()
    {
        // Take the mini-gun and its belt from the ground by the range bench, wear it from the inventory, and
        // hold the trigger at the dummy; the picture is taken while it still fires.
        // Six more pictures over the last half second of firing: any one frame may fall between two flashes.
        var (shot, firing) = FallowProcess.RunScript("minigun-road.txt", 1110, out _, [17.9, 18.0, 18.1, 18.2, 18.3, 18.4]);
        int gun = Pictures.Count(shot, 780, 1000, 0, 170, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.25f);
        Assert.True(gun > 8000, $"no mini-gun in view ({gun} dark samples)");
        int counter = Pictures.Count(shot, 1040, 1125, 88, 112, c => MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.85f);
        Assert.True(counter > 30, $"no ammunition counter ({counter} white samples)");
        // The muzzle flash and the ejected shells: warm, bright pixels above the gun, in the pictures taken while
        // it fires (a frame between two shots shows only the shells in flight).
        var warm = firing.Select(p => Pictures.Count(p, 600, 1280, 150, 500, c => c.R > 0.85f && c.G > 0.65f && c.B < 0.45f)).ToList();
        Assert.True(warm.Max() >= 100, $"no flash or shells ({string.Join(", ", warm)} warm samples)");
    }
}
