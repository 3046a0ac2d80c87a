/*
 * Checks a WindController that drives a WindZone and a SoundSource on its own object. One test
 * sets the main strength and reads volume and pitch; the other fixes the random draw and steps
 * game time to see when new values are taken. The draw is a static delegate shared by all
 * controllers, so it is put back in a finally block.
 */
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.services;

namespace Fallow.Game.Tests.presentation;

/// The wind's sound over its main strength, and its holds in game time.
public class WindTests
{
    static WindController Wind()
    {
        var o = new SceneObject("Wind");
        o.Add<WindZone>();
        o.Add<SoundSource>();
        return o.Add<WindController>();
    }

    /// <summary>
    /// The rows fit volume = main / 1.5 and pitch = 0.9 + 0.2 * volume: 0.75 gives 0.5 and 1.0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 1.1f)]
    [InlineData(0.75f, 0.5f, 1.0f)]
    [InlineData(0f, 0f, 0.9f)]
    public void The_sound_follows_the_main_strength(float main, float volume, float pitch)
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var wind = Wind();
        host.Step();
        wind.SetMain(main);
        Assert.Equal(volume, wind.windSound!.Volume, 4);
        Assert.Equal(pitch, wind.windSound.Pitch, 4);
    }

    [Fact]
    public void Equal_bounds_change_at_a_fixed_period_and_a_pause_holds_the_wind()
    {
        using var data = new TestData();
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var previous = WindController.Draw;
        float draw = 0.25f;
        // The lambda reads the local variable at each call, so assigning draw later changes the
        // next value without replacing the delegate.
        WindController.Draw = () => draw;
        try
        {
            var wind = Wind();
            // Set before the first step, so the first hold already lasts 2 s whatever is drawn.
            wind.minMainChangeTime = wind.maxMainChangeTime = 2f;
            host.Step();
            var zone = wind.zone!;
            // A draw d becomes 0.2 + 1.3 * d: 0.25 gives 0.525, 1 gives 1.5 and 0 gives 0.2.
            Assert.Equal(0.2f + 1.3f * 0.25f, zone.main, 4);
            Assert.Equal(0.2f + 1.3f * 0.25f, zone.turbulence, 4);
            // The same draw sets the heading as a share of a full turn: 0.25 * 360 = 90.
            Assert.Equal(90f, wind.Transform.EulerAngles.Y, 2);
            draw = 1f;
            host.RunSeconds(1.7);
            Assert.Equal(0.525f, zone.main, 4);          // still held
            host.RunSeconds(0.3);
            Assert.Equal(1.5f, zone.main, 4);            // 2 s on: the next value
            Assert.Equal(0.525f, zone.turbulence, 4);    // its hold is 10..60 s
            draw = 0f;
            GameTime.HoldPause(this);
            // Longer than the 2 s hold, so main would fall to 0.2 here if the pause did not stop
            // its clock.
            host.RunSeconds(5);
            Assert.Equal(1.5f, zone.main, 4);
            GameTime.ReleasePause(this);
            host.RunSeconds(2.05);
            Assert.Equal(0.2f, zone.main, 4);
        }
        finally { WindController.Draw = previous; }
    }
}
