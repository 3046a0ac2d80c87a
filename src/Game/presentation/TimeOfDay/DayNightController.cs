using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A sun cycle of its own, independent of the game clock; its time is not saved.
public class DayNightController : Behaviour
{
    public Light? sun;
    public float secondsInFullDay = 120f;
    public float currentTimeOfDay;   // 0..1
    public float timeMultiplier = 1f;
    float sunInitialIntensity;

    protected override void OnStart()
    {
        if (sun != null) sunInitialIntensity = sun.Intensity;
    }

    /// The share of the sun's strength at a time of day: dark before 0.23 and after 0.75, ramps at dawn and dusk.
    public static float IntensityFactor(float c)
    {
        if (c <= 0.23f || c >= 0.75f) return 0f;
        if (c <= 0.25f) return Math.Clamp((c - 0.23f) * 50f, 0f, 1f);
        if (c >= 0.73f) return Math.Clamp(1f - (c - 0.73f) * 50f, 0f, 1f);
        return 1f;
    }

    protected override void OnFrame()
    {
        UpdateSun();
        currentTimeOfDay += GameTime.Delta / secondsInFullDay * timeMultiplier;
        if (currentTimeOfDay >= 1) currentTimeOfDay = 0;
    }

    void UpdateSun()
    {
        if (sun == null) return;
        sun.Transform.LocalRotation = Rotations.Euler(currentTimeOfDay * 360f - 90f, 170f, 0f);
        sun.Intensity = IntensityFactor(currentTimeOfDay) * sunInitialIntensity;
    }
}
