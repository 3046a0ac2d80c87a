namespace Fallow.Desktop.Tests;

/// The scripted mini-gun run on the first location.
public class MiniGunRoadTests
{
    [Fact]
    public void The_scripted_mini_gun_run_ends_firing_with_the_gun_its_flash_and_its_counter_in_view()
    {
        // Take the mini-gun and its belt from the ground by the range bench, wear it from the inventory, and
        // hold the trigger at the dummy; the picture is taken while it still fires.
        // A picture just before the burst, and six over its last half second: any one frame may fall between
        // two flashes.
        var (shot, pictures) = FallowProcess.RunScript("minigun-road.txt", 1110, out _, [16.3, 17.9, 18.0, 18.1, 18.2, 18.3, 18.4]);
        int gun = Pictures.Count(shot, 780, 1000, 0, 170, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.25f);
        Assert.True(gun > 8000, $"no mini-gun in view ({gun} dark samples)");
        int counter = Pictures.Count(shot, 1040, 1125, 88, 112, c => MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.85f);
        Assert.True(counter > 30, $"no ammunition counter ({counter} white samples)");
        // The muzzle flash: an orange glow over the grass at the barrels' end (redder than the grass, which is
        // green, and than the dark gun), none before the burst and some in the pictures taken while it fires.
        var flash = pictures.Select(p => Pictures.Count(p, 680, 800, 210, 290, c => c.R > c.G && c.R > 0.6f && c.B < 0.45f)).ToList();
        Assert.True(flash[0] == 0 && flash.Skip(1).Max() >= 50, $"no muzzle flash ({string.Join(", ", flash)} orange samples; the first before the burst)");
    }
}
