using System.Numerics;

namespace Fallow.Engine.Input;

/// What the input devices reported at the start of this frame: keys, mouse, gamepads, touches, the
/// gyroscope and typed text, plus the named axes and buttons of <see cref="InputBindings"/>.
/// Everything is latched once per frame, so every reader in a frame sees the same state; "down" and "up"
/// hold for exactly the one frame in which the change was seen. Screen positions are pixels from the
/// bottom-left corner, y up. Devices (the desktop, tests, input scripts) write through <see cref="InputFeed"/>.
public static class InputState
{
    const byte HeldBit = 1, DownBit = 2, UpBit = 4, RepeatBit = 8;
    /// Seconds a key is held before it starts repeating, and between repeats (text editing keys).
    public const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;
    static readonly byte[] keys = new byte[KeyCodes.Count];
    static readonly float[] heldFor = new float[KeyCodes.Count];
    static readonly Gamepad[] pads = MakePads();
    static readonly List<Touch> touches = new();

    static Gamepad[] MakePads()
    {
        var p = new Gamepad[KeyCodes.MaxPads];
        for (int i = 0; i < p.Length; i++) p[i] = new Gamepad(i);
        return p;
    }

    // ---- keys and buttons by code

    /// Held now (keys, mouse buttons and gamepad buttons alike).
    public static bool Held(Key key) => HeldCode((int)key);
    /// Went down in this frame.
    public static bool Down(Key key) => DownCode((int)key);
    /// Went up in this frame.
    public static bool Up(Key key) => UpCode((int)key);

    /// Went down in this frame, or repeats while held: after RepeatDelay seconds, every RepeatInterval
    /// (real time), the way text editing keys repeat.
    public static bool Repeated(Key key) => (uint)key < KeyCodes.Count && (keys[(int)key] & RepeatBit) != 0;

    /// The same by stored number; numbers outside the table read as not pressed.
    public static bool Held(int code) => HeldCode(code);
    public static bool Down(int code) => DownCode(code);
    public static bool Up(int code) => UpCode(code);

    internal static bool HeldCode(int code) => (uint)code < KeyCodes.Count && (keys[code] & HeldBit) != 0;
    internal static bool DownCode(int code) => (uint)code < KeyCodes.Count && (keys[code] & DownBit) != 0;
    internal static bool UpCode(int code) => (uint)code < KeyCodes.Count && (keys[code] & UpBit) != 0;

    /// Whether any key or button is held.
    public static bool AnyHeld { get; private set; }
    /// Whether any key or button went down in this frame.
    public static bool AnyDown { get; private set; }

    // ---- named axes and buttons

    /// The smoothed value of a named axis of the binding table (keys glide by sensitivity and gravity).
    /// Unknown names log one error line and read 0.
    public static float Axis(string name) => InputBindings.Read(name, raw: false);
    /// The unsmoothed value: -1, 0 or +1 for keys, the dead-zoned reading in -1..1 for a stick, motion
    /// times sensitivity for the mouse.
    public static float AxisRaw(string name) => InputBindings.Read(name, raw: true);
    /// Whether any key of a named button is held. Unknown names log one error line and read false.
    public static bool Button(string name) => InputBindings.ReadButton(name, 0);
    /// Whether a key of a named button went down in this frame.
    public static bool ButtonDown(string name) => InputBindings.ReadButton(name, 1);
    /// Whether a key of a named button went up in this frame.
    public static bool ButtonUp(string name) => InputBindings.ReadButton(name, 2);

    // ---- mouse and cursor

    /// Mouse position in screen pixels from the bottom-left corner.
    public static Vector2 MousePosition { get; private set; }
    /// Mouse motion in pixels since the last frame, right and up positive (also while the cursor is locked).
    public static Vector2 MouseDelta { get; private set; }
    /// Wheel notches since the last frame: y away from the user positive, x right positive.
    public static Vector2 Scroll { get; private set; }

