/*
 * Resolves a camera transform once at start, then copies its angles to the object every frame,
 * doing nothing while either transform is missing.
 */
using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Keeps the object turned like the camera (its yaw and pitch as local angles), never rolling.
public class zu_Billboard : Behaviour
{
    [Designer] protected Transform? m_CameraTransform;
    protected Transform? m_Transform;

    protected override void OnStart()
    {
        m_Transform = Transform;
        // A designer-assigned camera wins; the lookup isn't repeated if it finds none.
        if (m_CameraTransform == null)
        {
            var camera = CameraExtention.GetDisabledMainCamera();
            if (camera != null) m_CameraTransform = camera!.Transform;
        }
    }

    protected override void OnFrame()
    {
        if (m_CameraTransform == null || m_Transform == null) return;
        m_Transform!.LocalEulerAngles = m_CameraTransform!.EulerAngles;
        // Drops roll only: (10, 90, 5) becomes (10, 90, 0).
        var angles = m_Transform.LocalEulerAngles;
        m_Transform.LocalEulerAngles = new Vector3(angles.X, angles.Y, 0);
    }
}
