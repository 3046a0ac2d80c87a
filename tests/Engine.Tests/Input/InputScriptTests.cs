/*
 * Plays small text scripts of timed input in a headless host with a fixed frame step and checks
 * what the frames read from InputState. A script goes through InputScript.Parse, which gathers bad
 * lines in Errors instead of throwing, then Play, and its effects show once the host steps. Tests
 * about timing collect frames in a ScriptRecorder and query the list afterwards, while the others
 * look at InputState right after a step. Error lines also land in the shared Log, so tests that
 * examine it clear it first.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Input;

public class InputScriptTests
{
    /// Notes, per frame, the real time and what the frame saw.
    class ScriptRecorder : Behaviour
    {
        public readonly List<(double Time, bool W, bool SpaceDown, float MouseX, Vector2 Delta, int Touches)> Frames = new();
        /// <summary>
        /// Reads inside the frame callback, so a state that lasts a single frame, such as Down or
        /// the mouse delta, is recorded in the frame that had it.
        /// </summary>
        protected internal override void OnFrame() =>
            Frames.Add((GameTime.RealNow, InputState.Held(Key.W), InputState.Down(Key.Space), InputState.AxisRaw("Mouse X"), InputState.MouseDelta, InputState.TouchCount));
    }

    [Fact]
    public void A_script_plays_its_lines_at_their_real_times()
    {
        using var host = new HeadlessHost(1f / 60f);
        var rec = new SceneObject("rec").Add<ScriptRecorder>();
        var script = InputScript.Parse("""
            # walk, jump, look
            at 0.5 hold W for 1.0
            at 2.0 press Space
            at 2.5 move-mouse 40 0
            """);
        Assert.Empty(script.Errors);
        // The duration is the end of the latest step: the hold ends at 0.5 + 1.0 = 1.5, so the
        // mouse line at 2.5 decides.
        Assert.Equal(2.5, script.Duration, 6);
        script.Play();
        // Three seconds outlast the 2.5 second script, which is why IsPlaying must be false at the
        // end.
        host.RunSeconds(3);

        var held = rec.Frames.Where(f => f.W).ToList();
        Assert.Equal(0.5, held[0].Time, 3);
        Assert.Equal(60, held.Count);                                    // exactly one second of frames
        // The end of a hold is exclusive: the frame at 1.5 already reads W as up, which gives 60
        // frames from 0.5 on and not 61.
        Assert.Equal(1.5, rec.Frames.First(f => f.Time > held[^1].Time).Time, 3);
        var jump = Assert.Single(rec.Frames, f => f.SpaceDown);
        Assert.Equal(2.0, jump.Time, 3);
        var look = Assert.Single(rec.Frames, f => f.MouseX != 0);
        // The axis scales mouse motion by 0.1, so 40 units read as 4. The time is rounded because
        // it is a sum of many float steps.
        Assert.Equal((2.5, 4f), (Math.Round(look.Time, 3), look.MouseX));
        Assert.False(script.IsPlaying);
    }

    [Fact]
    public void A_device_read_every_frame_does_not_undo_what_a_script_holds()
    {
        using var host = new HeadlessHost(1f / 60f);
        var rec = new SceneObject("rec").Add<ScriptRecorder>();
        InputScript.Parse("at 0.5 hold W for 1.0").Play();
        // 120 frames are two seconds, enough to see the hold end at 1.5.
        for (int frame = 0; frame < 120; frame++)
        {
            // what the desktop does before every frame: the real keyboard holds nothing but Space, briefly
            InputFeed.SetDeviceKey(Key.W, false);
            // The third argument reports a press edge apart from the current level, so the device
            // can tell of a key that went down since the last read.
            InputFeed.SetDeviceKey(Key.Space, frame == 30, pressed: frame == 30);
            host.Step();
        }
        // Had the device's "not held" overwritten the script's hold, the count would be far below
        // 60. A key reads held while either of the two holds it.
        Assert.Equal(60, rec.Frames.Count(f => f.W));
        Assert.Single(rec.Frames, f => f.SpaceDown);

        // the device holds a key the script releases: still held
        InputFeed.SetDeviceKey(Key.W, true);
        // The script's release lets go of the script's own hold only, so W stays held until the
        // device reports it up as well.
        InputScript.Parse("at 0 release W").Play();
        host.Run(3);
        Assert.True(rec.Frames[^1].W);
        InputFeed.SetDeviceKey(Key.W, false);
        host.Step();
        Assert.False(rec.Frames[^1].W);

        // a press and release between two frames is one frame of the key
        InputFeed.SetDeviceKey(Key.Space, false, pressed: true);
        host.Step();
        Assert.True(rec.Frames[^1].SpaceDown);
    }

    [Fact]
    public void Motion_over_time_is_spread_across_frames_and_adds_up()
    {
        using var host = new HeadlessHost(1f / 60f);
        var rec = new SceneObject("rec").Add<ScriptRecorder>();
        InputScript.Parse("at 0 move-mouse 60 30 over 0.5").Play();
        host.RunSeconds(1);
        var moving = rec.Frames.Where(f => f.Delta != Vector2.Zero).ToList();
        // Half a second at 60 frames is 30 moving frames, with one frame of slack for rounding at
        // either end.
        Assert.InRange(moving.Count, 29, 31);
        // Each frame gets about 2 units across and 1 down. The shares must add up to the full 60
        // and 30, or scripted looks would depend on the frame rate.
        var sum = moving.Aggregate(Vector2.Zero, (s, f) => s + f.Delta);
        Assert.Equal(60f, sum.X, 3);
        Assert.Equal(30f, sum.Y, 3);
    }

    [Fact]
    public void Clicks_scrolls_touches_sticks_and_typing_reach_the_input_layer()
    {
        // Steps of 0.1 make each script time below fall on a frame, so one step moves the script
        // on by one tenth.
        using var host = new HeadlessHost(0.1f);
        InputScript.Parse("""
            at 0 click right 300 200
            at 0 scroll 2
            at 0 type "hello there"
            at 0 stick left 0.7 0 for 0.3
            at 0.2 touch-begin 2 10 20
            at 0.3 touch-move 2 15 20
            at 0.4 touch-end 2
            at 0.6 tap 5 5
            """).Play();
        host.Step();                                                     // t = 0.1
        Assert.True(InputState.Down(Key.Mouse1));
        Assert.Equal(new Vector2(300, 200), InputState.MousePosition);
        // A scroll line with one number turns the wheel along Y and leaves X at zero.
        Assert.Equal(new Vector2(0, 2), InputState.Scroll);
        Assert.Equal("hello there", InputState.TypedText);
        // Stick travel up to 0.19 is cut off and the rest stretched so that full travel still
        // reads 1: 0.7 becomes 0.51 / 0.81, about 0.63.
        Assert.Equal((0.7f - 0.19f) / 0.81f, InputState.AxisRaw("Gamepad Horizontal"), 4);
        host.Step();                                                     // 0.2
        Assert.Equal(TouchPhase.Began, InputState.GetTouch(0).Phase);
        host.Step();                                                     // 0.3
        Assert.Equal(TouchPhase.Moved, InputState.GetTouch(0).Phase);
        // The stick was pushed for 0.3 seconds from time 0, so the frame at 0.3 already reads it
        // centred, the same exclusive end as a key hold.
        Assert.Equal(0f, InputState.AxisRaw("Gamepad Horizontal"));
        host.Step();                                                     // 0.4
        Assert.Equal(TouchPhase.Ended, InputState.GetTouch(0).Phase);
        host.Run(2);                                                     // 0.6
        // A tap uses finger 0, unlike the touch lines above, which name finger 2. It takes two
        // frames, so its end shows one step later.
        Assert.Equal((0, TouchPhase.Began), (InputState.GetTouch(0).FingerId, InputState.GetTouch(0).Phase));
        host.Step();
        Assert.Equal(TouchPhase.Ended, InputState.GetTouch(0).Phase);
    }

    [Fact]
    public void A_screenshot_line_asks_for_a_picture_of_its_frame_at_the_whole_rest_of_the_line()
    {
        using var host = new HeadlessHost(0.1f);
        Log.Clear();
        // The path has a space in it and no quotes: what follows the word screenshot is taken
        // whole.
        InputScript.Parse("at 0.2 screenshot shots/last frame.png").Play();
        // This frame is at 0.1, before the line is due, so an error here would mean the script ran
        // early.
        host.Step();
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        host.Run(2);
        // Headless there is no window to take it from, and the host says so with the path asked for.
        var error = Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal($"No screenshot without a window: {Path.GetFullPath("shots/last frame.png")}", error.Text);
    }

    [Fact]
    public void Bad_lines_are_reported_with_their_line_numbers_and_the_rest_still_plays()
    {
        using var host = new HeadlessHost(0.1f);
        Log.Clear();
        var script = InputScript.Parse("""
            at 0 hold W
            hold W
            at soon press Space
            at 1 press Foo
            at 1 jump
            at 1 hold W for
            at 1 move-mouse 1
            at 1 click sideways
            at 1 touch-end -1
            at -2 press Space
            at 0.1 release W
            at 1 screenshot
            """, "walk.txt");
        Assert.Equal(new[]
        {
            "walk.txt line 2: expected \"at <seconds> <action> ...\"",
            "walk.txt line 3: bad time \"soon\"",
            "walk.txt line 4: unknown key \"Foo\"",
            "walk.txt line 5: unknown action \"jump\"",
            "walk.txt line 6: expected \"hold <key> [for <seconds>]\"",
            "walk.txt line 7: expected \"move-mouse <dx> <dy> [over <seconds>]\"",
            "walk.txt line 8: unknown mouse button \"sideways\" (left, right or middle)",
            "walk.txt line 9: bad finger \"-1\"",
            "walk.txt line 10: bad time \"-2\"",
            "walk.txt line 12: expected a file path after screenshot",
        }, script.Errors);
        // Parse logs the same texts in the same order, so a bad script is noticed even if nobody
        // reads Errors.
        Assert.Equal(script.Errors, Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Equal(2, script.StepCount);

        script.Play();
        // Both the hold at 0 and the release at 0.1 are due by this first frame. W still reads
        // held in it and up in the next, so a short press is not lost.
        host.Step();
        Assert.True(InputState.Held(Key.W));
        host.Step();
        Assert.True(InputState.Up(Key.W));
    }

    [Fact]
    public void A_missing_script_file_logs_an_error_and_gives_nothing()
    {
        Log.Clear();
        // A missing file gives null and one log line, not an exception, so callers have to check
        // the result.
        Assert.Null(InputScript.Load(Path.Combine(Path.GetTempPath(), "no-such-input-script.txt")));
        Assert.Equal(1, Log.ErrorCount);
    }
}
