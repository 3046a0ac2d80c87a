/*
 * Checks how a sound definition becomes samples: length, frequency, sweep, envelope, range, and
 * the errors for bad input. Some tests start from JSON through LoadClip, others build a
 * SoundDefinition and call Generate. Frequencies are measured from the samples by counting upward
 * zero crossings, one for each cycle. The error tests clear the static log first, so that what
 * they count comes from their own call.
 */
using Fallow.Engine.Audio;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Tests.Audio;

public class SoundDefinitionTests
{
    /// <summary>
    /// Counts the cycles between two sample positions, the end not included. Each sample is
    /// compared with the one before it, so the loop starts at from + 1. A sample of exactly 0
    /// counts as above the line: -0.1, 0, 0.1 is one crossing, not two.
    /// </summary>
    static int ZeroCrossingsUpward(ReadOnlySpan<float> s, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    [Fact]
    public void A_definition_becomes_a_clip_of_its_length_frequency_and_level()
    {
        var clip = SoundDefinition.LoadClip("""
            { "waveform": "sine", "frequency": 441, "duration": 0.5, "attack": 0, "release": 0, "volume": 0.5 }
            """, "beep")!;
        Assert.Equal("beep", clip.Name);
        Assert.Equal(0.5f, clip.Length, 4);
        // Half a second at 44100 samples a second.
        Assert.Equal(22050, clip.SampleCount);
        // 441 * 0.5 is 220.5 cycles, and the range allows for where the wave is cut off at its
        // ends.
        Assert.InRange(ZeroCrossingsUpward(clip.Samples, 0, clip.SampleCount), 219, 221);   // 441 Hz for half a second
        // With no attack or release the sine reaches its full height, which is the volume.
        Assert.Equal(0.5f, clip.Samples.ToArray().Max(), 2);
    }

    [Fact]
    public void The_frequency_sweeps_from_start_to_end()
    {
        // The sweep is linear, so it gains 800 Hz over the second. The first tenth runs from 200
        // to 280 Hz and the last from 920 to 1000. Their means of 240 and 960 Hz give about 24 and
        // 96 cycles in a tenth of a second, each checked to within 4.
        var d = new SoundDefinition { Waveform = Waveform.Square, Frequency = 200, EndFrequency = 1000, Duration = 1, Attack = 0, Release = 0 };
        var clip = d.Generate("sweep")!;
        int rate = clip.SampleRate;
        int early = ZeroCrossingsUpward(clip.Samples, 0, rate / 10);          // around 240 Hz
        int late = ZeroCrossingsUpward(clip.Samples, rate * 9 / 10, rate);    // around 960 Hz
        Assert.InRange(early, 20, 28);
        Assert.InRange(late, 92, 100);
    }

    [Fact]
    public void The_envelope_rises_decays_to_sustain_and_fades_out_to_silence()
    {
        // The level rises to 1 at 0.1 s, falls to 0.5 at 0.2 s, holds until 0.8 s, and reaches 0
        // at 1 s. The release is counted back from the end of the duration. The checks between
        // these points sit halfway along a slope: 0.15 s gives 0.75 and 0.9 s gives 0.25.
        var d = new SoundDefinition { Duration = 1, Attack = 0.1f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f };
        Assert.Equal(0f, d.Envelope(0), 4);
        Assert.Equal(0.5f, d.Envelope(0.05), 4);
        Assert.Equal(1f, d.Envelope(0.1), 4);
        Assert.Equal(0.75f, d.Envelope(0.15), 4);
        Assert.Equal(0.5f, d.Envelope(0.5), 4);
        Assert.Equal(0.25f, d.Envelope(0.9), 4);
        Assert.Equal(0f, d.Envelope(1.0), 4);
        var clip = d.Generate("tone")!;
        // The last sample lies just before the end of the release, so it is close to silence but
        // need not be exactly 0.
        Assert.True(Math.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void Every_waveform_stays_in_range_and_noise_repeats_for_its_seed()
    {
        // Goes through the enum itself, so a waveform added later is tested too.
        foreach (var w in Enum.GetValues<Waveform>())
        {
            var clip = new SoundDefinition { Waveform = w, Duration = 0.1f, Volume = 1 }.Generate(w.ToString())!;
            Assert.All(clip.Samples.ToArray(), s => Assert.InRange(s, -1f, 1f));
            // Without this a waveform that gave only silence would pass the range check.
            Assert.Contains(clip.Samples.ToArray(), s => Math.Abs(s) > 0.5f);
        }
        // The names differ on purpose: the noise must depend on the seed and not on the clip's
        // name.
        var a = new SoundDefinition { Waveform = Waveform.Noise, Seed = 7 }.Generate("a")!;
        var b = new SoundDefinition { Waveform = Waveform.Noise, Seed = 7 }.Generate("b")!;
        var c = new SoundDefinition { Waveform = Waveform.Noise, Seed = 8 }.Generate("c")!;
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));
    }

    /// <summary>
    /// Each case breaks one rule. The waveform "1" is there because .NET enum parsing takes numbers
    /// as well as names, and content must use a name. An unknown field is an error and is not
    /// skipped. A duration of 0 is refused, while 30 itself is allowed.
    /// </summary>
    [Theory]
    [InlineData("""{ "waveform": "chirp" }""", "Sound \"bad\": unknown waveform \"chirp\" (sine, square, saw, triangle or noise)")]
    [InlineData("""{ "waveform": "1" }""", "Sound \"bad\": unknown waveform \"1\" (sine, square, saw, triangle or noise)")]
    [InlineData("""{ "pitch": 3 }""", "Sound \"bad\": unknown field \"pitch\"")]
    [InlineData("""{ "duration": 0 }""", "Sound \"bad\": duration must be more than 0 and at most 30 seconds")]
    [InlineData("""{ "duration": 600 }""", "Sound \"bad\": duration must be more than 0 and at most 30 seconds")]
    [InlineData("""{ "volume": 2 }""", "Sound \"bad\": volume must be from 0 to 1")]
    [InlineData("""{ "sustain": -1 }""", "Sound \"bad\": sustain must be from 0 to 1")]
    [InlineData("""{ "frequency": -5 }""", "Sound \"bad\": frequencies must be from 0 to 20000 Hz")]
    public void A_bad_definition_logs_one_error_line_and_gives_no_clip(string json, string error)
    {
        Log.Clear();
        Assert.Null(SoundDefinition.LoadClip(json, "bad"));
        Assert.Equal(new[] { error }, Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void Text_that_is_not_json_logs_one_error_line()
    {
        Log.Clear();
        Assert.Null(SoundDefinition.LoadClip("{ nope", "broken"));
        Assert.Equal(1, Log.ErrorCount);
        // Only the start is compared, because the reason for the failure follows the colon.
        Assert.StartsWith("Sound \"broken\" can't be read:", Log.Lines[^1].Text);
    }
}
