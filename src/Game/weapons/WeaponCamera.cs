using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The camera that draws the held weapon over the world. Others find it through Instance and switch its
/// drawing off while a sniper scope's view is shown.
public class WeaponCamera : Behaviour
{
    static WeaponCamera? instance;
    Camera? renderingCamera;
    int originalMask;

    /// The stored weapon camera; when there is none, the first in the loaded scenes (none without one).
    public static WeaponCamera? Instance
    {
        get
        {
            if (instance == null) instance = FindFirst<WeaponCamera>();
            return instance == null ? null : instance;
        }
    }

    /// The camera on the same object.
    public Camera? Camera => renderingCamera == null ? null : renderingCamera;

    protected override void OnWake()
    {
        instance = this;
        renderingCamera = Get<Camera>();
        if (renderingCamera != null) originalMask = renderingCamera!.CullingMask;
    }

    /// Draws the weapon (the mask the camera had when made) or nothing.
    public void SetWeaponRenderingState(bool visible)
    {
        if (renderingCamera != null) renderingCamera!.CullingMask = visible ? originalMask : 0;
    }
}
