using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// What the test character clicks.
public interface IInteractable
{
    void StartInteraction();
}

/// A small stand-alone walking body for trying scenes out: mouse look while the cursor is locked (Space
/// toggles it), walking at a constant speed with a constant fall, and clicking on what implements
/// `IInteractable` while the cursor is free. Independent of the first-person framework.
public class Character : Behaviour
{
    public float moveSpeed = 10f;         // units per second
    public float sensitivity = 2f;        // look degrees per unit of mouse axis
    /// The camera that pitches.
    public Camera? viewCamera;
    /// Look mode (cursor locked).
    public bool isMouseLocked = true;
    /// Yaw (x) and pitch (y), degrees.
    public Vector2 viewAngle;
    protected CharacterController? characterController;

    public CharacterController? Controller
    {
        get
        {
            if (characterController == null) characterController = Get<CharacterController>();
            return characterController == null ? null : characterController;
        }
    }

    protected override void OnFrame()
    {
        if (InputState.Down(Key.Space)) isMouseLocked = !isMouseLocked;
        zu_Utility.LockCursor = isMouseLocked;
        if (isMouseLocked)
        {
            viewAngle.X += InputState.Axis("Mouse X") * sensitivity;
            viewAngle.Y = Math.Clamp(viewAngle.Y - InputState.Axis("Mouse Y") * sensitivity, -120, 120);
            Transform.Rotation = Rotations.AngleAxis(viewAngle.X, Vector3.UnitY);
            if (viewCamera != null) viewCamera!.Transform.LocalRotation = Rotations.AngleAxis(viewAngle.Y, Vector3.UnitX);
        }

        // Gravity goes in as a constant vector each frame, so the body falls at a constant speed.
        var v = Transform.Forward * InputState.Axis("Vertical") + Transform.Right * InputState.Axis("Horizontal") + Physics.Gravity;
        var cc = Controller;
        if (cc != null && cc!.IsActiveAndEnabled) cc.Move(v * moveSpeed * GameTime.Delta);

        if (isMouseLocked || !InputState.Down(Key.Mouse0)) return;
        var eye = CameraExtention.GetDisabledMainCamera();
        if (eye == null) return;
        var ray = eye!.ScreenPointToRay(InputState.MousePosition);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, 10f, Layers.DefaultQueryMask)) return;
        var target = hit.Collider.Object.GetInChildren<IInteractable>();
        target?.StartInteraction();
    }
}
