namespace Fallow.Engine.Input;

/// What drives a named axis or button.
public enum BindingSource
{
    /// A positive and a negative key (with alternates): -1, 0 or +1, smoothed over time; also a button.
    Keys,
    /// Mouse motion or the wheel.
    MouseMotion,
    /// A gamepad stick or trigger.
    GamepadAxis,
}

/// The mouse's analogue readings.
public enum MouseAxis
{
    /// Horizontal motion in pixels, right positive.
    X,
    /// Vertical motion in pixels, up positive.
    Y,
    /// The wheel in notches, away from the user positive.
    Scroll,
    /// The horizontal wheel (tilt) in notches, right positive.
    ScrollX,
}

/// One entry of the binding table. Several entries may share a name (keys and a stick for "Horizontal"):
/// the name then reads the entry with the strongest value.
public sealed class InputBinding
{
    public string Name = "";
    public BindingSource Source = BindingSource.Keys;
    public Key Positive, Negative, AltPositive, AltNegative;
    /// Keys: units per second the smoothed value moves toward the pressed direction (0: at once).
    /// Mouse and gamepad: factor on the reading.
    public float Sensitivity = 3f;
    /// Keys: units per second the smoothed value falls back to 0 when released (0: at once).
    public float Gravity = 3f;
    /// Gamepad: readings closer to 0 than this read 0; the rest is rescaled to reach 1 at full tilt.
    public float DeadZone = 0.001f;
    /// Keys: pressing the opposite direction jumps the smoothed value to 0 first.
    public bool Snap;
    /// Negates the value.
    public bool Invert;
    public MouseAxis MouseAxis;
    public GamepadAxis GamepadAxis;
    /// Gamepad slot, or -1 for the strongest reading of any pad.
    public int Pad = -1;

    internal float raw, smooth;

    /// A button (or key-pair axis when a negative key is given).
    public static InputBinding Keys(string name, Key positive, Key negative = Key.None, Key altPositive = Key.None, Key altNegative = Key.None) =>
        new() { Name = name, Source = BindingSource.Keys, Positive = positive, Negative = negative, AltPositive = altPositive, AltNegative = altNegative };

    /// A mouse axis scaled by the sensitivity.
    public static InputBinding Mouse(string name, MouseAxis axis, float sensitivity) =>
        new() { Name = name, Source = BindingSource.MouseMotion, MouseAxis = axis, Sensitivity = sensitivity };

    /// A gamepad axis with a dead zone.
    public static InputBinding Stick(string name, GamepadAxis axis, float deadZone = 0.19f, float sensitivity = 1f) =>
        new() { Name = name, Source = BindingSource.GamepadAxis, GamepadAxis = axis, DeadZone = deadZone, Sensitivity = sensitivity };

    public InputBinding Copy() => (InputBinding)MemberwiseClone();

    public override string ToString() => $"{Name} ({Source})";
}
