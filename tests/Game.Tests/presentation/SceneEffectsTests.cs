/*
 * Each test builds its own small scene on a headless host with a fixed frame length, so simulated
 * time is a count of frames and the checks can name exact moments. A component is added to an
 * object, the host is stepped, and the light or material it writes to is read back. The random
 * draw of the faulty lamp is a static hook, shared by the whole process, which its test swaps and
 * puts back. The orbit limits need no scene and are checked as plain arithmetic.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.services;

namespace Fallow.Game.Tests.presentation;

/// Lamps, the monitor, the orbit camera and the scrolling textures.
public class SceneEffectsTests
{
    static readonly Color Dim = new(0.2f, 0.2f, 0.2f);

    /// <summary>
    /// The draws pin the random wait to its two ends, so the gaps lie near 0.5 s and near 1 s. 700
    /// frames of 0.01 s make 7 s, enough for the five switches that four gaps need, and the range
    /// allows one frame of slack on each side.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.999f)]
    public void A_faulty_lamp_switches_between_half_and_all_of_its_period(float draw)
    {
        using var data = new TestData();
        using var host = new HeadlessHost(frameDelta: 0.01f);
        var previous = distortedLight.Draw;
        distortedLight.Draw = () => draw;
        try
        {
            var light = new SceneObject("Lamp").Add<Light>();
            light.Color = Color.White;
            var flicker = light.Object.Add<distortedLight>();
            flicker.distortColor = Dim;
            var switches = new List<double>();
            var shown = light.Color;
            host.Step();
            for (int i = 0; i < 700; i++)
            {
                host.Step();
                if (light.Color != shown) { shown = light.Color; switches.Add(GameTime.Now); }
            }
            var gaps = switches.Zip(switches.Skip(1), (a, b) => b - a).ToList();
            Assert.True(gaps.Count >= 4);
            Assert.All(gaps, g => Assert.InRange(g, 0.49, 1.01));
            Assert.Contains(Color.White, new[] { light.Color, Dim });
        }
        finally { distortedLight.Draw = previous; }
    }

    [Fact]
    public void A_blending_lamp_reaches_the_other_colour_in_one_period_and_comes_back()
    {
        using var data = new TestData();
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var light = new SceneObject("Lamp").Add<Light>();
        light.Color = Color.White;
        var blend = light.Object.Add<lerpedLight>();
        blend.distortColor = Dim;
        // At 0.05 s a frame this is 18 frames, and the next 0.1 s adds the last two of the
        // one-second period.
        host.RunSeconds(0.9);
        Assert.NotEqual(Dim.R, light.Color.R, 3);
        host.RunSeconds(0.1);
        Assert.Equal(Dim.R, light.Color.R, 4);
        host.RunSeconds(1.0);
        Assert.Equal(1f, light.Color.R, 4);         // and back to its own colour
    }

    /// <summary>
    /// 400 gives 40 and not 80, so a whole turn is taken off before the limits apply; 95 is already
    /// within one turn and is simply held at 80.
    /// </summary>
    [Theory]
    [InlineData(-500f, -20f)]
    [InlineData(400f, 40f)]
    [InlineData(30f, 30f)]
    [InlineData(95f, 80f)]
    public void The_orbit_pitch_stays_in_its_limits(float pitch, float held) =>
        Assert.Equal(held, PlanetMouseOrbit.ClampAngle(pitch, -20, 80));

    [Fact]
    public void A_texture_scroller_on_one_material_changes_only_that_material()
    {
        using var data = new TestData();
        using var host = new HeadlessHost(frameDelta: 0.5f);
        var r = new SceneObject("Water").Add<MeshRenderer>();
        var only = new Material("Water");
        r.SharedMaterial = only;
        r.Object.Add<OffsetTextureAnimate>();
        host.Step();
        host.Step();
        // The check reads the material made above, not the renderer's, so it would see a zero
        // offset if the scroller wrote to a copy.
        Assert.NotEqual(Vector2.Zero, only.GetTextureOffset("_MainTex"));
        Assert.Equal(only.GetTextureOffset("_MainTex"), only.GetTextureOffset("_BumpMap"));
        Assert.Single(r.SharedMaterials);
    }
}
