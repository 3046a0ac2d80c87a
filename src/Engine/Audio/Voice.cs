using System.Numerics;

namespace Fallow.Engine.Audio;

/// One clip playing on one source: the source's main play or a one-shot. Its position advances in real time
/// whether or not a device listens, so play state reads the same with and without sound.
internal sealed class Voice
{
    public long Serial;
    public SoundSource Source = null!;
    public SoundClip Clip = null!;
    public bool OneShot;
    public float VolumeScale = 1;
    /// Seconds into the clip.
    public double Position;
    public bool Paused;
    /// Bumped when the position is set from outside, so the mixdown follows the jump.
    public int Seek;
    internal int slot = -1;

    // What the mixdown needs, worked out once per frame.
    public float Gain, Pan, Pitch = 1, LowPassHz = MixerGroup.NoLowPass;
    public bool Loop, Running;

    // The mixdown's own cursor, which runs ahead of the frame by the device's buffer.
    public long mixSerial = -1;
    public int mixSeek;
    public double mixPos;
    public float mixGain, mixLow;
}

/// Every voice playing, in start order; voices are reused.
internal static class VoiceTable
{
    // Voices for a fight's sounds made from the start, and room for twice as many, where making and growing would
    // allocate in play.
    const int Prepared = 32;
    static readonly List<Voice> active = new(2 * Prepared);
    static readonly Stack<Voice> spare = MakeSpares();

    static Stack<Voice> MakeSpares()
    {
        var made = new Stack<Voice>(2 * Prepared);
        for (int i = 0; i < Prepared; i++) made.Push(new Voice());
        return made;
    }
    static long serials;

    public static List<Voice> Active => active;

    public static Voice Start(SoundSource source, SoundClip clip, bool oneShot, float volumeScale)
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Serial = ++serials;
        v.Source = source; v.Clip = clip; v.OneShot = oneShot; v.VolumeScale = volumeScale;
        v.Position = 0; v.Paused = false; v.Seek = 0;
        v.Gain = 0; v.Pan = 0; v.Pitch = 1; v.LowPassHz = MixerGroup.NoLowPass; v.Loop = false; v.Running = false;
        v.mixSerial = -1;
        v.slot = active.Count;
        active.Add(v);
        return v;
    }

    public static void Release(Voice v)
    {
        int i = v.slot;
        if (i < 0 || i >= active.Count || !ReferenceEquals(active[i], v)) return;
        // Order matters to nobody but the mixdown, which sums: swap with the last.
        int last = active.Count - 1;
        active[i] = active[last];
        active[i].slot = i;
        active.RemoveAt(last);
        v.slot = -1;
        v.Source = null!; v.Clip = null!;
        spare.Push(v);
    }

    public static void Clear()
    {
        foreach (var v in active) { v.slot = -1; v.Source = null!; v.Clip = null!; spare.Push(v); }
        active.Clear();
    }

    /// Moves every running voice on by real seconds; clips that end leave their sources.
    public static void Advance(float dt)
    {
        if (SoundListener.Paused || !(dt > 0)) return;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            // Ending swaps the last voice into this slot; it was already moved on.
            var v = active[i];
            if (v.Paused) continue;
            var s = v.Source;
            double length = v.Clip.Length;
            v.Position += dt * s.Pitch;
            // Within half a sample of the end is the end: frame times rarely add up to it exactly.
            if (v.Position < length - 0.5 / v.Clip.SampleRate) continue;
            if (!v.OneShot && s.Loop && length > 0) v.Position = Math.Max(0, v.Position - length) % length;
            else s.VoiceEnded(v);
        }
    }

    /// Works out level, balance and filter of every voice for the mixdown.
    public static void Prepare()
    {
        var listener = SoundListener.Current;
        Vector3 ear = default, right = Vector3.UnitX;
        if (listener) { ear = listener!.Transform.Position; right = Vector3.Transform(Vector3.UnitX, listener.Transform.Rotation); }
        float master = SoundListener.Volume;
        bool held = SoundListener.Paused;
        foreach (var v in active)
        {
            var s = v.Source;
            float gain = s.Mute ? 0f : s.Volume * v.VolumeScale * master;
            float low = MixerGroup.NoLowPass;
            var group = s.Output;
            if (group != null) { gain *= group.EffectiveGain; low = group.EffectiveLowPassHz; }
            float pan = 0;
            float blend = s.SpatialBlend;
            if (blend > 0 && listener)
            {
                var to = s.Transform.Position - ear;
                float d = to.Length();
                gain *= 1 + (s.Attenuation(d) - 1) * blend;
                if (d > 1e-4f) pan = Math.Clamp(Vector3.Dot(to / d, right), -1f, 1f) * blend;
            }
            v.Gain = gain; v.Pan = pan; v.LowPassHz = low;
            v.Pitch = s.Pitch;
            v.Loop = !v.OneShot && s.Loop;
            v.Running = !v.Paused && !held;
        }
    }
}
