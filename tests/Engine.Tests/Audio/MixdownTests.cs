/*
 * Measures the loudness of the stereo mix for sources under different volumes, positions, mixer
 * groups and play positions. Each test starts a source, changes a setting, and asks Level for the
 * left and right peaks. Level runs a host frame before it renders, so a setting changed after Play
 * still counts in the next measurement. Square waves with no attack or release are used because
 * their peak stays at the clip's volume, which makes the expected figures simple products.
 */
using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Audio;

/// What a device would hear: the engine's voices mixed to stereo.
public class MixdownTests
{
    static readonly SoundClip Tone = new SoundDefinition { Waveform = Waveform.Square, Frequency = 100, Duration = 2, Attack = 0, Release = 0, Volume = 0.5f }.Generate("tone")!;
    static readonly SoundClip High = new SoundDefinition { Waveform = Waveform.Square, Frequency = 5000, Duration = 2, Attack = 0, Release = 0, Volume = 0.5f }.Generate("high")!;

    /// <summary>
    /// Gives the highest absolute sample per channel. Left samples sit at even places and right
    /// ones at odd places, so 2048 floats are 1024 stereo frames. Each call also moves the host,
    /// and so the sounds, on by one frame.
    /// </summary>
    static (float Left, float Right) Level(HeadlessHost host)
    {
        host.Step();                                // works out levels at the end of the frame
        var buf = new float[2048];
        var mixdown = new SoundMixdown();
        mixdown.Render(buf);                        // the first buffer glides from the old levels
        mixdown.Render(buf);
        float l = 0, r = 0;
        for (int i = 0; i < buf.Length; i += 2) { l = Math.Max(l, Math.Abs(buf[i])); r = Math.Max(r, Math.Abs(buf[i + 1])); }
        return (l, r);
    }

    static SoundSource Play(SoundClip clip, Vector3 at = default)
    {
        var o = new SceneObject("speaker");
        o.Transform.Position = at;
        var s = o.Add<SoundSource>();
        s.Clip = clip;
        s.Play();
        return s;
    }

    [Fact]
    public void A_playing_source_is_heard_at_its_volume_and_muted_or_paused_ones_are_not()
    {
        using var host = new HeadlessHost();
        var s = Play(Tone);
        s.Volume = 0.5f;
        var (l, r) = Level(host);
        // The clip's 0.5 times the source's 0.5 gives 0.25, equal on both sides because the source
        // is not positional.
        Assert.Equal(0.25f, l, 2);
        Assert.Equal(0.25f, r, 2);
        s.Mute = true;
        Assert.Equal((0f, 0f), Level(host));
        s.Mute = false;
        s.Pause();
        Assert.Equal((0f, 0f), Level(host));
        s.Resume();
        // The listener's volume is static and covers the source without any change to it.
        SoundListener.Volume = 0;
        Assert.Equal((0f, 0f), Level(host));
    }

    [Fact]
    public void A_positional_source_to_the_right_of_the_listener_is_heard_on_the_right_and_fades_with_distance()
    {
        using var host = new HeadlessHost();
        new SceneObject("ears").Add<SoundListener>();
        var s = Play(Tone, new Vector3(2, 0, 0));
        s.SpatialBlend = 1;
        var (l, r) = Level(host);
        // The source lies straight to the right, so nothing is left for the other side.
        Assert.Equal(0f, l, 3);
        Assert.Equal(0.25f, r, 2);                  // half the level at twice the minimum distance
        // Without spatial blend both the panning and the fall with distance drop out, and the
        // clip's own 0.5 returns on both sides.
        s.SpatialBlend = 0;
        Assert.Equal((0.5f, 0.5f), Level(host));
    }

    [Fact]
    public void A_silent_group_silences_its_sources_and_a_low_pass_cuts_high_tones()
    {
        using var host = new HeadlessHost();
        var m = new Mixer();
        var sfx = m.AddGroup("SFX");
        var s = Play(High);
        s.Output = sfx;
        float open = Level(host).Left;
        // The tone's lowest frequency is 5000 Hz, far above this cut-off, so the filter must take
        // away more than four fifths of the level.
        sfx.LowPassHz = 300;
        float muffled = Level(host).Left;
        Assert.True(muffled < open * 0.2f, $"{muffled} vs {open}");
        // The source plays into SFX, so silence here shows that a group added without a parent
        // sits under Master.
        m.FindGroup("Master")!.VolumeDb = MixerGroup.SilentDb;
        Assert.Equal((0f, 0f), Level(host));
    }

    [Fact]
    public void The_mixdown_follows_a_jump_in_the_play_position()
    {
        using var host = new HeadlessHost();
        // The first 22050 samples are silent and the rest hold 0.5, so the level tells which half
        // is being heard.
        var clip = new SoundClip("steps", Enumerable.Range(0, 44100).Select(i => i < 22050 ? 0f : 0.5f).ToArray());
        var s = Play(clip);
        Assert.Equal((0f, 0f), Level(host));
        // Jumps into the loud half while the voice is already playing. The mix must read from the
        // new position and not go on from the silent part.
        s.Time = 0.75f;
        Assert.Equal(0.5f, Level(host).Left, 3);
    }
}
