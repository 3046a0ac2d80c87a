/*
 * Turns two fractions, of the day and of the month, into the look of the sky. Update does it in
 * one pass: it derives the hour, gets the sun's angle from SunAngle when a clock exists, then
 * writes moon, sun, flare, probe, sky material and stars. The flare copies the sun's colour, so
 * the sun has to be written first. Nothing accumulates between calls; only the flare and moon
 * renderer lookups are kept.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Environment = Fallow.Engine.Rendering.Environment;

namespace Fallow.Game;

/// What the time of day moves: the sun and its flare, the moon, the stars, the sky material and the
/// reflection probe's strength.
[Serializable]
public class SkyObjects
{
    public Light? sun;                 // its parent is the object turned
    public Transform? moonRoot;
    /// <summary>
    /// Degrees about X. While both are equal, as by default, the sun stays at one angle day and
    /// night.
    /// </summary>
    public float startRotation = 100f, endRotation = 100f;
    public float normalSunSize = 0.093f;
    public MeshRenderer? stars;
    public ReflectionProbeController? probeController;
    public ColorCurve sourceColor = new();
    public Curve brightnesOfFlare = new(new CurveKey(0, 1), new CurveKey(1, 1));
    public Curve starsAlphaOverTime = Curve.Constant(0, 24, 1);
    /// <summary>
    /// Sky turns per day. A whole number brings the sky back to its starting angle at midnight, so
    /// it doesn't jump when the day fraction wraps.
    /// </summary>
    public float rotationSpeed = 5f;
    public Curve moonAlphaOverDay = Curve.Constant(0, 24, 1);
    public FloatCurve intensityOverTime = new();
    public FloatCurve exposureOverTime = new();
    public FloatCurve reflectionPowerOverTime = new();
    public ColorCurve tintOverTime = new();
    public LensFlare? flare;

    // Material properties the sky update writes; the sky material must offer the last four.
    const string MoonColor = "_MoonColor", SunSize = "_SunSize", Exposure = "_Exposure", TintColor = "_TintColor",
        Tint = "_Tint", Rotation = "_Rotation";

    /// The lens flare on the sun's object, looked up when not yet known.
    public LensFlare? Flare
    {
        get
        {
            if (flare == null && sun != null) flare = sun.Get<LensFlare>();
            return flare;
        }
    }

    MeshRenderer? moonRenderer;

    /// The sun angle for an hour of the day between a start and an end angle, by the clock's day and night.
    public static float SunAngle(TimeCounter clock, float h, float start, float end)
    {
        bool night = h < clock.DayStartTime || h > clock.DayEndTime;
        if (!night)
        {
            float u = (h - clock.DayStartTime) / clock.DayLength;
            return start + (end - start) * Math.Clamp(u, 0f, 1f);
        }
        // Hours into the night. After midnight half the night counts as gone: with a 12-hour night
        // from 18, hour 21 gives 3/12 = 0.25 and hour 3 gives (3 + 6)/12 = 0.75.
        float n = h > clock.NightStartTime ? h - clock.NightStartTime : h + clock.NightLength * 0.5f;
        n /= clock.NightLength;
        // Runs back from end to start, so the angle meets the day's sweep at both ends.
        return end + (start - end) * Math.Clamp(n, 0f, 1f);
    }

    public void Update(double normalizedTimeOfDay, double normalizedTimeOfMounth)
    {
        // Without a sun nothing else is updated either, moon, stars and sky included.
        if (sun == null) return;
        float t = (float)normalizedTimeOfDay;
        float h = t * 24f;
        var clock = TimeCounter.Instance;
        // Stays false without a clock, which leaves the sun disc at its normal size.
        bool night = false;
        if (clock != null)
        {
            night = h < clock.DayStartTime || h > clock.DayEndTime;
            float angle = SunAngle(clock, h, startRotation, endRotation);
            var pivot = sun.Transform.Parent;
            if (pivot != null) pivot.LocalRotation = Rotations.AngleAxis(angle, Vector3.UnitX);
        }

        if (moonRoot != null)
        {
            // The month adds up to one extra turn: day 0.5 and month 0.25 give 180 + 90 = 270
            // degrees.
            double turn = normalizedTimeOfDay * 360 + normalizedTimeOfMounth * 360;
            moonRoot.LocalRotation = Rotations.AngleAxis((float)turn, Vector3.UnitZ);
            if (moonRenderer == null) moonRenderer = moonRoot.Object.GetInChildren<MeshRenderer>();
            var m = moonRenderer == null ? null : moonRenderer.SharedMaterial;
            if (m != null) m.SetColor(MoonColor, m.GetColor(MoonColor).WithAlpha(moonAlphaOverDay.Evaluate(h)));
        }

        // The GetForTime curves take the 0 to 1 day fraction, while those read with Evaluate take
        // the hour.
        sun.Intensity = intensityOverTime.GetForTime(t);
        sun.Color = sourceColor.GetForTime(normalizedTimeOfDay);

        var f = Flare;
        if (f != null)
        {
            f.brightness = brightnesOfFlare.Evaluate(h);
            f.color = sun.Color;
            f.Enabled = f.brightness > 0;
        }

        if (probeController != null) probeController.SetIntensity(reflectionPowerOverTime.GetForTime(t));

        var sky = Environment.SkyMaterial;
        if (sky != null)
        {
            sky.SetFloat(SunSize, night ? 0f : normalSunSize);
            sky.SetFloat(Exposure, exposureOverTime.GetForTime(t));
            sky.SetColor(Tint, tintOverTime.GetForTime(t));
            sky.SetFloat(Rotation, t * 360f * rotationSpeed);
        }

        if (stars != null)
        {
            var m = stars.Material;
            m.SetColor(TintColor, m.GetColor(TintColor).WithAlpha(Math.Clamp(starsAlphaOverTime.Evaluate(h), 0f, 1f)));
            stars.Material = m;
        }
    }
}
