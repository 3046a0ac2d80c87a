using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Lets a camera draw only some layers while the palmtop or the item inspector is open; nested openings keep
/// the reduced layers until the last one closes.
public sealed class CameraRenderingStateHandler : Behaviour, IOnUpdateCameraLayersHandler
{
    public int normalLayerMask;
    public int onPalmtopLayers;
    int visibilityChangers;

    protected override void OnEnabled()
    {
        UpdateLayers();
        EventManager.Instance.OnSetCameraRenderingState += ChangeLayers;
    }

    protected override void OnDisabled() => EventManager.Instance.OnSetCameraRenderingState -= ChangeLayers;

    /// Takes the camera's current mask as the normal one (also after another component changed it).
    public void UpdateLayers()
    {
        var camera = Get<Camera>();
        if (camera != null) normalLayerMask = camera!.CullingMask;
    }

    public void ChangeLayers(bool toPalmtop)
    {
        visibilityChangers = Math.Max(0, visibilityChangers + (toPalmtop ? 1 : -1));
        var camera = Get<Camera>();
        if (camera != null) camera!.CullingMask = visibilityChangers < 1 ? normalLayerMask : onPalmtopLayers;
    }
}
