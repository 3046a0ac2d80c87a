using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.QualityManagment;

/// The device's graphics settings: the game's graphics level, the engine preset, the resolution ratio of the
/// off-screen buffer and the decoration distance. Kept in the platform preference store, never in a save;
/// a value never stored (or stored as something unreadable) is derived from the machine. The settings are all
/// static; the component placed in a scene only puts the stored preset in force when it is enabled.
public class QualityManager : Behaviour
{
    const string GraphicsLevelKey = "ZU_GraphicsQualityLevel";
    const string QualityKey = "ZU_VelmoQualityGraphicsLevel";
    const string RenderKey = "ZU_GraphicsRender";
    const string RatioKey = "ZU_ResolutionRatio";
    const string DecorationKey = "ZU_DecorationDrawingDistance";

    const int MaxGraphicsLevel = 4;
    const float defaultDecorationDrawingDistance = 50f;

    // (bound, value), ascending; the last bound catches everything.
    static readonly (int Bound, int Value)[] defaultGraphicsLevelByRAM = { (512, 0), (1536, 1), (2048, 2), (4096, 3), (int.MaxValue, 4) };
    static readonly (int Bound, int Value)[] defaultQualityLevelByRAM = { (512, 0), (1536, 1), (2048, 2), (int.MaxValue, 3) };
    static readonly (int Bound, float Value)[] resolutions = { (900, 0.55f), (1080, 0.65f), (int.MaxValue, 0.65f) };

    static float thisDeviceResolution = -1f;

    static QualityManager()
    {
        Engine.Hosting.EngineLoop.EngineStarted += () => thisDeviceResolution = -1f;
    }

    // The cheap switch: the expensive changes were applied when the preset was chosen.
    protected override void OnEnabled() => Quality.SetLevel(GraphicsQuality, false);

    public static float MinResoultionScaler => 0.2f;
    public static float MaxResoulutionScaler => 1f;

    /// The game's graphics level, 0..4. A first read stores the device default and tells the scene's handlers.
    public static int GraphicsLevel
    {
        get
        {
            if (!TryReadInt(GraphicsLevelKey, out int level))
            {
                level = DefaultGraphics;
                Preferences.SetInt(GraphicsLevelKey, level);
                ChangeGraphicsLevel(level);
                return level;
            }
            return Math.Clamp(level, 0, MaxGraphicsLevel);
        }
        set
        {
            if (GraphicsLevel == value) return;
            Preferences.SetInt(GraphicsLevelKey, value);
            ChangeGraphicsLevel(value);
        }
    }

    /// The engine's quality preset. A first read stores the device default and switches the engine to it.
    public static int GraphicsQuality
    {
        get
        {
            if (!TryReadInt(QualityKey, out int preset))
            {
                preset = Math.Min(DefaultQuality, Quality.Names.Count - 1);
                Preferences.SetInt(QualityKey, preset);
                Quality.SetLevel(preset, true);
                return preset;
            }
            return Math.Clamp(preset, 0, Quality.Names.Count - 1);
        }
        set
        {
            if (value < 0 || value >= Quality.Names.Count) { Log.Error("Wrong quality index " + value); return; }
            Quality.SetLevel(value, true);
            Preferences.SetInt(QualityKey, value);
        }
    }

    /// Tells every quality handler in the loaded scenes the level.
    public static void ChangeGraphicsLevel(int value)
    {
        foreach (var handler in Engine.Scene.EngineObject.FindAll<QualityChangeHandler>()) handler.ChangeQuality(value);
    }

    public static int DefaultGraphics => Walk(defaultGraphicsLevelByRAM, Engine.Platform.DeviceInfo.SystemMemorySize);
    public static int DefaultQuality => Walk(defaultQualityLevelByRAM, Engine.Platform.DeviceInfo.SystemMemorySize);

    internal static int GraphicsLevelForMemory(int megabytes) => Walk(defaultGraphicsLevelByRAM, megabytes);
    internal static int QualityForMemory(int megabytes) => Walk(defaultQualityLevelByRAM, megabytes);
    internal static float RatioForWidth(int width) => Walk(resolutions, width);

    /// The ratio the screen width calls for, worked out once a process (1 in the editor).
    public static float ThisDeviceResolution
    {
        get
        {
            if (Application.IsEditor) return 1f;
            if (thisDeviceResolution < 0f)
            {
                int width = Screen.Width;
                thisDeviceResolution = RatioForWidth(width);
                Log.Info("Resolution " + width + " " + thisDeviceResolution);
            }
            return thisDeviceResolution;
        }
    }

    /// The fraction of the screen the world is drawn at, 0.2..1; read on every call. A stored value outside the
    /// range is clamped here too, so a hand-edited store can't ask for an empty or oversized buffer.
    public static float ResolutionRatio
    {
        get
        {
            float stored = Preferences.GetFloat(RatioKey, float.NaN);
            return float.IsFinite(stored) ? Math.Clamp(stored, MinResoultionScaler, MaxResoulutionScaler) : ThisDeviceResolution;
        }
        set
        {
            float v = float.IsFinite(value) ? value : ThisDeviceResolution;
            Preferences.SetFloat(RatioKey, Math.Clamp(v, MinResoultionScaler, MaxResoulutionScaler));
        }
    }

    /// A ratio as a slider position 0..1, and back.
    public static float GetResolutionRatio(float ratio) => (ratio - MinResoultionScaler) / (MaxResoulutionScaler - MinResoultionScaler);
    public static float InverseGetResolutionRatio(float position) => position * (MaxResoulutionScaler - MinResoultionScaler) + MinResoultionScaler;

    /// The rendering path given to the player's cameras: always the forward path; the stored one is not read.
    public static int RenderPath
    {
        get => 1;
        set => Preferences.SetInt(RenderKey, value);
    }

    public static float DecorationDrawingDistance
    {
        get
        {
            float stored = Preferences.GetFloat(DecorationKey, float.NaN);
            return float.IsFinite(stored) ? stored : defaultDecorationDrawingDistance;
        }
        set => Preferences.SetFloat(DecorationKey, value);
    }

    static bool TryReadInt(string key, out int value)
    {
        value = Preferences.GetInt(key, int.MinValue);
        return value != int.MinValue;
    }

    static T Walk<T>((int Bound, T Value)[] table, int key)
    {
        foreach (var row in table) if (row.Bound >= key) return row.Value;
        return table[^1].Value;
    }
}
