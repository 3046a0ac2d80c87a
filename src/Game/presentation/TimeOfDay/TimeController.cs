using Fallow.Engine.Rendering;
using Environment = Fallow.Engine.Rendering.Environment;

namespace Fallow.Game;

/// The scene's game clock that also shows its time: sun, moon, stars, sky, ambient light and fog follow the
/// hour. While locked (the probe capture) neither the clock nor the sky moves.
public class TimeController : TimeCounter
{
    public SkyObjects sunParameters = new();
    public ColorCurve ambientColors = new();
    public ColorCurve fogColor = new();
    public FloatCurve fogDensity = new();
    public FloatCurve fogStart = new();
    public FloatCurve fogEnd = new();
    bool locked;

    public bool Locked => locked;

    /// Holds the controller still until disposed; locks do not nest.
    public sealed class Locker : IDisposable
    {
        readonly TimeController controller;
        public Locker(TimeController controller) { this.controller = controller; controller.locked = true; }
        public void Dispose() => controller.locked = false;
    }

    protected override void OnFrame()
    {
        if (locked) return;
        base.OnFrame();
        // Until the saved time is read the clock stands at zero: the scene keeps its own look meanwhile.
        if (IsReady) Update((float)NormalizedTimeOfDay);
    }

    /// Shows a time of day (0..1) without touching the clock.
    public void Update(float normalizedTimeOfDay)
    {
        sunParameters.Update(normalizedTimeOfDay, NormalizedTimeOfMounth);
        Environment.AmbientColor = ambientColors.GetForTime(normalizedTimeOfDay);
        Environment.FogColor = fogColor.GetForTime(normalizedTimeOfDay);
        Environment.FogDensity = fogDensity.GetForTime(normalizedTimeOfDay);
        Environment.FogStart = fogStart.GetForTime(normalizedTimeOfDay);
        Environment.FogEnd = fogEnd.GetForTime(normalizedTimeOfDay);
    }
}
