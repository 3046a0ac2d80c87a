/*
 * Most checks here set the clock to a chosen moment and read what it wrote to the sun, the sky
 * material or the static rendering environment. Time is given as a fraction of a day, while the
 * stamps of the curves are in hours. The probe tests instead let the host run, because the capture
 * locks the clock and releases it over a number of frames. Moon phase and sun fade are pure
 * functions tested by value, and the last test compares frames drawn from the real level.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.services;
using Environment = Fallow.Engine.Rendering.Environment;

namespace Fallow.Game.Tests.presentation;

/// The scene clock showing its time: the sun's turn, the probe capture's lock, the moon's phase, the
/// stand-alone sun, and TestLevel1 drawn at three hours.
public class TimeOfDayTests
{
    /// <summary>
    /// The controller turns the sun's parent and not the light itself, so the sun needs a pivot. A
    /// speed of zero stops the clock from moving by itself, and the step lets the controller start
    /// before a test calls Update by hand.
    /// </summary>
    static (TimeController clock, Light sun) Sky(HeadlessHost host)
    {
        var clock = new SceneObject("Clock").Add<TimeController>();
        clock.TimeSpeed = 0;
        var pivot = new SceneObject("Pivot");
        var sun = new SceneObject("Sun").Add<Light>();
        sun.Transform.SetParent(pivot.Transform, false);
        clock.sunParameters.sun = sun;
        clock.sunParameters.startRotation = 0;
        clock.sunParameters.endRotation = 180;
        host.Step();
        return (clock, sun);
    }

    /// <summary>
    /// The day runs from 4:00 to 20:00 and turns the sun from 0 to 180 degrees: noon is (12 - 4) /
    /// 16 of that, 90. The 8 hours of night turn it back: 2:00 is 0.75 of the night, so 180 x 0.25
    /// = 45, and 22:00 is 0.25 of it, which gives 135.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(12, 90)]
    [InlineData(20, 180)]     // the day's last instant
    [InlineData(24, 90)]      // midnight: halfway back
    [InlineData(2, 45)]       // (2 + 4) / 8 of the night
    [InlineData(22, 135)]
    public void The_sun_turns_with_the_hour(float hour, float degrees)
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var (clock, sun) = Sky(host);
        clock.Update(hour / 24f);
        var expected = Rotations.AngleAxis(degrees, Vector3.UnitX);
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // threshold allows an error of about half a degree.
        Assert.True(Math.Abs(Quaternion.Dot(expected, sun.Transform.Parent!.LocalRotation)) > 0.99999f,
            $"{hour}:00 turned {Rotations.ToEuler(sun.Transform.Parent!.LocalRotation)}");
    }

    [Fact]
    public void Curves_reach_light_fog_ambient_and_sky_and_a_missing_sun_still_sets_fog()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var (clock, sun) = Sky(host);
        var sky = new Material("Sky");
        Environment.SkyMaterial = sky;
        // Two stamps, at hours 0 and 12, let the noon and midnight updates below hit the stamps
        // exactly. Curves with a single stamp give that value at the time tested.
        clock.sunParameters.intensityOverTime.values.AddRange(new[] { new FloatTimeStamp { time = 0, value = 0.1f }, new FloatTimeStamp { time = 12, value = 1.1f } });
        clock.sunParameters.exposureOverTime.values.Add(new FloatTimeStamp { time = 0, value = 0.7f });
        clock.sunParameters.tintOverTime.colors.Add(new ColorTimeStamp { time = 0, color = new Color(1, 0.5f, 0.5f) });
        clock.fogEnd.values.AddRange(new[] { new FloatTimeStamp { time = 0, value = 80 }, new FloatTimeStamp { time = 12, value = 170 } });
        clock.ambientColors.colors.Add(new ColorTimeStamp { time = 0, color = new Color(0.1f, 0.2f, 0.3f) });

        clock.Update(0.5f);
        Assert.Equal(1.1f, sun.Intensity, 4);
        Assert.Equal(170f, Environment.FogEnd, 3);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), Environment.AmbientColor);
        Assert.Equal(0.093f, sky.GetFloat("_SunSize"), 4);
        Assert.Equal(0.7f, sky.GetFloat("_Exposure"), 4);
        Assert.Equal(new Color(1, 0.5f, 0.5f), sky.GetColor("_Tint"));
        // Five turns a day make 900 degrees at noon; the value is not wrapped to 360.
        Assert.Equal(0.5f * 360 * 5, sky.GetFloat("_Rotation"), 2);

        clock.Update(0f);                       // night: no sun disc
        Assert.Equal(0f, sky.GetFloat("_SunSize"));
        Assert.Equal(80f, Environment.FogEnd, 3);

        // Fog stood at 80 from the midnight update, so reading 170 proves that the update goes on
        // to the fog without a sun.
        clock.sunParameters.sun = null;
        clock.Update(0.5f);
        Assert.Equal(170f, Environment.FogEnd, 3);
    }

    [Fact]
    public void The_probe_capture_holds_the_clock_for_two_frames_under_the_morning_light()
    {
        using var data = new TestData();
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var clock = new SceneObject("Clock").Add<TimeController>();
        host.Step();
        var seen = new List<double>();
        var probeObject = new SceneObject("Probe");
        // Kept inactive while it is put together, so that the capture begins at SetActive below,
        // when the anchor has its place and size. The lock, position and size are checked before
        // any step and must therefore be set on activation.
        probeObject.SetActive(false);
        var probe = probeObject.Add<ReflectionProbe>();
        var controller = probeObject.Add<ReflectionProbeController>();
        var anchor = new SceneObject("Anchor").Add<ReflectionProbeAnchor>();
        anchor.Transform.Position = new Vector3(5, 2, 7);
        anchor.size = new Vector3(30, 10, 30);
        double before = clock.TimeSinceStart;
        probeObject.SetActive(true);
        Assert.True(clock.Locked);
        Assert.Equal(new Vector3(5, 2, 7), probeObject.Transform.Position);
        Assert.Equal(new Vector3(30, 10, 30), probe.size);
        // Two frames are the length of the capture: after them the probe has rendered once and the
        // lock is gone, but the clock has not moved. The third step is the first that advances it.
        host.Step();
        host.Step();
        Assert.Equal(before, clock.TimeSinceStart);   // held while locked
        Assert.Equal(1, probe.renderCount);
        Assert.False(clock.Locked);
        host.Step();
        Assert.True(clock.TimeSinceStart > before);

        // A capture cut short still gives the lock back.
        var second = new SceneObject("Probe2");
        second.Add<ReflectionProbe>();
        second.Add<ReflectionProbeController>();
        Assert.True(clock.Locked);
        // Just one step follows, fewer than a full capture takes, so the lock must be released by
        // the destruction itself.
        EngineObject.Destroy(second);
        host.Step();
        Assert.False(clock.Locked);
    }

    [Fact]
    public void Without_a_time_controller_the_probe_controller_removes_itself()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // A plain TimeCounter is a clock but not a TimeController, so it does not satisfy the
        // probe controller.
        new SceneObject("Clock").Add<TimeCounter>();
        var probeObject = new SceneObject("Probe");
        probeObject.Add<ReflectionProbe>();
        var controller = probeObject.Add<ReflectionProbeController>();
        host.Step();
        // A destroyed component compares equal to null although the variable still holds a
        // reference, so the == operator is used and not Assert.Null.
        Assert.True(controller == null);
    }

    /// <summary>
    /// The month fraction is scaled by the last index, 7 for 8 phases, and then rounded: 0.3 gives
    /// 2.1 and phase 2, 0.999 gives 6.993 and phase 7.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.5, 4)]      // 3.5 rounds to even
    [InlineData(0.999, 7)]
    [InlineData(0.3, 2)]
    public void Moon_phases_follow_the_month(double month, int phase) => Assert.Equal(phase, MoonPhaseChanger.PhaseIndex(month, 8));

    /// <summary>
    /// Dawn and dusk are each caught halfway: 0.24 of a day is about 5:46 and 0.74 about 17:46,
    /// both at half strength. By 0.75, 18:00, the light is out.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0.24f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.74f, 0.5f)]
    [InlineData(0.75f, 0f)]
    public void The_stand_alone_sun_fades_at_dawn_and_dusk(float time, float factor) =>
        Assert.Equal(factor, DayNightController.IntensityFactor(time), 3);

    [Fact]
    public void TestLevel1_is_drawn_differently_at_six_noon_and_nine_in_the_evening()
    {
        using var game = TestGame.Load("TestLevel1");
        for (int i = 0; i < 5; i++) game.Host.Step();
        var clock = Assert.IsType<TimeController>(TimeCounter.Instance);
        var looks = new List<string>();
        foreach (var hour in new[] { 6.0, 12.0, 21.0 })
        {
            clock.NormalizedTimeOfDay = hour / 24;
            game.Host.Step();
            var f = RenderModule.LastFrame;
            var sun = f.Lights.First(l => l.Kind == LightKind.Directional);
            // All values go into one text, so two hours count as different when any one of them
            // differs. Rounding the direction and the fog end keeps tiny numeric noise in them
            // from passing as a difference.
            looks.Add($"{sun.Direction:F2} {sun.Color} {f.Environment.SkyTop} {f.Environment.FogColor} {f.Environment.FogEnd:F0} {f.Environment.Ambient}");
        }
        Assert.Equal(3, looks.Distinct().Count());
    }
}
