using Fallow.Engine.Rendering;

namespace Fallow.Desktop.Tests;

/// The first location in the window: walking, looking by touch, and the quest state it shows.
public class FirstLocationTests
{
    [Fact]
    public void Play_starts_on_the_first_location_and_walking_forward_changes_the_view()
    {
        var first = FallowProcess.RunUnderVirtualDisplay("TestLevel1", 2, out var start);
        Assert.DoesNotContain("ERROR", start.Output);
        Assert.True(first.CountColours(step: 7) > 100, $"only {first.CountColours(7)} colours: the level is close to blank");
        var sky = first.GetPixel(640, 650);
        var road = first.GetPixel(640, 60);
        Assert.True(sky.B > sky.R && sky.B > 0.5f, $"sky {sky}");
        Assert.True(Pictures.Distance(sky, road) > 0.3f, $"road {road} looks like the sky {sky}");

        var script = Path.Combine(Path.GetTempPath(), $"fallow-walk-{Guid.NewGuid():N}.txt");
        // The walk starts once the first frames, slow while the program warms up, are over.
        File.WriteAllText(script, "at 1.5 hold W for 1.0\n");
        try
        {
            var walked = FallowProcess.RunUnderVirtualDisplay("TestLevel1", 240, out var walk, "--input-script", script, "--frame-times");
            Assert.DoesNotContain("ERROR", walk.Output);
            Assert.Matches(@"Frame times \(frame to frame\): mean [0-9.]+ ms, p99 [0-9.]+ ms, worst [0-9.]+ ms over 239 frames", walk.Output);
            Assert.Matches(@"Frame work \(before the swap\): mean [0-9.]+ ms, p99 [0-9.]+ ms, worst [0-9.]+ ms over 240 frames", walk.Output);
            var (differing, all) = Pictures.Changed(first, walked);
            Assert.True(differing > all / 20, $"only {differing} of {all} samples changed after a walk forward");

            // A second of walking from rest, and the slide after it, covers about 2.6 m headless (a scripted run
            // steps 1/60 s a frame); a hold that lasts one frame moves under 0.8 m.
            var from = FallowProcess.CameraPlace(start.Output);
            var to = FallowProcess.CameraPlace(walk.Output);
            float walkedMetres = MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Z - from.Z) * (to.Z - from.Z));
            Assert.InRange(walkedMetres, 1.7f, 3.1f);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void With_the_touch_option_a_scripted_drag_on_the_right_turns_the_view()
    {
        var first = FallowProcess.RunUnderVirtualDisplay("TestLevel1", 2, out var start, "--touch");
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
            var turned = FallowProcess.RunUnderVirtualDisplay("TestLevel1", 300, out var run, "--touch", "--input-script", script);
            Assert.DoesNotContain("ERROR", run.Output);
            var (differing, all) = Pictures.Changed(first, turned);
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
            var before = FallowProcess.RunUnderVirtualDisplay("TestLevel1", 60, out var first, "--data-dir", fresh);
            var after = FallowProcess.RunUnderVirtualDisplay("TestLevel1", 60, out var second, "--data-dir", saved);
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
}
