using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A free-flying camera for looking round a scene without the player: the mouse turns it, the movement keys
/// fly it along its view. Its steps are per frame, not per second, so it is slower at a lower frame rate.
public class FreeMove : Behaviour
{
    /// Degrees per unit of mouse axis per frame.
    public float lookSpeed = 15;
    /// World units per unit of movement axis per frame.
    public float moveSpeed = 15;
    /// Accumulated turn about the world up axis, degrees.
    public float rotationX;
    /// Accumulated pitch, degrees; positive looks up.
    public float rotationY;

    protected override void OnFrame()
    {
        rotationX += zu_Input.GetAxisRaw("Mouse X") * lookSpeed;
        rotationY = Math.Clamp(rotationY + zu_Input.GetAxisRaw("Mouse Y") * lookSpeed, -90, 90);
        Transform.LocalRotation = Rotations.AngleAxis(rotationX, Vector3.UnitY) * Rotations.AngleAxis(rotationY, -Vector3.UnitX);
        Transform.Position += Transform.Forward * moveSpeed * zu_Input.GetAxisRaw("Vertical");
        Transform.Position += Transform.Right * moveSpeed * zu_Input.GetAxisRaw("Horizontal");
    }

    public void Main() { }
}
