namespace Fallow.Engine.Audio;

/// Mixes every playing voice into interleaved stereo samples for a sound device. It keeps its own read
/// position per voice, which runs ahead of the frame by the device's buffer, and follows the engine's
/// position when a play is restarted, jumped or drifts too far. Main thread only.
public sealed class SoundMixdown
{
    const double MaxDrift = 0.25;   // seconds between the device's and the engine's position before resync

    /// Output samples per second per channel.
    public int SampleRate { get; }

    public SoundMixdown(int sampleRate = SoundClip.DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    /// Fills the buffer (left, right, left, right ...) with the sum of all voices, clamped to -1..1.
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        var voices = VoiceTable.Active;
        for (int vi = 0; vi < voices.Count; vi++)
        {
            var v = voices[vi];
            if (!v.Running || v.Clip == null) continue;
            var data = v.Clip.Data;
            int n = data.Length;
            if (n == 0) continue;
            double rate = v.Clip.SampleRate;
            if (v.mixSerial != v.Serial || v.mixSeek != v.Seek || Math.Abs(v.mixPos / rate - v.Position) > MaxDrift)
            {
                v.mixSerial = v.Serial; v.mixSeek = v.Seek;
                v.mixPos = v.Position * rate;
                v.mixGain = v.Gain;
                v.mixLow = 0;
            }
            double pos = v.mixPos, step = v.Pitch * rate / SampleRate;
            float g0 = v.mixGain, g1 = v.Gain;
            float left = Math.Min(1f, 1f - v.Pan), right = Math.Min(1f, 1f + v.Pan);
            float a = v.LowPassHz >= MixerGroup.NoLowPass ? 1f : 1f - MathF.Exp(-2f * MathF.PI * v.LowPassHz / SampleRate);
            float low = v.mixLow;
            bool loop = v.Loop;
            float perFrame = (g1 - g0) / frames;
            for (int i = 0; i < frames; i++)
            {
                if (pos >= n)
                {
                    if (!loop) break;
                    pos %= n;
                }
                int k = (int)pos;
                float frac = (float)(pos - k);
                float s0 = data[k];
                float s1 = k + 1 < n ? data[k + 1] : loop ? data[0] : 0f;
                float x = s0 + (s1 - s0) * frac;
                low += a * (x - low);
                float g = g0 + perFrame * i;
                stereo[2 * i] += low * g * left;
                stereo[2 * i + 1] += low * g * right;
                pos += step;
            }
            v.mixPos = pos;
            v.mixGain = g1;
            v.mixLow = low;
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }
}
