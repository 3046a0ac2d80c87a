using System.Numerics;

namespace Fallow.Engine.Input;

/// Gamepad buttons by position on the pad (south is the bottom face button). The numbers are those added to
/// the gamepad key codes.
public enum GamepadButton
{
    South = 0, East = 1, West = 2, North = 3,
    LeftBumper = 4, RightBumper = 5, Back = 6, Start = 7,
    LeftStick = 8, RightStick = 9,
    DpadUp = 10, DpadDown = 11, DpadLeft = 12, DpadRight = 13,
    Guide = 14,
    /// The analogue triggers count as pressed beyond half travel.
    LeftTrigger = 15, RightTrigger = 16,
}

/// Analogue gamepad axes. Sticks read -1..1 with right and up positive; triggers read 0..1.
public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

/// One gamepad as the devices reported it at the start of this frame.
public sealed class Gamepad
{
    internal readonly float[] axes = new float[KeyCodes.PadAxes];

    /// The pad's slot (0 is the first pad).
    public int Index { get; }
    /// Whether a pad is plugged into this slot.
    public bool Connected { get; internal set; }
    /// The device's name, empty when unknown.
    public string Name { get; internal set; } = "";

    internal Gamepad(int index) => Index = index;

    /// Held now.
    public bool Held(GamepadButton b) => InputState.HeldCode(KeyCodes.PadButton(Index, b));
    /// Went down this frame.
    public bool Down(GamepadButton b) => InputState.DownCode(KeyCodes.PadButton(Index, b));
    /// Went up this frame.
    public bool Up(GamepadButton b) => InputState.UpCode(KeyCodes.PadButton(Index, b));

    /// The axis value (no dead zone; the binding table applies those).
    public float Axis(GamepadAxis a) => (uint)a < KeyCodes.PadAxes ? axes[(int)a] : 0f;

    public Vector2 LeftStick => new(axes[0], axes[1]);
    public Vector2 RightStick => new(axes[2], axes[3]);

    internal void Clear()
    {
        Connected = false;
        Name = "";
        Array.Clear(axes);
    }
}
