using Fallow.Engine.Platform;

namespace Fallow.Engine.Input;

/// The table of named axes and buttons the game reads through <see cref="InputState.Axis"/> and
/// <see cref="InputState.Button"/>. It starts with <see cref="Defaults"/> at every engine start.
public static class InputBindings
{
    static readonly List<InputBinding> entries = new();
    static readonly Dictionary<string, InputBinding[]> byName = new(StringComparer.Ordinal);
    static readonly HashSet<string> reportedAxes = new(StringComparer.Ordinal), reportedButtons = new(StringComparer.Ordinal);

    /// The entries in table order.
    public static IReadOnlyList<InputBinding> Entries => entries;

    /// The table the engine starts with. Key-pair axes: "Horizontal" (D/A, arrows, left stick), "Vertical"
    /// (W/S, arrows, left stick). Mouse: "Mouse X", "Mouse Y" (0.1 per pixel), "Mouse ScrollWheel"
    /// (0.1 per notch). Gamepad: "Gamepad Horizontal", "Gamepad Vertical" (left stick), "Look Horizontal",
    /// "Look Vertical" (right stick). Buttons: "Fire" (left mouse), "Fire Gamepad" (right trigger),
    /// "Zoom" (right mouse, left trigger), "Gamepad Zoom" (left stick press), "Jump" (Space, south),
    /// "Reload" (west), "Gamepad Interact" (north), "Submit" (Return, keypad Enter, south),
    /// "Cancel" (Escape, east).
    public static List<InputBinding> Defaults() => new()
    {
        WithSnap(InputBinding.Keys("Horizontal", Key.D, Key.A, Key.RightArrow, Key.LeftArrow)),
        WithSnap(InputBinding.Keys("Vertical", Key.W, Key.S, Key.UpArrow, Key.DownArrow)),
        InputBinding.Stick("Horizontal", GamepadAxis.LeftX),
        InputBinding.Stick("Vertical", GamepadAxis.LeftY),
        InputBinding.Mouse("Mouse X", MouseAxis.X, 0.1f),
        InputBinding.Mouse("Mouse Y", MouseAxis.Y, 0.1f),
        InputBinding.Mouse("Mouse ScrollWheel", MouseAxis.Scroll, 0.1f),
        InputBinding.Stick("Gamepad Horizontal", GamepadAxis.LeftX),
        InputBinding.Stick("Gamepad Vertical", GamepadAxis.LeftY),
        InputBinding.Stick("Look Horizontal", GamepadAxis.RightX),
        InputBinding.Stick("Look Vertical", GamepadAxis.RightY),
        InputBinding.Keys("Fire", Key.Mouse0),
        InputBinding.Keys("Fire Gamepad", Key.GamepadRightTrigger),
        InputBinding.Keys("Zoom", Key.Mouse1, altPositive: Key.GamepadLeftTrigger),
        InputBinding.Keys("Gamepad Zoom", Key.GamepadLeftStick),
        InputBinding.Keys("Jump", Key.Space, altPositive: Key.GamepadSouth),
        InputBinding.Keys("Reload", Key.GamepadWest),
        InputBinding.Keys("Gamepad Interact", Key.GamepadNorth),
        InputBinding.Keys("Submit", Key.Return, altPositive: Key.KeypadEnter),
        InputBinding.Keys("Submit", Key.GamepadSouth),
        InputBinding.Keys("Cancel", Key.Escape, altPositive: Key.GamepadEast),
    };

    static InputBinding WithSnap(InputBinding b) { b.Snap = true; return b; }

    /// Replaces the whole table (entries are copied).
    public static void Set(IEnumerable<InputBinding> table)
    {
        entries.Clear();
        foreach (var b in table) if (b is not null) entries.Add(b.Copy());
        Rebuild();
    }

    /// Appends one entry (copied) and returns the table's own copy, which may be changed later.
    public static InputBinding Add(InputBinding binding)
    {
        var copy = binding.Copy();
        entries.Add(copy);
        Rebuild();
        return copy;
    }

    /// Removes every entry of that name; returns how many.
    public static int Remove(string name)
    {
        int n = entries.RemoveAll(b => b.Name == name);
        if (n > 0) Rebuild();
        return n;
    }

    /// Whether the table has an entry of that name.
    public static bool Has(string name) => name is not null && byName.ContainsKey(name);

    /// The entries of that name (empty when none).
    public static IReadOnlyList<InputBinding> Named(string name) =>
        name is not null && byName.TryGetValue(name, out var list) ? list : Array.Empty<InputBinding>();

