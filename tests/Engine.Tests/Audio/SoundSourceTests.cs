/*
 * Follows sources through play, pause, loop, one-shots and removal with no sound device present.
 * Time moves only when the host runs frames, mostly of 0.1 seconds, so each expected position is a
 * number of frames times the frame length. Source builds a source that is set up before it wakes,
 * and Clip makes a sound of a chosen length. Where a test must know that nothing is left playing,
 * it also looks at AudioModule.VoiceCount, which counts voices across all sources.
 */
using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Audio;

/// No sound device exists in tests: every source must still report as if it played.
public class SoundSourceTests
{
    /// <summary>
    /// Only the length matters to these tests, so the rest stays at the definition's defaults.
    /// </summary>
    static SoundClip Clip(float seconds, string name = "clip") =>
        new SoundDefinition { Duration = seconds }.Generate(name)!;

    /// <summary>
    /// The object is switched off while the source is added and filled in, so that PlayOnWake and
    /// Clip are in place when SetActive(true) wakes it. Setting them on an active object would come
    /// too late for a play on wake.
    /// </summary>
    static SoundSource Source(SoundClip? clip = null, bool playOnWake = false)
    {
        var o = new SceneObject("speaker");
        o.SetActive(false);
        var s = o.Add<SoundSource>();
        s.PlayOnWake = playOnWake;
        s.Clip = clip;
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void A_play_reports_playing_for_the_clips_length_with_time_advancing()
    {
        using var host = new HeadlessHost(1f / 60f);
        var s = Source(Clip(0.5f));
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        host.Run(15);
        Assert.Equal(0.25f, s.Time, 3);
        host.Run(14);
        Assert.True(s.IsPlaying);                       // 29 frames: just short of half a second
        // The 30th frame reaches 0.5 seconds. The play ends in that same frame, its time goes back
        // to 0 and its voice is given up.
        host.Step();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(0, AudioModule.VoiceCount);
    }

    [Fact]
    public void A_looping_play_wraps_and_keeps_playing_until_stopped()
    {
        using var host = new HeadlessHost(0.1f);
        var s = Source(Clip(0.25f));
        s.Loop = true;
        s.Play();
        host.Run(4);
        Assert.True(s.IsPlaying);
        // 0.4 seconds into a 0.25 second loop is 0.15 into the second round.
        Assert.Equal(0.15f, s.Time, 3);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pitch_scales_the_speed_of_play()
    {
        using var host = new HeadlessHost(0.1f);
        var s = Source(Clip(1f));
        s.Pitch = 2;
        s.Play();
        host.Run(3);
        // Three frames at double speed: 3 * 0.1 * 2 = 0.6 seconds of the clip. Two more reach its
        // end after half a second of real time.
        Assert.Equal(0.6f, s.Time, 3);
        host.Run(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_goes_on_from_it()
    {
        using var host = new HeadlessHost(0.1f);
        var s = Source(Clip(1f));
        s.Play();
        host.Run(3);
        s.Pause();
        // A source paused by itself reports not playing, unlike one held by the listener's pause.
        // Its position stays at 0.3 through the five frames, and the two after Resume bring it to
        // 0.5.
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        host.Run(5);
        Assert.Equal(0.3f, s.Time, 3);
        s.Resume();
        host.Run(2);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void The_listener_pause_holds_every_source_which_still_reports_playing()
    {
        using var host = new HeadlessHost(0.1f);
        var s = Source(Clip(1f));
        s.Play();
        host.Run(2);
        SoundListener.Paused = true;
        // Two seconds, twice the clip's length, so a source that was not held would have ended.
        host.Run(20);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 3);
        SoundListener.Paused = false;
        // The 0.8 seconds still left after the 0.2 played before the pause.
        host.Run(8);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Sound_plays_on_in_real_time_while_the_game_is_paused()
    {
        using var host = new HeadlessHost(0.1f);
        var s = Source(Clip(1f));
        // A scale of 0 stops game time, yet the source must still move on by the real length of
        // each frame.
        GameTime.Scale = 0;
        s.Play();
        host.Run(5);
        Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void One_shots_play_beside_the_main_play_and_stop_with_it()
    {
        using var host = new HeadlessHost(0.1f);
        var s = Source(Clip(1f));
        var shot = Clip(0.3f, "shot");
        s.PlayOneShot(shot, 0.5f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);                      // a one-shot is not the main play
        // The first shot runs from 0 to 0.3 seconds and the second from 0.2 to 0.5. At 0.4 only
        // the second is left, and at 0.5 both have ended.
        host.Run(2);
        s.PlayOneShot(shot);
        host.Run(2);
        Assert.True(s.IsPlaying);                      // the second one still runs
        host.Run(1);
        Assert.False(s.IsPlaying);

        s.Play();
        s.PlayOneShot(shot);
        // One voice for the main play and one for the shot. Stop ends both.
        Assert.Equal(2, AudioModule.VoiceCount);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, AudioModule.VoiceCount);
    }

    [Fact]
    public void Play_on_wake_starts_with_the_source_and_disabling_stops_it()
    {
        using var host = new HeadlessHost(0.1f);
        var s = Source(Clip(1f), playOnWake: true);
        Assert.True(s.IsPlaying);
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        // Play on wake works again each time the object is switched on, not just the first time.
        s.Object.SetActive(true);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Playing_a_disabled_source_warns_and_plays_nothing_and_a_missing_clip_plays_nothing()
    {
        using var host = new HeadlessHost(0.1f);
        var s = Source(Clip(1f));
        s.Enabled = false;
        Log.Clear();
        s.Play();
        s.PlayOneShot(Clip(1f));
        Assert.False(s.IsPlaying);
        // One warning from Play and one from PlayOneShot.
        Assert.Equal(2, Log.Lines.Count(l => l.Level == LogLevel.Warning));

        var empty = Source();
        empty.Play();
        empty.PlayOneShot(null);
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_main_play_and_setting_time_jumps()
    {
        using var host = new HeadlessHost(0.1f);
        var s = Source(Clip(2f));
        s.Play();
        // Moves the running play, which goes on from there: 1.5 plus two frames is 1.7.
        s.Time = 1.5f;
        host.Run(2);
        Assert.Equal(1.7f, s.Time, 3);
        // A time past the end is held to the clip's length of 2 seconds.
        s.Time = 99;
        Assert.Equal(2f, s.Time, 3);
        s.Clip = Clip(1f, "other");
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Destroying_the_object_ends_its_sounds()
    {
        using var host = new HeadlessHost(0.1f);
        var s = Source(Clip(1f));
        s.Play();
        EngineObject.Destroy(s.Object);
        // The voice count is read after one frame, by the end of which the destroyed object's
        // sound must be gone.
        host.Step();
        Assert.Equal(0, AudioModule.VoiceCount);
    }

    [Fact]
    public void A_sound_at_a_point_is_positional_and_removes_itself_when_it_ends()
    {
        using var host = new HeadlessHost(0.1f);
        var s = SoundSource.PlayAt(Clip(0.3f), new Vector3(1, 2, 3), 0.5f)!;
        Assert.True(s.IsPlaying);
        Assert.Equal((1f, 0.5f, new Vector3(1, 2, 3)), (s.SpatialBlend, s.Volume, s.Transform.Position));
        // The clip ends with the third frame, and the fourth leaves time for the object to be
        // removed.
        host.Run(4);
        // The variable still holds its reference, so the test uses the source's conversion to
        // bool, which is false once it is destroyed.
        Assert.True(!s);
        Assert.Null(SoundSource.PlayAt(null, Vector3.Zero));
    }

    /// <summary>
    /// Logarithmic is minimum distance over distance, so 4 gives 1/4, with the distance held
    /// between 1 and 10: 0.5 gives 1 and 1000 gives 1/10. Linear falls from 1 at the minimum to 0
    /// at the maximum: 5.5 is halfway through the 9 units between them and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(Rolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(Rolloff.Logarithmic, 4f, 0.25f)]
    [InlineData(Rolloff.Logarithmic, 1000f, 0.1f)]    // stops falling at the maximum distance (10)
    [InlineData(Rolloff.Linear, 1f, 1f)]
    [InlineData(Rolloff.Linear, 5.5f, 0.5f)]
    [InlineData(Rolloff.Linear, 20f, 0f)]
    public void Rolloff_fades_with_distance(Rolloff rolloff, float distance, float expected)
    {
        using var host = new HeadlessHost();
        var s = Source();
        s.Rolloff = rolloff;
        s.MinDistance = 1;
        s.MaxDistance = 10;
        Assert.Equal(expected, s.Attenuation(distance), 4);
    }
}
