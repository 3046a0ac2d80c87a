using Fallow.Engine.Rendering;
using EColor = Fallow.Engine.Color;

namespace Fallow.Desktop.Tests;

/// The screens a player reads, played by the scripts in screens/ under a virtual display and checked where
/// their pieces lie and what colour they are: captions, a line beside its picture, the HUD under windows, the
/// palmtop's pages, the console, the touch HUD; Escape closes what is on top; Shift then W runs. Rows of the
/// pictures count from the bottom.
public class ScreenTests
{
    /// Plays a script of screens/ on a scene (none: the main menu) with pictures taken at the given moments.
    static (FallowProcess.Result Run, List<Texture2D> At) Play(string name, string? scene, int frames, double[] picturesAt)
    {
        var (_, at) = FallowProcess.RunScript(Path.Combine("screens", name), frames, out var run, picturesAt, scene);
        return (run, at);
    }

    static int Count(Texture2D shot, int x0, int x1, int y0, int y1, Func<EColor, bool> match) => Pictures.Count(shot, x0, x1, y0, y1, match);
    static float Share(Texture2D shot, int x0, int x1, int y0, int y1, Func<EColor, bool> match) => (float)Count(shot, x0, x1, y0, y1, match) / ((x1 - x0) * (y1 - y0));

    static bool Near(EColor c, float r, float g, float b, float tolerance) =>
        MathF.Abs(c.R - r) < tolerance && MathF.Abs(c.G - g) < tolerance && MathF.Abs(c.B - b) < tolerance;
    static bool Light(EColor c) => MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.75f;
    static bool Dark(EColor c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.25f;
    static bool Red(EColor c) => c.R > 0.55f && c.R - c.G > 0.3f && c.R - c.B > 0.3f;

    // The HUD's hint line across the top left, and its health bar at the lower left.
    static int HintText(Texture2D shot) => Count(shot, 16, 700, 690, 712, Light);
    static int HealthBar(Texture2D shot) => Count(shot, 30, 250, 46, 62, Red);

    [Fact]
    public void The_intro_shows_its_three_captions_in_their_warm_colours()
    {
        // The slides change every four or five seconds from about seven seconds in (the script plays on game
        // time): a picture every second and a half sees each of them.
        var times = Enumerable.Range(0, 10).Select(i => 6 + 1.5 * i).ToArray();
        var (_, shots) = Play("intro.txt", null, 1200, times);
        // The first caption low over the dark town, the second high over the road's pale sky, the third, orange,
        // high over the night: each in one of the pictures, none black as the slides.
        bool Cream(EColor c) => Near(c, 0.95f, 0.9f, 0.8f, 0.1f);
        bool Orange(EColor c) => Near(c, 1f, 0.8f, 0.45f, 0.1f);
        var low = shots.Select(s => Count(s, 200, 1080, 80, 112, Cream)).ToList();
        var high = shots.Select(s => Count(s, 200, 1080, 608, 640, Cream)).ToList();
        var orange = shots.Select(s => Count(s, 200, 1080, 608, 640, Orange)).ToList();
        Assert.True(low.Max() > 150, $"no first caption: {string.Join(", ", low)}");
        Assert.True(high.Max() > 150, $"no second caption: {string.Join(", ", high)}");
        Assert.True(orange.Max() > 150, $"no third caption: {string.Join(", ", orange)}");
    }

    [Fact]
    public void The_Wardens_errand_line_wraps_beside_its_picture_and_Escape_leaves_the_conversation()
    {
        var (_, shots) = Play("warden.txt", "TestLevel1", 660, [9.0, 10.8]);
        var talk = shots[0];
        // The toolbox picture: its green body in the log, at the left.
        int x0 = int.MaxValue, x1 = 0, y0 = int.MaxValue, y1 = 0;
        for (int y = 150; y < 450; y++)
            for (int x = 160; x < 320; x++)
            {
                var c = talk.GetPixel(x, y);
                if (!(c.G > 0.45f && c.G - c.R > 0.25f && c.G - c.B > 0.15f)) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        Assert.True(x1 > x0 && y1 > y0, "no toolbox picture in the conversation");
        // The log's text is a pale grey, thin at this size.
        static bool Text(EColor c) => MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.6f;
        int beside = Count(talk, x1 + 10, x1 + 300, y0, y1 + 10, Text);
        Assert.True(beside > 40, $"no line beside the picture ({beside} light samples)");
        int below = Count(talk, x1 + 18, x1 + 34, y0 - 60, y0 - 5, Text);
        Assert.True(below < 4, $"letters run down beside the picture ({below} light samples)");

        var after = shots[1];
        Assert.True(Share(talk, 200, 400, 100, 180, Dark) > 0.8f, "no conversation window to leave");
        Assert.True(Share(after, 200, 400, 100, 180, Dark) < 0.3f, "Escape left the conversation window up");
        Assert.True(HintText(after) > 50, "the HUD did not come back");
    }

    [Fact]
    public void Over_a_box_and_the_inventory_the_quantity_dialog_shows_with_no_HUD_and_Escape_closes_all()
    {
        var (_, shots) = Play("box.txt", "TestLevel1", 620, [8.6, 10.0]);
        var dialog = shots[0];
        static bool Ok(EColor c) => Near(c, 0.3f, 0.45f, 0.25f, 0.05f);   // the OK button's green
        int ok = Count(dialog, 660, 830, 265, 312, Ok);
        Assert.True(ok > 500, $"no quantity dialog ({ok} green samples of its OK button)");
        Assert.True(HintText(dialog) < 20, "the hint line shows over the windows");
        Assert.True(HealthBar(dialog) < 10, "the health bar shows with the windows open");

        var after = shots[1];
        Assert.True(Count(after, 660, 830, 265, 312, Ok) < 50, "Escape left the dialog");
        Assert.True(HealthBar(after) > 500, "the HUD did not come back after Escape");
    }

    [Fact]
    public void The_palmtop_shows_readable_slots_and_the_quests_title_clear_of_the_tabs_and_Escape_steps_back_then_closes()
    {
        var (_, shots) = Play("palmtop.txt", "TestLevel1", 360, [3.0, 3.7, 4.3, 5.5]);
        var slot = shots[0].GetPixel(370, 360);                             // the autosave slot's fill, empty
        Assert.True(slot.R < 0.5f && slot.G < 0.5f && slot.B < 0.5f, $"a glaring slot colour {slot}");
        Assert.True(Count(shots[0], 550, 730, 488, 512, Light) > 40, "no save page");

        var quests = shots[1];
        Assert.True(Count(quests, 190, 290, 582, 612, Light) > 30, "no quests title");
        int tab = Count(quests, 180, 300, 578, 616, c => Near(c, 0.16f, 0.18f, 0.2f, 0.04f));
        Assert.True(tab < 100, $"a tab lies over the quests title ({tab} samples of its colour)");

        Assert.True(Count(shots[2], 550, 730, 488, 512, Light) > 40, "Escape did not step back to the save page");
        Assert.True(HealthBar(shots[3]) > 500, "a second Escape did not close the palmtop");
    }

    [Fact]
    public void The_console_has_its_label_and_prompt_and_shows_its_result_on_its_panel_and_Escape_closes_the_options()
    {
        var (_, shots) = Play("console.txt", "TestLevel1", 320, [3.5, 4.8]);
        var options = shots[0];
        bool Green(EColor c) => c.G > 0.85f && c.R > 0.7f && c.R < 0.95f && c.B > 0.7f && c.B < 0.95f;
        Assert.True(Count(options, 20, 120, 478, 502, Light) > 20, "no console label");
        Assert.True(Count(options, 26, 46, 440, 458, Green) > 3, "no prompt in the console line");
        Assert.True(Count(options, 20, 360, 265, 415, Green) > 30, "no result on the console's panel");
        int corner = Count(options, 16, 440, 505, 600, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.6f && c.B < 0.85f);
        Assert.True(corner < 5, $"a result line over the world at the top left ({corner} samples)");

        Assert.True(Share(options, 420, 860, 260, 460, Dark) > 0.8f, "no options window");
        Assert.True(Share(shots[1], 420, 860, 260, 460, Dark) < 0.5f, "Escape left the options open");
    }

    [Fact]
    public void On_a_touch_screen_the_walk_button_is_clear_of_the_bars_and_no_empty_square_sits_beside_Weapons()
    {
        var shot = FallowProcess.RunUnderVirtualDisplay("TestLevel1", 90, out var run, "--touch");
        Assert.DoesNotContain("ERROR", run.Output);
        Assert.True(Count(shot, 36, 108, 80, 152, Light) > 20, "no walk/run button");
        Assert.True(Count(shot, 36, 108, 80, 152, Red) < 5, "the health bar covers the walk/run button");
        Assert.True(HealthBar(shot) > 500, "no health bar");
        int square = Count(shot, 770, 855, 14, 74, c => Near(c, 0.16f, 0.18f, 0.2f, 0.06f));
        Assert.True(square < 200, $"an empty square beside Weapons ({square} samples of its colour)");
    }

    [Fact]
    public void Shift_held_before_W_runs()
    {
        var (run, _) = Play("run.txt", "TestLevel1", 240, []);
        var to = FallowProcess.CameraPlace(run.Output);
        // A second of walking covers under 3.1 m here; running from Shift held first goes clearly further.
        float metres = MathF.Sqrt(to.X * to.X + (to.Z + 19.95f) * (to.Z + 19.95f));
        Assert.True(metres > 3.6f, $"only {metres:0.00} m in a second of W with Shift held first");
    }
}
