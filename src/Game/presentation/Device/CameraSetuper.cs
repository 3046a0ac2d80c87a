using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A camera component told to re-read its camera's layer mask after the cull distances changed.
public interface IOnUpdateCameraLayersHandler
{
    void UpdateLayers();
}

/// Gives a camera per-layer draw distances, the decorations layer taking the player's "decoration draw
/// distance" (and leaving the view when that is 0.1 or less).
public class CameraSetuper : Behaviour
{
    [Serializable]
    public class LayerInfo
    {
        public int layer;
        public float distance;
        public int Layer => layer;
        public float Distance => distance;
    }

    public const string SettingName = "decoration draw distance";
    public int decorationsLayer = 16;
    public List<LayerInfo> info = new();
    public static readonly List<IOnUpdateCameraLayersHandler> Handlers = new();
    readonly float[] distances = new float[Camera.LayerCount];

    protected override void OnStart()
    {
        var setting = SettingsController.Instance.GetSetting(SettingName, 20f);
        if (setting != null) setting.SubscribeAndUpdate(UpdateDistances);
    }

    public void UpdateDistances(float distance)
    {
        var camera = Get<Camera>();
        if (camera == null) return;
        if (!(distance > 0)) distance = 0;   // negative or not a number: none
        Array.Clear(distances);
        foreach (var entry in info)
            if (entry != null && (uint)entry.layer < Camera.LayerCount) distances[entry.layer] = entry.distance;
        if ((uint)decorationsLayer < Camera.LayerCount)
        {
            distances[decorationsLayer] = distance;
            int bit = 1 << decorationsLayer;
            camera.CullingMask = distance > 0.1f ? camera.CullingMask | bit : camera.CullingMask & ~bit;
        }
        camera.LayerCullDistances = distances;
        Handlers.Clear();
        Handlers.AddRange(Object.GetAll<IOnUpdateCameraLayersHandler>());
        foreach (var h in Handlers) h.UpdateLayers();
    }
}
