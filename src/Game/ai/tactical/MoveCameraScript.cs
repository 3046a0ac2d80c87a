/*
 * Polls input each frame and moves the object's own transform, using the pose and angles that
 * OnStart records. Turning adds up in two angle fields from which the rotation is rebuilt, so
 * those fields, not the transform, carry the view from one drag frame to the next.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A free developer camera: with a mouse button held the mouse turns it and the movement axes, E and Q fly it;
/// left shift flies faster, V puts it back, R loads the scene again.
public class MoveCameraScript : Behaviour
{
    public const string ControlsText = "Use Right Mouse + WASDQE to move the camera.  R to restart";

    public float rotateSpeed = 3;
    public float moveSpeedSlow = 1, moveSpeedFast = 2;
    [Transient] public float currentSpeed;
    [Transient] public float yRotation, xRotation;
    [Transient] public Vector3 origPos;
    [Transient] public Quaternion origRot = Quaternion.Identity;
    public bool showControls = true;

    protected override void OnStart()
    {
        origPos = Transform.Position;
        origRot = Transform.Rotation;
        // Starting from the placed angles keeps the first drag from snapping the view to zero;
        // roll is dropped, since a drag rebuilds the rotation with 0.
        var e = Transform.EulerAngles;
        yRotation = e.Y;
        xRotation = e.X;
    }

    protected override void OnFrame()
    {
        if (InputState.Down(Key.R))
        {
            Scenes.Load(Object.Scene.Name);
            return;
        }
        if (InputState.Held(Key.Mouse0) || InputState.Held(Key.Mouse1))
        {
            var mouse = InputState.MouseDelta;
            yRotation += mouse.X * rotateSpeed;
            xRotation -= mouse.Y * rotateSpeed;
            Transform.Rotation = Rotations.Euler(xRotation, yRotation, 0);
            currentSpeed = InputState.Held(Key.LeftShift) ? moveSpeedFast : moveSpeedSlow;
            var t = Transform;
            // Read after the rotation is set, so flight follows this frame's turn. The axes are
            // summed unnormalised: both at 1 give a length of about 1.41.
            var move = t.Forward * InputState.Axis("Vertical") + t.Right * InputState.Axis("Horizontal");
            // World up, so height changes whatever the pitch; E and Q together cancel out.
            if (InputState.Held(Key.E)) move += Vector3.UnitY * 0.75f;
            if (InputState.Held(Key.Q)) move -= Vector3.UnitY * 0.75f;
            t.Position += move * currentSpeed;
        }
        // Outside the button check, so it works without a drag, and last, so it overrides this
        // frame's flight.
        if (InputState.Down(Key.V))
        {
            Transform.Position = origPos;
            Transform.Rotation = origRot;
        }
    }
}
