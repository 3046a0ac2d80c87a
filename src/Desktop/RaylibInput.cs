using System.Numerics;
using Fallow.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineGamepadAxis = Fallow.Engine.Input.GamepadAxis;
using EngineGamepadButton = Fallow.Engine.Input.GamepadButton;

namespace Fallow.Desktop;

/// Feeds raylib's keyboard, mouse, gamepads and typed text into the engine's input layer once per frame,
/// before the engine's frame (into the feed's device layer, beside what input scripts hold), and applies the cursor lock and visibility the game asked for. The interface
/// reads its pointers from the input layer.
/// raylib's screen y points down; the engine's points up, so positions and vertical motion are flipped here.
public sealed class RaylibInput
{
    const int Pads = 4;

    static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();
    static readonly (MouseButton From, Key To)[] MouseMap =
    {
        (MouseButton.Left, Key.Mouse0), (MouseButton.Right, Key.Mouse1), (MouseButton.Middle, Key.Mouse2),
        (MouseButton.Side, Key.Mouse3), (MouseButton.Extra, Key.Mouse4), (MouseButton.Forward, Key.Mouse5), (MouseButton.Back, Key.Mouse6),
    };
    static readonly (Raylib_cs.GamepadButton From, EngineGamepadButton To)[] PadMap =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, EngineGamepadButton.South),
        (Raylib_cs.GamepadButton.RightFaceRight, EngineGamepadButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, EngineGamepadButton.West),
        (Raylib_cs.GamepadButton.RightFaceUp, EngineGamepadButton.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, EngineGamepadButton.LeftBumper),
        (Raylib_cs.GamepadButton.RightTrigger1, EngineGamepadButton.RightBumper),
        (Raylib_cs.GamepadButton.MiddleLeft, EngineGamepadButton.Back),
        (Raylib_cs.GamepadButton.MiddleRight, EngineGamepadButton.Start),
        (Raylib_cs.GamepadButton.LeftThumb, EngineGamepadButton.LeftStick),
        (Raylib_cs.GamepadButton.RightThumb, EngineGamepadButton.RightStick),
        (Raylib_cs.GamepadButton.LeftFaceUp, EngineGamepadButton.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, EngineGamepadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, EngineGamepadButton.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, EngineGamepadButton.DpadRight),
        (Raylib_cs.GamepadButton.Middle, EngineGamepadButton.Guide),
    };

    readonly bool[] padSeen = new bool[Pads];
    bool cursorLocked, cursorHidden;

    /// The mouse acts as a finger while the input layer's touch-screen switch is on (the host sets it).
    public RaylibInput()
    {
        // Escape belongs to the game's menus, not to closing the window.
        SetExitKey(KeyboardKey.Null);
        InputUiSource.Install();
    }

    /// Reads the devices into the engine's input feed; call once per frame before the engine's frame.
    public void Poll()
    {
        int h = GetScreenHeight();

        foreach (var (from, to) in KeyMap) Feed(to, IsKeyDown(from), IsKeyPressed(from));
        foreach (var (from, to) in MouseMap) Feed(to, IsMouseButtonDown(from), IsMouseButtonPressed(from));

        // The feed keeps a script's pointer where the script put it, whatever the real one does.
        var p = GetMousePosition();
        var d = GetMouseDelta();
        InputFeed.SetDeviceMouse(new Vector2(p.X, h - p.Y), new Vector2(d.X, -d.Y));
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) InputFeed.Scroll(wheel);

        for (int pad = 0; pad < Pads; pad++) PollPad(pad);

        for (int c = GetCharPressed(); c != 0; c = GetCharPressed()) InputFeed.Type(c);

        ApplyCursor();
    }

    // A press and release between two frames still counts as a press. Device readings go to their own layer
    // of the feed, so keys an input script holds stay held.
    static void Feed(Key key, bool down, bool pressed) => InputFeed.SetDeviceKey(key, down, pressed);

    void PollPad(int pad)
    {
        bool available = IsGamepadAvailable(pad);
        if (!available)
        {
            if (padSeen[pad]) InputFeed.SetGamepad(pad, false);
            padSeen[pad] = false;
            return;
        }
        if (!padSeen[pad]) InputFeed.SetGamepad(pad, true, PadName(pad));
        padSeen[pad] = true;
        foreach (var (from, to) in PadMap)
            InputFeed.SetDeviceGamepadButton(pad, to, IsGamepadButtonDown(pad, from), IsGamepadButtonPressed(pad, from));
        InputFeed.SetDeviceGamepadAxis(pad, EngineGamepadAxis.LeftX, GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX));
        InputFeed.SetDeviceGamepadAxis(pad, EngineGamepadAxis.LeftY, -GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY));
        InputFeed.SetDeviceGamepadAxis(pad, EngineGamepadAxis.RightX, GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX));
        InputFeed.SetDeviceGamepadAxis(pad, EngineGamepadAxis.RightY, -GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY));
        // raylib's triggers rest at -1.
        InputFeed.SetDeviceGamepadAxis(pad, EngineGamepadAxis.LeftTrigger, (GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1) / 2);
        InputFeed.SetDeviceGamepadAxis(pad, EngineGamepadAxis.RightTrigger, (GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1) / 2);
    }

    static unsafe string PadName(int pad)
    {
        sbyte* name = GetGamepadName(pad);
        return name == null ? "" : new string(name);
    }

    void ApplyCursor()
    {
        bool locked = InputState.CursorLocked;
        bool hidden = locked || !InputState.CursorVisible;
        if (locked != cursorLocked)
        {
            // raylib hides a disabled cursor and shows an enabled one.
            if (locked) DisableCursor(); else EnableCursor();
            cursorLocked = locked;
            cursorHidden = locked;
        }
        if (!locked && hidden != cursorHidden)
        {
            if (hidden) HideCursor(); else ShowCursor();
            cursorHidden = hidden;
        }
    }

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Apostrophe, Key.Quote), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Equal, Key.Equals), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Grave, Key.BackQuote),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Return),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Right, Key.RightArrow), (KeyboardKey.Left, Key.LeftArrow),
            (KeyboardKey.Down, Key.DownArrow), (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.CapsLock, Key.CapsLock), (KeyboardKey.ScrollLock, Key.ScrollLock), (KeyboardKey.NumLock, Key.NumLock),
            (KeyboardKey.PrintScreen, Key.Print), (KeyboardKey.Pause, Key.Pause),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.LeftSuper, Key.LeftSuper), (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.RightSuper, Key.RightSuper), (KeyboardKey.KeyboardMenu, Key.Menu),
            (KeyboardKey.KpDecimal, Key.KeypadPeriod), (KeyboardKey.KpDivide, Key.KeypadDivide), (KeyboardKey.KpMultiply, Key.KeypadMultiply),
            (KeyboardKey.KpSubtract, Key.KeypadMinus), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpEnter, Key.KeypadEnter),
            (KeyboardKey.KpEqual, Key.KeypadEquals),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return map.ToArray();
    }
}
