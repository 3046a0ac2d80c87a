using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.QualityManagment;

namespace Fallow.Game;

/// Frees memory when the system runs low: unused assets, then a full collection. Lives for the whole run.
public class MemoryController : Behaviour
{
    public bool isRunning;

    [RunAtEngineStart]
    public static void Init()
    {
        var o = new SceneObject("Memory controller");
        KeepAcrossLoads(o);
        o.Add<MemoryController>();
    }

    protected override void OnWake() => SystemMemory.LowMemory += OnLowMemory;
    protected override void OnDestroyed() => SystemMemory.LowMemory -= OnLowMemory;

    void OnLowMemory() => StartRoutine(CleanUp());

    IEnumerator CleanUp()
    {
        if (isRunning) yield break;
        Log.Info("Low memory. Unloading stuff");
        isRunning = true;
        try
        {
            var unloading = Assets.UnloadUnused();
            while (!unloading.IsDone) yield return Wait.NextFrame;
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        finally { isRunning = false; }
    }
}

/// Reads the chip number out of a graphics device name.
public static class ChipNumber
{
    /// After the vendor word: the first run of digits, else the rest of the name; null when that is no
    /// 32-bit number (a too long run of digits included).
    public static int? Parse(string deviceName, int vendorLength)
    {
        if (deviceName.Length < vendorLength) return null;
        int first = -1, end = deviceName.Length;
        for (int i = vendorLength; i < deviceName.Length; i++)
        {
            if (char.IsAsciiDigit(deviceName[i])) { if (first < 0) first = i; }
            else if (first >= 0) { end = i; break; }
        }
        string text = first < 0 ? deviceName[vendorLength..] : deviceName[first..end];
        if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return null;
        return n == int.MinValue ? null : Math.Abs(n);
    }
}

/// Gives the renderer other materials on the oldest small graphics chips of one vendor.
public class Mali400MaterialSwitcher : Behaviour
{
    public List<Material?> maliMaterials = new();
    public bool emulateMali400;
    static bool isInitialized;
    static bool isMali450OrLower;

    public static bool IsMali450OrLower => isMali450OrLower;

    /// Reads the device name once a name of that vendor has been seen.
    public static void Initialize()
    {
        string name = Fallow.Engine.Platform.DeviceInfo.GraphicsDeviceName;
        if (!name.StartsWith("Mali", StringComparison.OrdinalIgnoreCase)) return;
        isInitialized = true;
        Log.Info("It's Mali device!");
        var number = ChipNumber.Parse(name, 4);
        if (number is null) Log.Info("Impossible to get device number. Definitely not Mali-400MP");
        else if (number >= 400 && number <= 450) { isMali450OrLower = true; Log.Info("Mali 400 or lower detected."); }
        else Log.Info("Modern Mali device detected.");
    }

    /// Forgets the result (tests that change the device).
    public static void Forget() { isInitialized = false; isMali450OrLower = false; }

    protected override void OnStart()
    {
        if (maliMaterials.Count == 0) return;
        if (!isInitialized) Initialize();
        if (!isMali450OrLower && !(Application.IsEditor && emulateMali400)) return;
        var renderer = Get<Renderer>();
        if (renderer != null) renderer.SharedMaterials = maliMaterials.ToArray();
    }
}

/// Switches GPU instancing off on the renderer's materials for listed chips of one vendor.
public class AdrenoInstancingDisabler : Behaviour
{
    public List<int> devicesToTurnOff = new() { 505, 506 };

    protected override void OnStart()
    {
        string name = Fallow.Engine.Platform.DeviceInfo.GraphicsDeviceName;
        if (!name.StartsWith("Adreno", StringComparison.OrdinalIgnoreCase)) return;
        var number = ChipNumber.Parse(name, 6);
        if (number is null) { Log.Info("Impossible to get device number. Definitely not Adreno"); return; }
        if (!devicesToTurnOff.Contains(number.Value)) return;
        var renderer = Get<Renderer>();
        if (renderer == null) return;
        foreach (var m in renderer.SharedMaterials)
            if (m != null) m.EnableInstancing = false;
    }
}

/// The global shader detail for the quality preset.
public class MaxShaderLodController : Behaviour
{
    [Serializable] public class Settings { public int lod; }
    public List<Settings> settings = new();

    protected override void OnStart()
    {
        int q = QualityManager.GraphicsQuality;
        if ((uint)q < (uint)settings.Count) Shader.GlobalMaximumLevel = settings[q].lod;
    }
}

/// The shader detail of the renderer's material for the quality preset.
public class ShaderSwitcher : Behaviour
{
    [Serializable] public class Settings { public int lodLevel = 200; }
    public List<Settings> settings = new()
    {
        new() { lodLevel = 201 }, new() { lodLevel = 301 }, new() { lodLevel = 401 },
        new() { lodLevel = int.MaxValue }, new() { lodLevel = int.MaxValue },
    };

