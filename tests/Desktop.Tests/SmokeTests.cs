using Fallow.Engine.Rendering;

namespace Fallow.Desktop.Tests;

public class SmokeTests
{
    static string XvfbRun => FallowProcess.Find("xvfb-run")
        ?? throw new InvalidOperationException("xvfb-run is missing: install the package xvfb (apt-get install xvfb) to run the desktop smoke test.");

    /// Runs the program for some frames and reads its last picture; no scene runs the one it starts with (the main menu).
    internal static Texture2D RunUnderVirtualDisplay(string? scene, int frames, out FallowProcess.Result result, params string[] more)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"fallow-smoke-{Guid.NewGuid():N}.png");
        try
        {
            var args = new List<string> { "-a", "-s", "-screen 0 1280x720x24", "dotnet", FallowProcess.ProgramPath };
            if (scene is not null) args.AddRange(new[] { "--scene", scene });
            args.AddRange(new[] { "--frames", frames.ToString(), "--screenshot", shot });
            args.AddRange(more);
            result = FallowProcess.Run(XvfbRun, args);
            Assert.True(result.ExitCode == 0, $"Fallow exited with {result.ExitCode}:\n{result.Output}");
            Assert.True(File.Exists(shot), $"No screenshot was written:\n{result.Output}");
            return Texture2D.FromImageBytes(File.ReadAllBytes(shot), "shot") ?? throw new InvalidDataException("The screenshot is not a picture");
        }
        finally { if (File.Exists(shot)) File.Delete(shot); }
    }

    [Fact]
    public void The_window_shows_a_lit_fogged_scene_through_several_cameras()
    {
        var shot = RunUnderVirtualDisplay("RenderDemo", 120, out var result);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.CountColours(step: 7) > 300, $"only {shot.CountColours(7)} colours: the picture is close to blank");
        Assert.DoesNotContain("ERROR", result.Output);

        // Sky above, ground below, and the map camera's own picture in the upper right corner.
        var sky = shot.GetPixel(300, 650);
        var ground = shot.GetPixel(300, 60);
        Assert.True(sky.B > sky.R && sky.B > 0.5f, $"sky {sky}");
        Assert.NotEqual(sky, ground);
        var mapBackground = shot.GetPixel(1200, 690);
        Assert.True(Distance(mapBackground, sky) > 0.05f, $"map corner {mapBackground} looks like the sky {sky}");
    }

    [Fact]
    public void The_interface_demo_draws_its_panels_and_text_over_the_world()
    {
        var shot = RunUnderVirtualDisplay("UiDemo", 30, out var result);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.DoesNotContain("ERROR", result.Output);
        Assert.True(shot.CountColours(step: 3) > 200, $"only {shot.CountColours(3)} colours: the interface is close to blank");
        // The title's orange letters at the top, a dark panel on the left, the slider's orange fill.
        var panel = shot.GetPixel(200, 200);
        Assert.True(panel.R < 0.25f && panel.G < 0.25f && panel.B < 0.3f, $"panel {panel}");
        bool orange = false;
        for (int x = 380; x < 900 && !orange; x++)
            for (int y = 680; y < 710 && !orange; y++) { var c = shot.GetPixel(x, y); orange = c.R > 0.8f && c.G > 0.45f && c.G < 0.75f && c.B < 0.35f; }
        Assert.True(orange, "no orange title at the top");
        // The immediate-mode marks (rows counted from the top there): magenta over cyan where they overlap.
        var over = shot.GetPixel(1180, 720 - 305);
        var cyan = shot.GetPixel(1140, 720 - 305);
        Assert.True(over.R > 0.9f && over.G < 0.1f && over.B > 0.9f, $"mark {over}");
        Assert.True(cyan.R < 0.1f && cyan.G > 0.9f && cyan.B > 0.9f, $"under mark {cyan}");
    }

    [Fact]
    public void Play_starts_on_the_first_location_and_walking_forward_changes_the_view()
    {
        var first = RunUnderVirtualDisplay("TestLevel1", 2, out var start);
        Assert.DoesNotContain("ERROR", start.Output);
        Assert.True(first.CountColours(step: 7) > 100, $"only {first.CountColours(7)} colours: the level is close to blank");
        var sky = first.GetPixel(640, 650);
        var road = first.GetPixel(640, 60);
        Assert.True(sky.B > sky.R && sky.B > 0.5f, $"sky {sky}");
        Assert.True(Distance(sky, road) > 0.3f, $"road {road} looks like the sky {sky}");

        var script = Path.Combine(Path.GetTempPath(), $"fallow-walk-{Guid.NewGuid():N}.txt");
        // The walk starts once the first frames, slow while the program warms up, are over.
        File.WriteAllText(script, "at 1.5 hold W for 1.0\n");
        try
        {
            var walked = RunUnderVirtualDisplay("TestLevel1", 240, out var walk, "--input-script", script, "--frame-times");
            Assert.DoesNotContain("ERROR", walk.Output);
            Assert.Matches(@"Frame times \(frame to frame\): mean [0-9.]+ ms, p99 [0-9.]+ ms, worst [0-9.]+ ms over 239 frames", walk.Output);
            Assert.Matches(@"Frame work \(before the swap\): mean [0-9.]+ ms, p99 [0-9.]+ ms, worst [0-9.]+ ms over 240 frames", walk.Output);
            var (differing, all) = Changed(first, walked);
            Assert.True(differing > all / 20, $"only {differing} of {all} samples changed after a walk forward");

            // A second of walking from rest, and the slide after it, covers about 2.6 m headless (a scripted run
            // steps 1/60 s a frame); a hold that lasts one frame moves under 0.8 m.
            var from = CameraPlace(start.Output);
            var to = CameraPlace(walk.Output);
            float walkedMetres = MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Z - from.Z) * (to.Z - from.Z));
            Assert.InRange(walkedMetres, 1.7f, 3.1f);
        }
        finally { File.Delete(script); }
    }

    /// Where the run's last line says the main camera stands.
    internal static (float X, float Y, float Z) CameraPlace(string output)
    {
        var m = System.Text.RegularExpressions.Regex.Match(output, @"the main camera stands at (\S+) (\S+) (\S+)");
        Assert.True(m.Success, $"no camera place in the output:\n{output}");
        float F(int i) => float.Parse(m.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
        return (F(1), F(2), F(3));
    }

    [Fact]
    public void With_the_touch_option_a_scripted_drag_on_the_right_turns_the_view()
    {
        var first = RunUnderVirtualDisplay("TestLevel1", 2, out var start, "--touch");
        Assert.DoesNotContain("ERROR", start.Output);
        var script = Path.Combine(Path.GetTempPath(), $"fallow-touch-{Guid.NewGuid():N}.txt");
        // A finger drags 240 pixels right on the look area in steps a twentieth of a second apart, once the
        // first frames, slow while the program warms up, are over: frames of a third of a second would fold the
        // whole drag into its beginning and end.
        var lines = new List<string> { "at 1.5 touch-begin 1 900 360" };
        for (int i = 1; i <= 12; i++) lines.Add(FormattableString.Invariant($"at {1.5 + 0.05 * i:0.00} touch-move 1 {900 + 20 * i} 360"));
        lines.Add("at 2.2 touch-end 1");
        File.WriteAllText(script, string.Join("\n", lines) + "\n");
        try
        {
            var turned = RunUnderVirtualDisplay("TestLevel1", 300, out var run, "--touch", "--input-script", script);
            Assert.DoesNotContain("ERROR", run.Output);
            var (differing, all) = Changed(first, turned);
            Assert.True(differing > all / 10, $"only {differing} of {all} samples changed after a drag to look");
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void The_notice_on_the_board_and_the_tower_marker_show_the_state_of_the_water_tower_quest()
    {
        // A fresh game: the notice hangs on the board at the left and the marker on the tower is red.
        var fresh = Directory.CreateTempSubdirectory("fallow-quest-fresh-").FullName;
        // A running game saved with the quest taken and the tower's valve checked.
        var saved = Directory.CreateTempSubdirectory("fallow-quest-saved-").FullName;
        Directory.CreateDirectory(Path.Combine(saved, "autosave"));
        File.WriteAllText(Path.Combine(saved, "autosave", "temp.bytes.jss.enc"), """
            {"$type":"System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.Object, System.Private.CoreLib]], System.Private.CoreLib",
             "Database save data: TestLevel1":"{\"variables\":[{\"id\":\"valveChecked\",\"serialized\":\"{\\\"value\\\":true}\",\"typeName\":\"BoolDatabaseVariable\"}]}",
             "Quests":"{\"completedQuestsIds\":[],\"activeQuestsData\":[{\"questID\":\"Quest 0\",\"questState\":\"AtTower\"}]}",
             "Deactivated layers":"{\"references\":[{\"questId\":\"Quest 0\",\"layerName\":\"Offer\"}]}"}
            """);
        try
        {
            var before = RunUnderVirtualDisplay("TestLevel1", 60, out var first, "--data-dir", fresh);
            var after = RunUnderVirtualDisplay("TestLevel1", 60, out var second, "--data-dir", saved);
            Assert.DoesNotContain("ERROR", first.Output);
            Assert.DoesNotContain("ERROR", second.Output);
            Assert.Contains("Quests key found", second.Output);

            static bool Pale(Fallow.Engine.Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.6f;
            var notice = before.GetPixel(40, 330);
            Assert.True(Pale(notice), $"no notice on the board in a fresh game: {notice}");
            var board = after.GetPixel(40, 330);
            Assert.True(!Pale(board) && board.B > board.R, $"the notice is still up once the quest is taken: {board}");

            // The marker is a small ball on top of the water tower, right of the road.
            static bool Any(Texture2D shot, Func<Fallow.Engine.Color, bool> test)
            {
                for (int x = 860; x < 920; x++)
                    for (int y = 445; y < 490; y++)
                        if (test(shot.GetPixel(x, y))) return true;
                return false;
            }
            static bool IsRed(Fallow.Engine.Color c) => c.R > 0.7f && c.R - c.G > 0.3f && c.R - c.B > 0.3f;       // fog pales it
            static bool IsGreen(Fallow.Engine.Color c) => c.G > 0.7f && c.G - c.R > 0.3f && c.G - c.B > 0.2f;
            Assert.True(Any(before, IsRed) && !Any(before, IsGreen), "the tower marker is not red in a fresh game");
            Assert.True(Any(after, IsGreen) && !Any(after, IsRed), "the tower marker is not green once the valve is checked");
        }
        finally
        {
            Directory.Delete(fresh, recursive: true);
            Directory.Delete(saved, recursive: true);
        }
    }

    [Fact]
    public void F_at_the_Warden_opens_the_conversation_window_over_a_world_that_stands_still()
    {
        var data = Directory.CreateTempSubdirectory("fallow-talk-").FullName;
        var script = Path.Combine(data, "talk.txt");
        // Step right of the start, walk up to the Warden, press F, then wait.
        File.WriteAllText(script, "at 1.5 hold D for 0.95\nat 2.6 hold W for 1.6\nat 4.4 press F\n");
        try
        {
            var shot = RunUnderVirtualDisplay("TestLevel1", 480, out var run, "--data-dir", data, "--input-script", script);
            Assert.DoesNotContain("ERROR", run.Output);
            var m = System.Text.RegularExpressions.Regex.Match(run.Output, @"and (\S+) s of play \((\S+) s real\)");
            Assert.True(m.Success, run.Output);
            float play = float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            float real = float.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(real - play > 3, $"game time ran on: {play} s of play in {real} s");
            var panel = shot.GetPixel(1000, 150);                            // the window's dark panel, lower right
            Assert.True(panel.R < 0.25f && panel.G < 0.25f && panel.B < 0.25f, $"no conversation window: {panel}");
            var sky = shot.GetPixel(1000, 690);
            Assert.True(sky.B > 0.5f, $"the window covers the top of the screen: {sky}");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void The_canned_meat_dragged_from_the_inventory_onto_the_view_lies_on_the_road()
    {
        var data = Directory.CreateTempSubdirectory("fallow-drop-").FullName;
        var script = Path.Combine(data, "drop.txt");
        // Open the inventory, drag the can (second row, fifth column of the starting items) onto the world view,
        // close it and look down at the road in front, where the drop's push has rolled it a few metres on.
        var lines = new List<string> { "at 1.5 press I", "at 2.0 mouse-to 938 409", "at 2.1 hold Mouse0 for 0.7" };
        for (int i = 1; i <= 10; i++)
            lines.Add(FormattableString.Invariant($"at {2.15 + 0.04 * i:0.00} mouse-to {938 - 63.8f * i:0} {409 - 15.9f * i:0}"));
        lines.Add("at 3.2 press I");
        lines.Add("at 3.5 move-mouse 0 -150 over 0.5");
        File.WriteAllText(script, string.Join("\n", lines) + "\n");
        try
        {
            var shot = RunUnderVirtualDisplay("TestLevel1", 300, out var run, "--data-dir", data, "--input-script", script);
            Assert.DoesNotContain("ERROR", run.Output);
            // the can's red label, on the grey road around the middle of the picture
            int red = 0;
            for (int y = 300; y < 540; y++)
                for (int x = 540; x < 740; x++)
                {
                    var c = shot.GetPixel(x, y);
                    if (c.R > 0.6f && c.R - c.G > 0.3f && c.R - c.B > 0.3f) red++;
                }
            Assert.True(red > 10, $"no can on the road in front ({red} red samples)");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// Plays one of the scripted runs kept beside this test for that many frames, in a fresh data folder, and
    /// answers its last picture; the run must log no error.
    static Texture2D RunScript(string name, int frames, out FallowProcess.Result run) => RunScript(name, frames, out run, []).Last;

    /// Runs a script of this folder on the first location, with pictures also taken at the given moments of it.
    static (Texture2D Last, List<Texture2D> At) RunScript(string name, int frames, out FallowProcess.Result run, double[] picturesAt)
    {
        var data = Directory.CreateTempSubdirectory("fallow-script-").FullName;
        var script = Path.Combine(data, name);
        var lines = File.ReadAllLines(Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", name))).ToList();
        var pictures = picturesAt.Select((t, i) => Path.Combine(data, $"at-{i}.png")).ToList();
        lines.AddRange(picturesAt.Select((t, i) => FormattableString.Invariant($"at {t} screenshot {pictures[i]}")));
        File.WriteAllLines(script, lines);
        try
        {
            var shot = RunUnderVirtualDisplay("TestLevel1", frames, out run, "--data-dir", Path.Combine(data, "data"), "--input-script", script);
            Assert.DoesNotContain("ERROR", run.Output);
            var output = run.Output;
            var at = pictures.Select(p => File.Exists(p) ? Texture2D.FromImageBytes(File.ReadAllBytes(p), p) : null)
                .Select((t, i) => t ?? throw new InvalidDataException($"No picture at {picturesAt[i]} s:\n{output}")).ToList();
            return (shot, at);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// The samples of the picture's rectangle [x0, x1) × [y0, y1), from the bottom left, that match.
    internal static int Count(Texture2D shot, int x0, int x1, int y0, int y1, Func<Fallow.Engine.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(shot.GetPixel(x, y))) n++;
        return n;
    }

    [Fact]
    public void The_scripted_shooting_road_ends_with_the_pistol_in_view_its_counter_and_a_hole_in_the_back_wall()
    {
        // Walk to the range bench, take the pistol and its box, wear the pistol from the inventory, fire at the
        // dummy, a crate and the back wall, reload, and look a little above the last hole.
        var shot = RunScript("shooting-road.txt", 1140, out var run);
        Assert.Contains("the main camera stands at 8.4", run.Output);
        // The pistol's dark body in the lower right, drawn by the weapon camera over the grass.
        int pistol = Count(shot, 780, 920, 30, 230, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.2f);
        Assert.True(pistol > 8000, $"no pistol in view ({pistol} dark samples)");
        // The counter's white "8/13" above the quick frame.
        int counter = Count(shot, 1060, 1130, 82, 112, c => MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.85f);
        Assert.True(counter > 30, $"no ammunition counter ({counter} white samples)");
        // The last hole, a little below the middle of the picture (the shot's spread moves it up to about
        // 20 pixels), darker than the concrete around it; at this distance it covers 4 to 20 samples, as its
        // decal is turned.
        int hole = Count(shot, 600, 692, 290, 376, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.12f);
        Assert.True(hole >= 4, $"no hole in the back wall ({hole} dark samples)");
    }

    [Fact]
    public void The_scripted_mini_gun_run_ends_firing_with_the_gun_its_flash_and_its_counter_in_view()
    {
        // Take the mini-gun and its belt from the ground by the range bench, wear it from the inventory, and
        // hold the trigger at the dummy; the picture is taken while it still fires.
        // Six more pictures over the last half second of firing: any one frame may fall between two flashes.
        var (shot, firing) = RunScript("minigun-road.txt", 1110, out _, [17.9, 18.0, 18.1, 18.2, 18.3, 18.4]);
        int gun = Count(shot, 780, 1000, 0, 170, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.25f);
        Assert.True(gun > 8000, $"no mini-gun in view ({gun} dark samples)");
        int counter = Count(shot, 1040, 1125, 88, 112, c => MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.85f);
        Assert.True(counter > 30, $"no ammunition counter ({counter} white samples)");
        // The muzzle flash and the ejected shells: warm, bright pixels above the gun, in the pictures taken while
        // it fires (a frame between two shots shows only the shells in flight).
        var warm = firing.Select(p => Count(p, 600, 1280, 150, 500, c => c.R > 0.85f && c.G > 0.65f && c.B < 0.45f)).ToList();
        Assert.True(warm.Max() >= 100, $"no flash or shells ({string.Join(", ", warm)} warm samples)");
    }

    [Fact]
    public void The_scripted_launcher_run_ends_with_the_launcher_in_view_and_its_blast_among_the_crates()
    {
        // Take the launcher and its rockets from the ground past the range bench, wear it from the inventory and
        // fire at the crate stack; the picture is taken half a second after the launch.
        var shot = RunScript("launcher-road.txt", 1050, out _);
        int launcher = Count(shot, 810, 910, 0, 190, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.2f);
        Assert.True(launcher > 8000, $"no launcher in view ({launcher} dark samples)");
        int counter = Count(shot, 1080, 1125, 88, 112, c => MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.85f);
        Assert.True(counter > 20, $"no ammunition counter ({counter} white samples)");
        int fire = Count(shot, 500, 780, 300, 500, c => c.R > 0.85f && c.G > 0.2f && c.G < 0.6f && c.B < 0.25f);
        Assert.True(fire > 300, $"no blast among the crates ({fire} orange samples)");
    }

    [Fact]
    public void Play_opens_the_main_menu_and_new_game_ends_on_the_first_location_with_the_HUD()
    {
        string data = Path.Combine(Path.GetTempPath(), $"fallow-smoke-menu-{Guid.NewGuid():N}");
        string script = Path.Combine(Path.GetTempPath(), $"fallow-smoke-newgame-{Guid.NewGuid():N}.txt");
        try
        {
            var menu = RunUnderVirtualDisplay(null, 30, out var first, "--data-dir", data);
            Assert.DoesNotContain("ERROR", first.Output);
            var backdrop = menu.GetPixel(100, 100);
            Assert.True(backdrop.R < 0.1f && backdrop.G < 0.1f && backdrop.B < 0.1f, $"menu backdrop {backdrop}");

            // New game sits 90 units above the centre.
            // Then Skip (bottom right) ends the new game's opening slide show whenever it has come up.
            File.WriteAllText(script, "at 1.0 mouse-to 640 450\nat 1.5 click left 640 450\n"
                + string.Concat(Enumerable.Range(4, 60).Select(s => $"at {s}.0 click left 1184 48\n")));
            var level = RunUnderVirtualDisplay(null, 900, out var run, "--data-dir", data, "--input-script", script);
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

    [Fact]
    public void Without_a_display_it_says_so_and_fails()
    {
        var result = FallowProcess.Run("dotnet", new[] { FallowProcess.ProgramPath, "--frames", "1" }, new[] { "DISPLAY", "WAYLAND_DISPLAY" }, 60);
        Assert.NotEqual(0, result.ExitCode);
        Assert.NotEqual(139, result.ExitCode);
        Assert.Contains("needs a desktop display", result.Output);
        Assert.Single(result.Output.Trim().Split('\n'));
    }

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
        var result = FallowProcess.Run("dotnet", new[] { FallowProcess.ProgramPath, "--scene", scene, "--frames", "1" }, new[] { "DISPLAY", "WAYLAND_DISPLAY" }, 60);
        Assert.Equal(2, result.ExitCode);
        Assert.Equal($"Scene \"{scene}\" is a headless scene for the tests: it has no camera and nothing to show in a window (./test runs it).", result.Output.Trim());
    }

    /// How many of every eighth pixel in each direction differ clearly between two pictures, of how many.
    static (int Differing, int All) Changed(Texture2D a, Texture2D b)
    {
        int differing = 0, all = 0;
        for (int y = 0; y < a.Height; y += 8)
            for (int x = 0; x < a.Width; x += 8, all++)
                if (Distance(a.GetPixel(x, y), b.GetPixel(x, y)) > 0.1f) differing++;
        return (differing, all);
    }

    static float Distance(Fallow.Engine.Color a, Fallow.Engine.Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
