/*
 * Runs the built program as a separate process and judges it by what it leaves behind: a
 * screenshot, its printed output and its exit code. The drawing tests go through a virtual display
 * and sample pixels at fixed places of a 1280x720 picture, with rows counted from the bottom. The
 * refusal tests start the program through dotnet with the display variables named and a limit of
 * 60, then check the code and the message. No test depends on another.
 */
namespace Fallow.Desktop.Tests;

/// The program starts, draws its demo scenes and refuses what it cannot run.
public class SmokeTests
{
    [Fact]
    public void The_window_shows_a_lit_fogged_scene_through_several_cameras()
    {
        var shot = FallowProcess.RunUnderVirtualDisplay("RenderDemo", 120, out var result);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.CountColours(step: 7) > 300, $"only {shot.CountColours(7)} colours: the picture is close to blank");
        Assert.DoesNotContain("ERROR", result.Output);

        // Sky above, ground below, and the map camera's own picture in the upper right corner.
        var sky = shot.GetPixel(300, 650);
        var ground = shot.GetPixel(300, 60);
        Assert.True(sky.B > sky.R && sky.B > 0.5f, $"sky {sky}");
        Assert.NotEqual(sky, ground);
        var mapBackground = shot.GetPixel(1200, 690);
        // Distance adds the differences of the three channels, so 0.02 in each gives 0.06 and
        // passes.
        Assert.True(Pictures.Distance(mapBackground, sky) > 0.05f, $"map corner {mapBackground} looks like the sky {sky}");
    }

    [Fact]
    public void The_interface_demo_draws_its_panels_and_text_over_the_world()
    {
        var shot = FallowProcess.RunUnderVirtualDisplay("UiDemo", 30, out var result);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.DoesNotContain("ERROR", result.Output);
        Assert.True(shot.CountColours(step: 3) > 200, $"only {shot.CountColours(3)} colours: the interface is close to blank");
        // The title's orange letters at the top, a dark panel on the left, the slider's orange fill.
        var panel = shot.GetPixel(200, 200);
        Assert.True(panel.R < 0.25f && panel.G < 0.25f && panel.B < 0.3f, $"panel {panel}");
        bool orange = false;
        // Both loops stop on a match because every pixel overwrites the flag; a later one would
        // otherwise reset it to false.
        for (int x = 380; x < 900 && !orange; x++)
            for (int y = 680; y < 710 && !orange; y++) { var c = shot.GetPixel(x, y); orange = c.R > 0.8f && c.G > 0.45f && c.G < 0.75f && c.B < 0.35f; }
        Assert.True(orange, "no orange title at the top");
        // The immediate-mode marks (rows counted from the top there): magenta over cyan where they overlap.
        var over = shot.GetPixel(1180, 720 - 305);
        // Row 305 from the top is y = 415 here. The second sample, 40 pixels to the left, shows
        // the cyan alone, which proves the magenta was drawn after it.
        var cyan = shot.GetPixel(1140, 720 - 305);
        Assert.True(over.R > 0.9f && over.G < 0.1f && over.B > 0.9f, $"mark {over}");
        Assert.True(cyan.R < 0.1f && cyan.G > 0.9f && cyan.B > 0.9f, $"under mark {cyan}");
    }

    [Fact]
    public void Without_a_display_it_says_so_and_fails()
    {
        var result = FallowProcess.Run("dotnet", new[] { FallowProcess.ProgramPath, "--frames", "1" }, new[] { "DISPLAY", "WAYLAND_DISPLAY" }, 60);
        Assert.NotEqual(0, result.ExitCode);
        // 139 is 128 + 11, the code of a process ended by a segmentation fault, so a native crash
        // does not pass as a refusal.
        Assert.NotEqual(139, result.ExitCode);
        Assert.Contains("needs a desktop display", result.Output);
        // Trim drops the final newline, which would otherwise count as a second line; a stack
        // trace after the message fails here.
        Assert.Single(result.Output.Trim().Split('\n'));
    }

    /// <summary>
    /// In turn: a value out of range, an unknown option, and an option without its value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    public void Bad_options_are_refused_before_any_window(params string[] args)
    {
        var result = FallowProcess.Run("dotnet", new[] { FallowProcess.ProgramPath }.Concat(args), new[] { "DISPLAY", "WAYLAND_DISPLAY" }, 60);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage: Fallow", result.Output);
    }

    [Theory]
    [InlineData("WorldMachineDemo")]
    [InlineData("ServicesDemo")]
    public void Headless_scenes_are_refused_with_one_line_before_any_window(string scene)
    {
        // The frame count is valid, so the scene alone causes the refusal.
        var result = FallowProcess.Run("dotnet", new[] { FallowProcess.ProgramPath, "--scene", scene, "--frames", "1" }, new[] { "DISPLAY", "WAYLAND_DISPLAY" }, 60);
        Assert.Equal(2, result.ExitCode);
        Assert.Equal($"Scene \"{scene}\" is a headless scene for the tests: it has no camera and nothing to show in a window (./test runs it).", result.Output.Trim());
    }
}
