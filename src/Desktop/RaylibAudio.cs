using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Fallow.Desktop;

/// Plays the engine's voices through the sound device: the engine's mixdown fills a raylib audio stream
/// (16-bit stereo) whenever the device has used a buffer. Without a device it logs one line and does nothing;
/// the game's sound state runs the same either way.
public sealed unsafe class RaylibAudio : IDisposable
{
    const int Rate = SoundClip.DefaultSampleRate;
    const int Frames = 2048;          // per buffer: about 46 ms; raylib keeps two

    readonly SoundMixdown mixdown = new(Rate);
    readonly float[] mix = new float[Frames * 2];
    readonly short[] pcm = new short[Frames * 2];
    Raylib_cs.AudioStream stream;
    bool deviceOpen, ready;

    /// Whether sound reaches a device.
    public bool DeviceReady => ready;

    public RaylibAudio()
    {
        InitAudioDevice();
        deviceOpen = IsAudioDeviceReady();
        if (!deviceOpen)
        {
            Log.Warning("No sound device: the game runs without sound");
            return;
        }
        SetAudioStreamBufferSizeDefault(Frames);
        stream = LoadAudioStream(Rate, 16, 2);
        if (!IsAudioStreamValid(stream))
        {
            Log.Warning("The sound device refused a stream: the game runs without sound");
            return;
        }
        PlayAudioStream(stream);
        ready = true;
    }

    /// Refills the device's used buffers; call once per frame after the engine's frame.
    public void Update()
    {
        if (!ready) return;
        // Both buffers may be free after a long frame.
        for (int n = 0; n < 2 && IsAudioStreamProcessed(stream); n++)
        {
            mixdown.Render(mix);
            for (int i = 0; i < mix.Length; i++) pcm[i] = (short)(mix[i] * 32767f);
            fixed (short* p = pcm) UpdateAudioStream(stream, p, Frames);
        }
    }

    public void Dispose()
    {
        if (ready) { StopAudioStream(stream); UnloadAudioStream(stream); ready = false; }
        if (deviceOpen) { CloseAudioDevice(); deviceOpen = false; }
    }
}