    /// Whether the cursor is locked to the window and motion reads as delta only. The game sets it; the
    /// desktop applies it.
    public static bool CursorLocked { get; set; }
    /// Whether the cursor is drawn. The game sets it; the desktop applies it (a locked cursor is never drawn).
    public static bool CursorVisible { get; set; } = true;

    // ---- touches

    /// Whether the game runs as on a touch screen: the touch controls are on and the mouse acts as one finger.
    /// The host sets it before the engine starts (launch option --touch); engine starts keep it, so the game
    /// knows it before the first scene wakes. Setting it sets MouseActsAsTouch too.
    public static bool TouchScreen
    {
        get => touchScreen;
        set { touchScreen = value; MouseActsAsTouch = value; }
    }
    static bool touchScreen;

    /// Whether the mouse acts as one touch (finger 0) while its left button is held. It follows TouchScreen
    /// at every engine start. The mouse keeps reporting as a mouse too.
    public static bool MouseActsAsTouch { get; set; }

    /// The fingers on the screen in this frame, in the device's order.
    public static IReadOnlyList<Touch> Touches => touches;
    /// Number of fingers in this frame (ended and cancelled ones included, in their last frame).
    public static int TouchCount => touches.Count;
    /// One finger of this frame by index; an index outside the list gives a default touch.
    public static Touch GetTouch(int index) => (uint)index < (uint)touches.Count ? touches[index] : default;

    // ---- gamepads, sensors, screen, text

    /// The pad in that slot (0 is the first), or null outside 0..7. Check Connected.
    public static Gamepad? Gamepad(int index) => (uint)index < (uint)pads.Length ? pads[index] : null;
    /// Number of connected pads.
    public static int GamepadCount { get; private set; }

    /// The motion sensor; absent on the desktop, where it reads zero.
    public static Gyroscope Gyroscope { get; } = new();

    /// Screen (window) size in pixels: the rendering layer's screen.
    public static int ScreenWidth => Rendering.Screen.Width;
    public static int ScreenHeight => Rendering.Screen.Height;
    public static Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    /// Characters typed since the last frame, in order (empty when none).
    public static string TypedText { get; private set; } = "";

    // ---- the frame step

    internal static void Reset()
    {
        Array.Clear(keys);
        Array.Clear(heldFor);
        foreach (var p in pads) p.Clear();
        touches.Clear();
        AnyHeld = AnyDown = false;
        MousePosition = MouseDelta = Scroll = Vector2.Zero;
        CursorLocked = false; CursorVisible = true; MouseActsAsTouch = touchScreen;
        Gyroscope.Clear();
        TypedText = "";
        GamepadCount = 0;
    }

    /// Takes what the devices reported since the last frame.
    internal static void Latch(float dt)
    {
        var feed = InputFeed.Snapshot;
        GamepadCount = 0;
        for (int i = 0; i < pads.Length; i++)
        {
            var p = pads[i];
            p.Connected = feed.padConnected[i];
            p.Name = feed.padNames[i];
            for (int a = 0; a < KeyCodes.PadAxes; a++) p.axes[a] = p.Connected ? Further(feed.padAxes[i, a], feed.deviceAxes[i, a]) : 0f;
            if (p.Connected) GamepadCount++;
        }

        bool anyHeld = false, anyDown = false;
        for (int code = 1; code < KeyCodes.Count; code++)
        {
            bool now = FeedHeld(feed, code);
            byte prev = keys[code];
            bool was = (prev & HeldBit) != 0;
            byte b = 0;
            if (now) b |= HeldBit;
            if (now && !was) { b |= DownBit | RepeatBit; heldFor[code] = 0; }
            else if (now)
            {
                float before = heldFor[code], after = before + dt;
                heldFor[code] = after;
                // A little slack: frame times summed in floats fall just short of round figures.
                float a = after - RepeatDelay + 1e-4f, p = before - RepeatDelay + 1e-4f;
                if (a >= 0 && (p < 0 || (int)(a / RepeatInterval) > (int)(p / RepeatInterval))) b |= RepeatBit;
            }
            if (!now && was) b |= UpBit;
            keys[code] = b;
            if (now) anyHeld = true;
            if (now && !was) anyDown = true;
        }
        Array.Clear(feed.taps);
        AnyHeld = anyHeld; AnyDown = anyDown;

        MousePosition = feed.mousePosition;
        MouseDelta = feed.mouseDelta;
        Scroll = feed.scroll;
        feed.mouseDelta = feed.scroll = Vector2.Zero;

        TypedText = feed.typed.Length == 0 ? "" : feed.typed.ToString();
        feed.typed.Clear();

        Gyroscope.Present = feed.gyroPresent;
        Gyroscope.rate = feed.gyroRate; Gyroscope.attitude = feed.gyroAttitude; Gyroscope.gravity = feed.gyroGravity;

        LatchTouches(feed, dt);
        InputBindings.Update(dt);
    }

