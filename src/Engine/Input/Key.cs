namespace Fallow.Engine.Input;

/// Keys, mouse buttons and gamepad buttons by one numeric code, the number content stores.
/// The numbers are fixed forever: printable keys are their (lower-case) character codes, the rest follow
/// in blocks: keypad 256-272, navigation 273-281, function keys 282-296, lock and modifier keys 300-319,
/// mouse buttons 323-329, gamepad buttons of any pad 330-349, then 20 codes per pad for pads 1-8 from 350
/// (see <see cref="KeyCodes.PadButton"/>).
public enum Key
{
    None = 0,
    Backspace = 8, Tab = 9, Clear = 12, Return = 13, Pause = 19, Escape = 27,
    Space = 32, Exclaim = 33, DoubleQuote = 34, Hash = 35, Dollar = 36, Percent = 37, Ampersand = 38, Quote = 39,
    LeftParen = 40, RightParen = 41, Asterisk = 42, Plus = 43, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Digit0 = 48, Digit1 = 49, Digit2 = 50, Digit3 = 51, Digit4 = 52, Digit5 = 53, Digit6 = 54, Digit7 = 55, Digit8 = 56, Digit9 = 57,
    Colon = 58, Semicolon = 59, Less = 60, Equals = 61, Greater = 62, Question = 63, At = 64,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Caret = 94, Underscore = 95, BackQuote = 96,
    A = 97, B = 98, C = 99, D = 100, E = 101, F = 102, G = 103, H = 104, I = 105, J = 106, K = 107, L = 108, M = 109,
    N = 110, O = 111, P = 112, Q = 113, R = 114, S = 115, T = 116, U = 117, V = 118, W = 119, X = 120, Y = 121, Z = 122,
    LeftBrace = 123, Pipe = 124, RightBrace = 125, Tilde = 126, Delete = 127,

    Keypad0 = 256, Keypad1 = 257, Keypad2 = 258, Keypad3 = 259, Keypad4 = 260,
    Keypad5 = 261, Keypad6 = 262, Keypad7 = 263, Keypad8 = 264, Keypad9 = 265,
    KeypadPeriod = 266, KeypadDivide = 267, KeypadMultiply = 268, KeypadMinus = 269, KeypadPlus = 270,
    KeypadEnter = 271, KeypadEquals = 272,

    UpArrow = 273, DownArrow = 274, RightArrow = 275, LeftArrow = 276,
    Insert = 277, Home = 278, End = 279, PageUp = 280, PageDown = 281,

    F1 = 282, F2 = 283, F3 = 284, F4 = 285, F5 = 286, F6 = 287, F7 = 288, F8 = 289,
    F9 = 290, F10 = 291, F11 = 292, F12 = 293, F13 = 294, F14 = 295, F15 = 296,

    NumLock = 300, CapsLock = 301, ScrollLock = 302,
    RightShift = 303, LeftShift = 304, RightControl = 305, LeftControl = 306, RightAlt = 307, LeftAlt = 308,
    RightSuper = 309, LeftSuper = 310, AltGr = 313, Help = 315, Print = 316, SysReq = 317, Break = 318, Menu = 319,

    /// Left mouse button.
    Mouse0 = 323,
    /// Right mouse button.
    Mouse1 = 324,
    /// Middle mouse button.
    Mouse2 = 325,
    Mouse3 = 326, Mouse4 = 327, Mouse5 = 328, Mouse6 = 329,

    /// Buttons of any connected gamepad, numbered as <see cref="GamepadButton"/>.
    GamepadSouth = 330, GamepadEast = 331, GamepadWest = 332, GamepadNorth = 333,
    GamepadLeftBumper = 334, GamepadRightBumper = 335, GamepadBack = 336, GamepadStart = 337,
    GamepadLeftStick = 338, GamepadRightStick = 339,
    GamepadDpadUp = 340, GamepadDpadDown = 341, GamepadDpadLeft = 342, GamepadDpadRight = 343,
    GamepadGuide = 344, GamepadLeftTrigger = 345, GamepadRightTrigger = 346,
}

/// Helpers around key codes: ranges, gamepad codes per pad, names for scripts and logs.
public static class KeyCodes
{
    /// One past the highest code the input layer tracks (pads 1-8 end at 509).
    public const int Count = 512;

    /// First code of the buttons of any gamepad.
    public const int AnyPadFirst = 330;
    /// First code of the per-pad buttons (pad 1, button 0); each pad has 20 codes.
    public const int PadFirst = 350;
    /// Codes per pad.
    public const int PerPad = 20;
    /// Pads with their own codes.
    public const int MaxPads = 8;
    /// Buttons per pad in use (see GamepadButton) and analogue axes per pad.
    public const int PadButtons = 17, PadAxes = 6;

    /// The code of one button of one pad (pad 0 is the first pad, as in <see cref="InputState.Gamepad"/>).
    public static int PadButton(int pad, GamepadButton button) => PadFirst + pad * PerPad + (int)button;

    /// The code of one button of any pad.
    public static Key AnyPad(GamepadButton button) => (Key)(AnyPadFirst + (int)button);

    /// Whether the code is in the tracked range.
    public static bool InRange(int code) => code > 0 && code < Count;

    /// Whether the code is a mouse button.
    public static bool IsMouseButton(int code) => code >= (int)Key.Mouse0 && code <= (int)Key.Mouse6;

    static readonly Dictionary<string, Key> names = BuildNames();

    static Dictionary<string, Key> BuildNames()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (Key k in Enum.GetValues<Key>()) d[k.ToString()] = k;
        for (int i = 0; i <= 9; i++) d[i.ToString()] = Key.Digit0 + i;
        d["Enter"] = Key.Return;
        d["Esc"] = Key.Escape;
        d["Shift"] = Key.LeftShift;
        d["Ctrl"] = d["Control"] = Key.LeftControl;
        d["Alt"] = Key.LeftAlt;
        d["Up"] = Key.UpArrow; d["Down"] = Key.DownArrow; d["Left"] = Key.LeftArrow; d["Right"] = Key.RightArrow;
        d["LeftMouse"] = Key.Mouse0; d["RightMouse"] = Key.Mouse1; d["MiddleMouse"] = Key.Mouse2;
        return d;
    }

    /// Reads a key by its name ("W", "Space", "LeftShift", "Mouse0", "1"), alias ("Enter", "Shift", "Up")
    /// or number ("323"). Case does not matter.
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.Length > 1 && int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int code))
        {
            if (!InRange(code) || !(Enum.IsDefined((Key)code) || code >= PadFirst)) return false;
            key = (Key)code;
            return true;
        }
        return names.TryGetValue(text, out key) && key != Key.None;
    }
}
