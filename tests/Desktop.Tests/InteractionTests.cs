namespace Fallow.Desktop.Tests;

/// Using things on the first location through the window: talking to the Warden, dropping an item.
public class InteractionTests
{
    [Fact]
    public void F_at_the_Warden_opens_the_conversation_window_over_a_world_that_stands_still()
    {
        var data = Directory.CreateTempSubdirectory("fallow-talk-").FullName;
        var script = Path.Combine(data, "talk.txt");
        // Step right of the start, walk up to the Warden, press F, then wait.
        File.WriteAllText(script, "at 1.5 hold D for 0.95\nat 2.6 hold W for 1.6\nat 4.4 press F\n");
        try
        {
            var shot = FallowProcess.RunUnderVirtualDisplay("TestLevel1", 480, out var run, "--data-dir", data, "--input-script", script);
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
            var shot = FallowProcess.RunUnderVirtualDisplay("TestLevel1", 300, out var run, "--data-dir", data, "--input-script", script);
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
}
