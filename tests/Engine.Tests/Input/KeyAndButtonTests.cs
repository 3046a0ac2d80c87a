/*
 * Feeds keys, mouse buttons, gamepads, a gyroscope and typed text through InputFeed and checks how
 * InputState reports them frame by frame. Feed calls made between two steps are gathered and
 * become the state of the next frame, so the order of feeding and stepping decides what each
 * assertion sees. Other tests pin the stored key numbers, the parsing of key names and the table
 * of named buttons and axes. Input state and the table are static, but starting a new host resets
 * them.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Input;

public class KeyAndButtonTests
{
    /// Reads a key from inside the frame, the way gameplay code does.
    class KeyWatcher : Behaviour
    {
        public Key Key;
        public readonly List<string> Frames = new();
        /// <summary>
        /// One entry a frame, made of D for down, H for held and U for up: "DH" is the frame of a
        /// press, "U" the frame of a release and an empty string an idle key.
        /// </summary>
        protected internal override void OnFrame() =>
            Frames.Add($"{(InputState.Down(Key) ? "D" : "")}{(InputState.Held(Key) ? "H" : "")}{(InputState.Up(Key) ? "U" : "")}");
    }

    static KeyWatcher Watch(Key key)
    {
        var w = new SceneObject("watcher").Add<KeyWatcher>();
        // Set after Add but before the first step, so the first recorded frame already reads the
        // right key.
        w.Key = key;
        return w;
    }

    [Fact]
    public void Down_and_up_last_exactly_one_frame_and_a_press_is_held_in_its_down_frame()
    {
        using var host = new HeadlessHost();
        var w = Watch(Key.Space);
        host.Step();
        InputFeed.Hold(Key.Space);
        host.Run(3);
        InputFeed.Release(Key.Space);
        host.Run(2);
        InputFeed.Press(Key.Space);
        host.Run(3);
        // Read in step with the calls above: one idle frame, three for the hold, two for the
        // release, three for the press. Press alone gives "DH" then "U", so it releases itself in
        // the next frame.
        Assert.Equal(new[] { "", "DH", "H", "H", "U", "", "DH", "U", "" }, w.Frames);
    }

    [Fact]
    public void Release_and_press_again_between_two_frames_keeps_the_key_held_without_edges()
    {
        using var host = new HeadlessHost();
        var w = Watch(Key.W);
        InputFeed.Hold(Key.W);
        host.Step();
        // Only the state at the frame counts for edges: W was held before and is held again, so
        // neither Up nor a second Down shows.
        InputFeed.Release(Key.W);
        InputFeed.Hold(Key.W);
        host.Step();
        Assert.Equal(new[] { "DH", "H" }, w.Frames);
    }

    // The numbers content stores for keys; they must never change.
    [Theory]
    [InlineData(Key.Backspace, 8)] [InlineData(Key.Return, 13)] [InlineData(Key.Escape, 27)] [InlineData(Key.Space, 32)]
    [InlineData(Key.Digit0, 48)] [InlineData(Key.Digit9, 57)] [InlineData(Key.A, 97)] [InlineData(Key.C, 99)]
    [InlineData(Key.D, 100)] [InlineData(Key.F, 102)] [InlineData(Key.P, 112)] [InlineData(Key.R, 114)]
    [InlineData(Key.S, 115)] [InlineData(Key.T, 116)] [InlineData(Key.W, 119)] [InlineData(Key.Z, 122)]
    [InlineData(Key.KeypadEnter, 271)] [InlineData(Key.UpArrow, 273)] [InlineData(Key.F1, 282)]
    [InlineData(Key.LeftShift, 304)] [InlineData(Key.Mouse0, 323)] [InlineData(Key.Mouse1, 324)] [InlineData(Key.GamepadSouth, 330)]
    public void Key_codes_keep_their_stored_numbers(Key key, int code) => Assert.Equal(code, (int)key);

    [Fact]
    public void Stored_numbers_read_the_same_keys_and_numbers_outside_the_table_read_nothing()
    {
        using var host = new HeadlessHost();
        InputFeed.Hold(Key.Mouse0);
        host.Step();
        // 323 is the stored number of Mouse0, read through the overload that takes a plain number.
        Assert.True(InputState.Held(323));
        Assert.True(InputState.Down(323));
        // A number below or above the table reads as not held and doesn't throw, so odd numbers in
        // content do no harm here.
        Assert.False(InputState.Held(-5));
        Assert.False(InputState.Held(100_000));
        Assert.True(InputState.AnyHeld);
        Assert.True(InputState.AnyDown);
    }

    /// <summary>
    /// Covers case-insensitive names, the alias Enter for Return, and numbers. "1" means the digit
    /// key and not code 1, while "323" is read as a stored number.
    /// </summary>
    [Theory]
    [InlineData("W", Key.W)] [InlineData("space", Key.Space)] [InlineData("LeftShift", Key.LeftShift)] [InlineData("1", Key.Digit1)]
    [InlineData("Enter", Key.Return)] [InlineData("323", Key.Mouse0)] [InlineData("GamepadSouth", Key.GamepadSouth)]
    public void Key_names_aliases_and_numbers_parse(string text, Key expected)
    {
        Assert.True(KeyCodes.TryParse(text, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// "None" is refused like an unknown name, and "10" is not taken for a digit key or a code.
    /// </summary>
    [Theory]
    [InlineData("")] [InlineData("Foo")] [InlineData("None")] [InlineData("10")] [InlineData("9999")]
    public void Unknown_key_names_do_not_parse(string text) => Assert.False(KeyCodes.TryParse(text, out _));

    [Fact]
    public void Named_buttons_follow_their_keys_and_unknown_names_log_once()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        InputFeed.Hold(Key.Mouse0);
        host.Step();
        Assert.True(InputState.Button("Fire"));
        Assert.True(InputState.ButtonDown("Fire"));
        // A second frame with the mouse button still held: the named button stays on but its down
        // edge is gone.
        host.Step();
        Assert.True(InputState.Button("Fire"));
        Assert.False(InputState.ButtonDown("Fire"));
        InputFeed.Release(Key.Mouse0);
        host.Step();
        Assert.True(InputState.ButtonUp("Fire"));
        Assert.False(InputState.Button("Fire"));

        // Button and ButtonDown share one report for the name, and asking again in a later frame
        // adds none. The axis is looked up apart from buttons and gets its own line, which makes
        // two in all.
        Assert.False(InputState.Button("Nope"));
        Assert.False(InputState.ButtonDown("Nope"));
        Assert.Equal(0f, InputState.Axis("Nope"));
        host.Step();
        Assert.False(InputState.Button("Nope"));
        Assert.Equal(new[] { "Input button \"Nope\" is not in the binding table", "Input axis \"Nope\" is not in the binding table" },
            Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void Gamepad_buttons_read_by_pad_by_any_pad_code_and_triggers_count_past_half_travel()
    {
        using var host = new HeadlessHost();
        // Pad 1 and not pad 0, so the checks can tell the code for any pad from the codes for a
        // single pad.
        InputFeed.SetGamepadButton(1, GamepadButton.South, true);
        // 0.8 is past half travel, the point from which a trigger counts as pressed.
        InputFeed.SetGamepadAxis(1, GamepadAxis.RightTrigger, 0.8f);
        host.Step();
        var pad = InputState.Gamepad(1)!;
        Assert.True(pad.Connected);
        Assert.True(pad.Down(GamepadButton.South));
        Assert.True(InputState.Down(Key.GamepadSouth));
        Assert.True(InputState.Held(KeyCodes.PadButton(1, GamepadButton.South)));
        Assert.False(InputState.Held(KeyCodes.PadButton(0, GamepadButton.South)));
        Assert.True(InputState.Button("Fire Gamepad"));
        Assert.True(InputState.Button("Jump"));

        // Unplugging releases what the pad held: the next frame has an Up edge although no button
        // release was fed. The pad object fetched earlier shows the change, so it can be kept.
        InputFeed.SetGamepad(1, false);
        host.Step();
        Assert.False(pad.Connected);
        Assert.True(InputState.Up(Key.GamepadSouth));
        Assert.False(InputState.Button("Fire Gamepad"));
    }

    [Fact]
    public void Engine_start_forgets_held_keys_cursor_state_and_table_changes()
    {
        // The first host is disposed before the second starts. The second start has to drop the
        // hold, the cursor lock and the added binding, yet still offer built-in ones such as
        // Horizontal.
        using (var host = new HeadlessHost())
        {
            InputFeed.Hold(Key.W);
            InputState.CursorLocked = true;
            InputBindings.Add(InputBinding.Keys("Extra", Key.E));
            host.Step();
        }
        using var again = new HeadlessHost();
        again.Step();
        Assert.False(InputState.Held(Key.W));
        Assert.False(InputState.CursorLocked);
        Assert.True(InputState.CursorVisible);
        Assert.False(InputBindings.Has("Extra"));
        Assert.True(InputBindings.Has("Horizontal"));
    }

    [Fact]
    public void Gyroscope_reads_zero_on_the_desktop_even_when_switched_on()
    {
        using var host = new HeadlessHost();
        InputState.Gyroscope.Enabled = true;
        host.Step();
        Assert.False(InputState.Gyroscope.Present);
        // Switching it on has no effect while no gyroscope is present, so Enabled reads false
        // again.
        Assert.False(InputState.Gyroscope.Enabled);
        Assert.Equal(System.Numerics.Vector3.Zero, InputState.Gyroscope.RotationRate);

        // The first argument reports the sensor as present. Its rate then comes through without
        // Enabled being set again.
        InputFeed.SetGyroscope(true, new System.Numerics.Vector3(1, 0, 0));
        host.Step();
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), InputState.Gyroscope.RotationRate);
    }

    [Fact]
    public void Typed_text_arrives_with_the_next_frame_only()
    {
        using var host = new HeadlessHost();
        InputFeed.Type("Пр");
        // Both overloads add to the same text, so a string and a single character arrive joined in
        // the order they were typed.
        InputFeed.Type('!');
        host.Step();
        Assert.Equal("Пр!", InputState.TypedText);
        host.Step();
        Assert.Equal("", InputState.TypedText);
    }

    [Fact]
    public void A_held_key_repeats_after_the_delay_at_the_interval()
    {
        using var host = new HeadlessHost(0.01f);
        var repeats = new List<int>();
        InputFeed.Hold(Key.Backspace);
        for (int frame = 0; frame < 70; frame++)
        {
            host.Step();
            if (InputState.Repeated(Key.Backspace)) repeats.Add(frame);
        }
        // The press itself counts as the first repeat. At 0.01 seconds a frame, the next comes
        // after 0.5 seconds at frame 50, then one each 0.05 seconds, or 5 frames. The one due at
        // 70 lies past the loop.
        Assert.Equal(new[] { 0, 50, 55, 60, 65 }, repeats);
    }
}
