namespace Fallow.Engine.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// The look of the world around what is drawn: ambient light, fog and the sky. One set for the running game;
/// a scene's SceneEnvironment component puts its own values here when it becomes active.
public static class Environment
{
    /// Light that reaches every surface from everywhere.
    public static Color AmbientColor { get; set; }
    public static float AmbientIntensity { get; set; }
    public static bool FogEnabled { get; set; }
    public static FogMode FogMode { get; set; }
    public static Color FogColor { get; set; }
    /// Density for the exponential fog modes.
    public static float FogDensity { get; set; }
    /// Where linear fog begins and where it is complete, in world units from the camera.
    public static float FogStart { get; set; }
    public static float FogEnd { get; set; }
    /// Colour of the sky behind everything, for cameras that clear to the sky.
    public static Color SkyColor { get; set; }
    /// Colour of the sky at the horizon (the sky blends from it to SkyColor overhead).
    public static Color HorizonColor { get; set; }
    /// The sky material, when the scene has one: its "_Tint" colour and "_Exposure" tint the sky colours, and
    /// the game sets its other properties ("_SunSize", "_Rotation") to read them back.
    public static Material? SkyMaterial { get; set; }
    /// The light the sky takes as its sun (the brightest directional light when none is set).
    public static Light? Sun { get; set; }
    /// Strength of reflections; kept for the game to read.
    public static float ReflectionIntensity { get; set; }

    static Environment() => Reset();

    /// Back to the start values: soft grey ambient, no fog, a pale blue sky.
    public static void Reset()
    {
        AmbientColor = new Color(0.35f, 0.37f, 0.42f);
        AmbientIntensity = 1f;
        FogEnabled = false;
        FogMode = FogMode.Linear;
        FogColor = new Color(0.6f, 0.65f, 0.7f);
        FogDensity = 0.01f;
        FogStart = 0f;
        FogEnd = 300f;
        SkyColor = new Color(0.42f, 0.6f, 0.85f);
        HorizonColor = new Color(0.75f, 0.82f, 0.9f);
        SkyMaterial = null;
        Sun = null;
        ReflectionIntensity = 1f;
    }

    /// The sky colours as drawn: overhead and horizon, tinted by the sky material.
    public static (Color Top, Color Horizon) DrawnSky()
    {
        var top = SkyColor; var horizon = HorizonColor;
        var m = SkyMaterial;
        if (m != null)
        {
            float exposure = m.TryGetFloat("_Exposure", out var e) ? Math.Max(0, e) : 1f;
            var tint = m.TryGetColor("_Tint", out var t) ? t : Color.White;
            top = (top * tint * exposure).WithAlpha(1);
            horizon = (horizon * tint * exposure).WithAlpha(1);
        }
        return (top, horizon);
    }
}