    static float Further(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    static bool FeedHeld(InputFeed.State feed, int code)
    {
        if (feed.keys[code] || feed.taps[code] || feed.deviceKeys[code]) return true;
        if (code >= KeyCodes.AnyPadFirst && code < KeyCodes.AnyPadFirst + KeyCodes.PadButtons)
        {
            int button = code - KeyCodes.AnyPadFirst;
            for (int p = 0; p < KeyCodes.MaxPads; p++)
                if (PadButtonHeld(feed, p, button)) return true;
            return false;
        }
        if (code >= KeyCodes.PadFirst)
        {
            int rel = code - KeyCodes.PadFirst, p = rel / KeyCodes.PerPad, button = rel % KeyCodes.PerPad;
            return p < KeyCodes.MaxPads && button < KeyCodes.PadButtons && PadButtonHeld(feed, p, button);
        }
        return false;
    }

    static bool PadButtonHeld(InputFeed.State feed, int pad, int button)
    {
        if (!feed.padConnected[pad]) return false;
        int code = KeyCodes.PadFirst + pad * KeyCodes.PerPad + button;
        if (feed.keys[code] || feed.taps[code] || feed.deviceKeys[code]) return true;
        // The analogue triggers double as buttons past half travel.
        if (button == (int)GamepadButton.LeftTrigger) return Further(feed.padAxes[pad, (int)GamepadAxis.LeftTrigger], feed.deviceAxes[pad, (int)GamepadAxis.LeftTrigger]) > 0.5f;
        if (button == (int)GamepadButton.RightTrigger) return Further(feed.padAxes[pad, (int)GamepadAxis.RightTrigger], feed.deviceAxes[pad, (int)GamepadAxis.RightTrigger]) > 0.5f;
        return false;
    }

    static void LatchTouches(InputFeed.State feed, float dt)
    {
        touches.Clear();
        if (MouseActsAsTouch)
        {
            int m = (int)Key.Mouse0;
            if (DownCode(m)) touches.Add(new Touch(0, MousePosition, Vector2.Zero, TouchPhase.Began, dt));
            else if (UpCode(m)) touches.Add(new Touch(0, MousePosition, MouseDelta, TouchPhase.Ended, dt));
            else if (HeldCode(m))
                touches.Add(new Touch(0, MousePosition, MouseDelta, MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, dt));
        }

        var fingers = feed.fingers;
        int kept = 0;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            TouchPhase phase;
            bool remove = false;
            if (!f.reported) { phase = TouchPhase.Began; f.reported = true; f.last = f.position; }
            else if (f.cancelled) { phase = TouchPhase.Cancelled; remove = true; }
            else if (f.lifted) { phase = TouchPhase.Ended; remove = true; }
            else phase = f.position == f.last ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(f.id, f.position, f.position - f.last, phase, dt));
            f.last = f.position;
            if (!remove) fingers[kept++] = f;
        }
        if (kept < fingers.Count) fingers.RemoveRange(kept, fingers.Count - kept);
    }
}
