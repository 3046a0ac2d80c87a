using System.Numerics;
using System.Text;

namespace Fallow.Engine.Input;

/// The device side of the input layer: the desktop feeder, tests and input scripts report what the devices
/// do here, at any time between frames; the next frame latches it into <see cref="InputState"/>.
/// A key held and released before the next frame still reads as down for one frame and up the next.
/// Positions are screen pixels from the bottom-left corner, y up.
public static class InputFeed
{
    internal sealed class Finger
    {
        public int id;
        public Vector2 position, last;
        public bool reported, lifted, cancelled;
    }

    internal sealed class State
    {
        public readonly bool[] keys = new bool[KeyCodes.Count];
        public readonly bool[] taps = new bool[KeyCodes.Count];
        // What the real devices report, kept apart so that a device reading never undoes a script's or a test's hold.
        public readonly bool[] deviceKeys = new bool[KeyCodes.Count];
        public readonly float[,] deviceAxes = new float[KeyCodes.MaxPads, KeyCodes.PadAxes];
        public Vector2 mousePosition, mouseDelta, scroll;
        // The real mouse's last reported position, and whether an input script has put the pointer somewhere.
        public Vector2 deviceMouse = new(float.NaN);
        public bool pointerScripted;
        public readonly bool[] padConnected = new bool[KeyCodes.MaxPads];
        public readonly string[] padNames = Enumerable.Repeat("", KeyCodes.MaxPads).ToArray();
        public readonly float[,] padAxes = new float[KeyCodes.MaxPads, KeyCodes.PadAxes];
        public readonly List<Finger> fingers = new();
        public readonly StringBuilder typed = new();
        public bool gyroPresent;
        public Vector3 gyroRate, gyroGravity;
        public Quaternion gyroAttitude = Quaternion.Identity;
    }

    internal static readonly State Snapshot = new();
    static State S => Snapshot;

    // ---- keys, mouse buttons, gamepad buttons

    /// Sets whether a key is held. Gamepad codes of "any pad" (330-346) act on the first pad.
    public static void SetKey(Key key, bool held) => SetCode((int)key, held);

    /// The same by number; numbers outside the table are ignored.
    public static void SetCode(int code, bool held)
    {
        code = Route(code);
        if (!KeyCodes.InRange(code)) return;
        // Released before any frame saw it held: still a press.
        if (!held && S.keys[code] && !InputState.HeldCode(code)) S.taps[code] = true;
        S.keys[code] = held;
    }

    /// The desktop's reading of a key or button, once per frame: whether the device holds it, and whether it
    /// went down and up again since the last reading. A key is down while the device or anything else (an
    /// input script, a test) holds it.
    public static void SetDeviceKey(Key key, bool held, bool pressed = false)
    {
        int code = Route((int)key);
        if (!KeyCodes.InRange(code)) return;
        if (pressed && !held) S.taps[code] = true;
        else if (!held && S.deviceKeys[code] && !InputState.HeldCode(code)) S.taps[code] = true;
        S.deviceKeys[code] = held;
    }

    /// The desktop's reading of a pad's button, as SetDeviceKey.
    public static void SetDeviceGamepadButton(int pad, GamepadButton button, bool held, bool pressed = false)
    {
        if ((uint)pad >= KeyCodes.MaxPads || (uint)button >= KeyCodes.PadButtons) return;
        SetDeviceKey((Key)KeyCodes.PadButton(pad, button), held, pressed);
    }

    /// The desktop's reading of a pad's analogue axis; the frame reads whichever of it and a scripted value
    /// lies further from rest.
    public static void SetDeviceGamepadAxis(int pad, GamepadAxis axis, float value) => SetAxis(S.deviceAxes, pad, axis, value);

    /// Holds a key until it is released.
    public static void Hold(Key key) => SetKey(key, true);

    /// Releases a held key.
    public static void Release(Key key) => SetKey(key, false);

    /// A press and release before the next frame: down in the next frame, up in the one after.
    public static void Press(Key key)
    {
        int code = Route((int)key);
        if (!KeyCodes.InRange(code)) return;
        S.taps[code] = true;
        S.keys[code] = false;
    }

    /// Releases every key and button and lifts every finger.
    public static void ReleaseAll()
    {
        Array.Clear(S.keys);
        Array.Clear(S.taps);
        Array.Clear(S.deviceKeys);
        foreach (var f in S.fingers) f.lifted = true;
    }

    static int Route(int code)
    {
        if (code >= KeyCodes.AnyPadFirst && code < KeyCodes.AnyPadFirst + KeyCodes.PadButtons)
        {
            S.padConnected[0] = true;
            return KeyCodes.PadFirst + (code - KeyCodes.AnyPadFirst);
        }
        if (code >= KeyCodes.PadFirst && code < KeyCodes.Count)
        {
            int pad = (code - KeyCodes.PadFirst) / KeyCodes.PerPad;
            if (pad < KeyCodes.MaxPads) S.padConnected[pad] = true;
        }
        return code;
    }

    // ---- mouse

    /// Moves the mouse to a position; the motion counts toward the next frame's delta.
    public static void MoveMouseTo(Vector2 position)
    {
        S.mouseDelta += position - S.mousePosition;
        S.mousePosition = position;
    }

    /// Moves the mouse by an amount (position and delta both).
    public static void MoveMouse(Vector2 delta)
    {
        S.mouseDelta += delta;
        S.mousePosition += delta;
    }

    /// Reports position and motion as a device gives them separately (a locked cursor moves without
    /// changing its position).
    public static void SetMouse(Vector2 position, Vector2 delta)
    {
        S.mousePosition = position;
        S.mouseDelta += delta;
    }

