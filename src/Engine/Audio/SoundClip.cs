using Fallow.Engine.Resources;

namespace Fallow.Engine.Audio;

/// A sound as mono PCM samples (-1..1), made at load from a sound definition or from samples in code.
/// Clips are shared assets: any number of sources may play one at once. In content a clip is a sound
/// definition file (`*.sound`, see <see cref="SoundDefinition"/>).
public sealed class SoundClip : Asset
{
    /// The sample rate clips are generated at.
    public const int DefaultSampleRate = 44100;

    readonly float[] samples;

    /// Samples per second.
    public int SampleRate { get; }
    /// Channels (clips are mono; sources pan them).
    public int Channels => 1;
    /// Number of samples.
    public int SampleCount => samples.Length;
    /// Length in seconds.
    public float Length => samples.Length / (float)SampleRate;
    /// The samples.
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    /// A clip over the given samples (kept, not copied). A rate that is not positive is an error.
    public SoundClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name ?? "";
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