    protected override void OnStart()
    {
        var renderer = Get<Renderer>();
        int q = QualityManager.GraphicsQuality;
        if (renderer == null || (uint)q >= (uint)settings.Count) return;
        var m = renderer.SharedMaterial;
        if (m == null) return;
        m.Shader.MaximumLevel = settings[q].lodLevel;
        renderer.SharedMaterial = m;
    }
}

/// The terrain's material kind and normal maps for the quality preset.
public class TerrainMaterialSwitcher : Behaviour
{
    [Serializable]
    public class Settings
    {
        public TerrainMaterialKind materialType;
        public bool useNormal = true;
    }
    public List<Settings> settings = new();

    protected override void OnStart()
    {
        var terrain = Get<Terrain>();
        int q = QualityManager.GraphicsQuality;
        if (terrain != null && (uint)q < (uint)settings.Count) Apply(settings[q], terrain);
    }

    public static void Apply(Settings settings, Terrain terrain)
    {
        terrain.MaterialKind = settings.materialType;
        if (settings.useNormal || terrain.Data == null) return;
        foreach (var layer in terrain.Data!.Layers) layer.normalMap = null;
        terrain.RefreshLayers();
    }
}

/// Draws its camera with a replacement shader and sets the two global colours it reads.
public class ShaderReplacer : Behaviour
{
    public Shader? shader;
    public Color mainColor = Color.White, highColor = Color.White;

    protected override void OnEnabled()
    {
        var camera = Get<Camera>();
        if (camera != null) camera.SetReplacementShader(shader);
        Shader.SetGlobalColor("_MainColor", mainColor);
        Shader.SetGlobalColor("_HighColor", highColor);
    }

    protected override void OnDisabled()
    {
        var camera = Get<Camera>();
        if (camera != null) camera.ResetReplacementShader();
    }
}

/// Turns its light's shadows on (hard) or off, from designer hooks.
public class ShadowEnabler : Behaviour
{
    public void Enable() { var l = Get<Light>(); if (l != null) l.Shadows = LightShadows.Hard; }
    public void Disable() { var l = Get<Light>(); if (l != null) l.Shadows = LightShadows.None; }
}

/// Shows its object only while a float user setting reaches a threshold.
public class DensityChangeHandler : Behaviour
{
    public string settingName = "";
    public float threshold;

    public void Init(string setting, float inThreshold) { settingName = setting; threshold = inThreshold; }

    protected override void OnStart()
    {
        var setting = SettingsController.Instance.GetSetting(settingName, 1f);
        if (setting != null) setting.SubscribeAndUpdate(SetState);
    }

    public void SetState(float ratio) => Object.SetActive(ratio >= threshold);
}

/// Makes its interface element fill its parent.
public class NanRemover : Behaviour
{
    protected override void OnStart()
    {
        var rect = Object.Get<Fallow.Engine.UI.RectTransform>();
        if (rect == null) return;
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalScale = System.Numerics.Vector3.One;
        var parent = Transform.Parent == null ? null : Transform.Parent!.Object.Get<Fallow.Engine.UI.RectTransform>();
        if (parent != null) rect.SizeDelta = new System.Numerics.Vector2(parent.Rect.Width, parent.Rect.Height);
    }
}

/// Gives the weapon's animator another controller while enabled.
public class AnimatorControllerOverrider : Behaviour
{
    public Fallow.Engine.Animation.AnimatorController? controllerToOverride, defaultController;
    Fallow.Engine.Animation.Animator? animator;

    public Fallow.Engine.Animation.Animator? Animator
    {
        get
        {
            if (animator == null)
            {
                var weapon = GetInParents<PlayerWeapon>();
                animator = weapon == null ? null : weapon.Get<Fallow.Engine.Animation.Animator>();
            }
            return animator;
        }
    }

    protected override void OnWake() { var a = Animator; if (a != null) defaultController = a.Controller; }
    protected override void OnEnabled() { var a = Animator; if (a != null) a.Controller = controllerToOverride; }
    protected override void OnDisabled() { var a = Animator; if (a != null) a.Controller = defaultController; }
}

/// Removes itself when no navigation agent is among its children.
public class NavMeshQualityChanger : Behaviour
{
    public Fallow.Engine.Navigation.NavAgent? agent;

    protected override void OnStart()
    {
        agent = Object.GetInChildren<Fallow.Engine.Navigation.NavAgent>(true);
        if (agent == null) Destroy(this);
    }
}