    /// Motion without a change of position (a device whose cursor stood still while it moved).
    public static void AddMouseMotion(Vector2 delta) => S.mouseDelta += delta;

    /// The desktop's reading of the mouse, once per frame: where its pointer stands and how far it moved since
    /// the last reading. Its motion always counts; its position is taken when it changed, except while an
    /// input script that has moved the pointer plays, so that the real mouse never undoes a scripted pointer
    /// (as a key a script holds stays held whatever the keyboard does).
    public static void SetDeviceMouse(Vector2 position, Vector2 delta)
    {
        bool moved = position != S.deviceMouse;
        S.deviceMouse = position;
        S.mouseDelta += delta;
        if (S.pointerScripted && !InputScript.AnyPlaying) S.pointerScripted = false;
        if (moved && !S.pointerScripted) S.mousePosition = position;
    }

    /// Turns the wheel by notches (y away from the user positive, x right positive).
    public static void Scroll(Vector2 notches) => S.scroll += notches;

    // ---- gamepads

    /// Plugs a pad into a slot or takes it out (taking it out releases its buttons).
    public static void SetGamepad(int pad, bool connected, string name = "")
    {
        if ((uint)pad >= KeyCodes.MaxPads) return;
        S.padConnected[pad] = connected;
        S.padNames[pad] = connected ? name ?? "" : "";
        if (connected) return;
        for (int a = 0; a < KeyCodes.PadAxes; a++) S.padAxes[pad, a] = S.deviceAxes[pad, a] = 0;
        int first = KeyCodes.PadFirst + pad * KeyCodes.PerPad;
        Array.Clear(S.keys, first, KeyCodes.PerPad);
        Array.Clear(S.taps, first, KeyCodes.PerPad);
        Array.Clear(S.deviceKeys, first, KeyCodes.PerPad);
    }

    /// Sets an analogue reading (sticks clamped to -1..1, triggers to 0..1); connects the pad.
    public static void SetGamepadAxis(int pad, GamepadAxis axis, float value) => SetAxis(S.padAxes, pad, axis, value);

    static void SetAxis(float[,] axes, int pad, GamepadAxis axis, float value)
    {
        if ((uint)pad >= KeyCodes.MaxPads || (uint)axis >= KeyCodes.PadAxes) return;
        if (float.IsNaN(value)) value = 0;
        bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        axes[pad, (int)axis] = Math.Clamp(value, trigger ? 0f : -1f, 1f);
        S.padConnected[pad] = true;
    }

    /// Sets both axes of a stick (left: true for the left stick).
    public static void SetStick(int pad, bool left, Vector2 value)
    {
        SetGamepadAxis(pad, left ? GamepadAxis.LeftX : GamepadAxis.RightX, value.X);
        SetGamepadAxis(pad, left ? GamepadAxis.LeftY : GamepadAxis.RightY, value.Y);
    }

    /// Sets whether a pad's button is held; connects the pad.
    public static void SetGamepadButton(int pad, GamepadButton button, bool held)
    {
        if ((uint)pad >= KeyCodes.MaxPads || (uint)button >= KeyCodes.PadButtons) return;
        SetCode(KeyCodes.PadButton(pad, button), held);
    }

    // ---- touches

    /// A finger touches down. A finger id already down is treated as a move.
    public static void TouchBegin(int finger, Vector2 position)
    {
        var f = FindDown(finger);
        if (f is not null) { f.position = position; return; }
        S.fingers.Add(new Finger { id = finger, position = position, last = position });
    }

    /// A finger moves; unknown fingers are ignored.
    public static void TouchMove(int finger, Vector2 position)
    {
        var f = FindDown(finger);
        if (f is not null) f.position = position;
    }

    /// A finger lifts; unknown fingers are ignored.
    public static void TouchEnd(int finger)
    {
        var f = FindDown(finger);
        if (f is not null) f.lifted = true;
    }

    /// The device stops tracking a finger; unknown fingers are ignored.
    public static void TouchCancel(int finger)
    {
        var f = FindDown(finger);
        if (f is not null) f.cancelled = true;
    }

    static Finger? FindDown(int id)
    {
        foreach (var f in S.fingers) if (f.id == id && !f.lifted && !f.cancelled) return f;
        return null;
    }

    // ---- text, sensors

    /// Characters typed (in order).
    public static void Type(string text) { if (!string.IsNullOrEmpty(text)) S.typed.Append(text); }

    /// One typed character by code point.
    public static void Type(int codePoint)
    {
        if (codePoint <= 0 || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return;
        if (codePoint < 0x10000) S.typed.Append((char)codePoint);
        else S.typed.Append(char.ConvertFromUtf32(codePoint));
    }

    /// Reports a motion sensor: whether there is one and its readings (rate in radians per second).
    public static void SetGyroscope(bool present, Vector3 rotationRate = default, Quaternion? attitude = null, Vector3 gravity = default)
    {
        S.gyroPresent = present;
        S.gyroRate = present ? rotationRate : Vector3.Zero;
        S.gyroAttitude = present ? attitude ?? Quaternion.Identity : Quaternion.Identity;
        S.gyroGravity = present ? gravity : Vector3.Zero;
    }

    internal static void Reset()
    {
        var s = S;
        Array.Clear(s.keys); Array.Clear(s.taps); Array.Clear(s.deviceKeys);
        s.mousePosition = s.mouseDelta = s.scroll = Vector2.Zero;
        s.deviceMouse = new Vector2(float.NaN);
        s.pointerScripted = false;
        Array.Clear(s.padConnected); Array.Clear(s.padAxes); Array.Clear(s.deviceAxes);
        for (int i = 0; i < s.padNames.Length; i++) s.padNames[i] = "";
        s.fingers.Clear();
        s.typed.Clear();
        SetGyroscope(false);
    }
}