    internal static void Reset()
    {
        reportedAxes.Clear();
        reportedButtons.Clear();
        Set(Defaults());
    }

    static void Rebuild()
    {
        byName.Clear();
        foreach (var group in entries.GroupBy(b => b.Name ?? "", StringComparer.Ordinal))
            byName[group.Key] = group.ToArray();
    }

    // ---- per frame

    internal static void Update(float dt)
    {
        foreach (var b in entries)
        {
            switch (b.Source)
            {
                case BindingSource.Keys: UpdateKeys(b, dt); break;
                case BindingSource.MouseMotion:
                    b.raw = b.smooth = Signed(b, MouseReading(b.MouseAxis) * b.Sensitivity);
                    break;
                case BindingSource.GamepadAxis:
                    b.raw = Signed(b, ApplyDeadZone(PadReading(b), b.DeadZone));
                    b.smooth = b.raw * b.Sensitivity;
                    break;
            }
        }
    }

    static void UpdateKeys(InputBinding b, float dt)
    {
        bool pos = InputState.HeldCode((int)b.Positive) || InputState.HeldCode((int)b.AltPositive);
        bool neg = InputState.HeldCode((int)b.Negative) || InputState.HeldCode((int)b.AltNegative);
        float target = Signed(b, (pos ? 1f : 0f) - (neg ? 1f : 0f));
        b.raw = target;
        float v = b.smooth;
        if (target != 0)
        {
            if (b.Snap && v != 0 && MathF.Sign(v) != MathF.Sign(target)) v = 0;
            v = MoveTowards(v, target, b.Sensitivity > 0 ? b.Sensitivity * dt : 2f);
        }
        else v = MoveTowards(v, 0, b.Gravity > 0 ? b.Gravity * dt : 2f);
        b.smooth = v;
    }

    static float Signed(InputBinding b, float v) => b.Invert ? -v : v;

    static float MoveTowards(float v, float target, float step) =>
        Math.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;

    static float MouseReading(MouseAxis a) => a switch
    {
        MouseAxis.X => InputState.MouseDelta.X,
        MouseAxis.Y => InputState.MouseDelta.Y,
        MouseAxis.Scroll => InputState.Scroll.Y,
        MouseAxis.ScrollX => InputState.Scroll.X,
        _ => 0f,
    };

    static float PadReading(InputBinding b)
    {
        if (b.Pad >= 0)
        {
            var pad = InputState.Gamepad(b.Pad);
            return pad is not null && pad.Connected ? pad.Axis(b.GamepadAxis) : 0f;
        }
        float best = 0;
        for (int i = 0; i < KeyCodes.MaxPads; i++)
        {
            var pad = InputState.Gamepad(i)!;
            if (!pad.Connected) continue;
            float v = pad.Axis(b.GamepadAxis);
            if (Math.Abs(v) > Math.Abs(best)) best = v;
        }
        return best;
    }

    static float ApplyDeadZone(float v, float zone)
    {
        zone = Math.Clamp(zone, 0f, 0.99f);
        float a = Math.Abs(v);
        if (a <= zone) return 0;
        return MathF.Sign(v) * Math.Min(1f, (a - zone) / (1f - zone));
    }

    // ---- reading

    internal static float Read(string name, bool raw)
    {
        if (!Lookup(name, "axis", out var list)) return 0;
        float best = 0;
        foreach (var b in list)
        {
            float v = raw ? b.raw : b.smooth;
            if (Math.Abs(v) > Math.Abs(best)) best = v;
        }
        return best;
    }

    /// kind: 0 held, 1 down, 2 up.
    internal static bool ReadButton(string name, int kind)
    {
        if (!Lookup(name, "button", out var list)) return false;
        foreach (var b in list)
        {
            if (b.Source != BindingSource.Keys) continue;
            if (Check((int)b.Positive, kind) || Check((int)b.AltPositive, kind)) return true;
        }
        return false;
    }

    static bool Check(int code, int kind) => kind switch
    {
        0 => InputState.HeldCode(code),
        1 => InputState.DownCode(code),
        _ => InputState.UpCode(code),
    };

    static bool Lookup(string name, string what, out InputBinding[] list)
    {
        if (name is not null && byName.TryGetValue(name, out list!)) return true;
        list = Array.Empty<InputBinding>();
        name ??= "";
        // One line per unknown name: the game asks every frame.
        if ((what == "axis" ? reportedAxes : reportedButtons).Add(name)) Log.Error($"Input {what} \"{name}\" is not in the binding table");
        return false;
    }
}
