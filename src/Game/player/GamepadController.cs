using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Reads the gamepad's two sticks for the on-screen stick and the rotation control; it sits on the player.
public class GamepadController : Behaviour
{
    /// The left stick, smoothed.
    public Vector2 MoveInput => new(InputState.Axis("Gamepad Horizontal"), InputState.Axis("Gamepad Vertical"));

    /// The right stick on a signed square curve, at most 0.25 at full tilt.
    public Vector2 LookInput
    {
        get
        {
            var v = new Vector2(InputState.Axis("Look Horizontal"), InputState.Axis("Look Vertical"));
            return v * Vector2.Abs(v) * 0.25f;
        }
    }
}
