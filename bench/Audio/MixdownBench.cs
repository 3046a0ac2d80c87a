using BenchmarkDotNet.Attributes;
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Bench.Audio;

/// One device buffer (2048 stereo frames, about 46 ms) mixed from 32 voices, against a bare loop that only
/// copies one clip into the buffer: the price of pitch, gain glide, balance and filter per voice.
[MemoryDiagnoser]
public class MixdownBench
{
    HeadlessHost host = null!;
    readonly SoundMixdown mixdown = new();
    readonly float[] buffer = new float[2048 * 2];
    SoundClip clip = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        clip = new SoundDefinition { Waveform = Waveform.Saw, Duration = 2 }.Generate("saw")!;
        var mixer = new Mixer();
        var sfx = mixer.AddGroup("SFX");
        sfx.LowPassHz = 2000;
        for (int i = 0; i < 32; i++)
        {
            var s = new SceneObject("s" + i).Add<SoundSource>();
            s.Clip = clip; s.Loop = true; s.Pitch = 0.5f + i * 0.05f; s.SpatialBlend = i % 2;
            if (i % 3 == 0) s.Output = sfx;
            s.Play();
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Mix32Voices() => mixdown.Render(buffer);

    [Benchmark(Baseline = true)]
    public void CopyOneClip32Times()
    {
        var data = clip.Samples;
        for (int v = 0; v < 32; v++)
            for (int i = 0; i < 2048; i++) { buffer[2 * i] += data[i]; buffer[2 * i + 1] += data[i]; }
    }
}
