using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Audio;

/// How a positional source fades with distance.
public enum Rolloff
{
    /// Full level up to the minimum distance, then falling as minimum / distance, down to its value at the
    /// maximum distance.
    Logarithmic,
    /// Full level up to the minimum distance, falling in a straight line to silence at the maximum.
    Linear,
}

/// Plays clips from a scene object: one main play (looping or not) and any number of one-shots beside it.
/// Non-positional at spatial blend 0, positional (distance fade and balance from the listener) at 1.
/// Play state advances in real time whether a sound device exists or not.
public sealed class SoundSource : Behaviour
{
    [Designer] SoundClip? clip;
    [Designer] float volume = 1f;
    [Designer] float pitch = 1f;
    [Designer] bool loop;
    [Designer] bool mute;
    [Designer] bool playOnWake = true;
    [Designer] float spatialBlend;
    [Designer] Rolloff rolloff = Rolloff.Logarithmic;
    [Designer] float minDistance = 1f;
    [Designer] float maxDistance = 500f;
    [Designer] float dopplerLevel = 1f;
    [Designer] MixerGroup? output;

    Voice? main;
    readonly List<Voice> oneShots = new(4);   // room from the start: a character's first shot or cry makes none
    bool destroyWhenDone;

    /// The clip of the main play. Changing it stops the main play.
    public SoundClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
        }
    }

    /// Level 0..1.
    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// Playback speed (and pitch) factor, 0..8; 1 is as recorded.
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 8f); }
    /// Whether the main play starts over at its end.
    public bool Loop { get => loop; set => loop = value; }
    /// Silences the source without stopping it: time still advances.
    public bool Mute { get => mute; set => mute = value; }
    /// Whether the main play starts whenever the source is enabled.
    public bool PlayOnWake { get => playOnWake; set => playOnWake = value; }
    /// 0: heard the same everywhere; 1: fully positional.
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    public Rolloff Rolloff { get => rolloff; set => rolloff = value; }
    /// Distance up to which the level is full.
    public float MinDistance { get => minDistance; set => minDistance = float.IsNaN(value) ? 1 : Math.Max(0.01f, value); }
    /// Distance from which the level no longer falls (logarithmic) or is silent (linear).
    public float MaxDistance { get => maxDistance; set => maxDistance = float.IsNaN(value) ? 500 : Math.Max(0.01f, value); }
    /// Kept for the game to read and set; the mixdown applies no pitch shift from motion.
    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 5f); }
    /// The mixer group the source plays into (null: straight to the listener).
    public MixerGroup? Output { get => output; set => output = value; }

    /// Whether anything is playing: the main play or a one-shot, not paused. Stays true while the
    /// listener is paused.
    public bool IsPlaying
    {
        get
        {
            if (main is not null && !main.Paused) return true;
            foreach (var v in oneShots) if (!v.Paused) return true;
            return false;
        }
    }

    /// Whether the main play of the clip runs, not paused; one-shots beside it do not count.
    public bool IsPlayingClip => main is not null && !main.Paused;

    /// Whether a play is paused (and can be resumed).
    public bool IsPaused => main is not null && main.Paused || oneShots.Exists(v => v.Paused);

    /// Seconds into the main play's clip (0 when not playing). Setting it jumps there.
    public float Time
    {
        get => main is null ? 0f : (float)main.Position;
        set
        {
            if (main is null) return;
            main.Position = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, main.Clip.Length);
            main.Seek++;
        }
    }

    /// Starts the main play from the start (again from the start when already playing).
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clip == null) return;
        StopMain();
        main = VoiceTable.Start(this, clip, oneShot: false, volumeScale: 1f);
    }

    /// Plays a clip once beside whatever plays, at a factor of the source's volume; it follows the
    /// source's pitch, position, mute and group and ignores loop.
    public void PlayOneShot(SoundClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) { Log.Warning($"One-shot without a clip on {DisplayText}"); return; }
        if (!CanPlay("PlayOneShot")) return;
        oneShots.Add(VoiceTable.Start(this, oneShot, oneShot: true, volumeScale: float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale)));
    }

    /// Stops everything the source plays.
    public void Stop()
    {
        StopMain();
        foreach (var v in oneShots) VoiceTable.Release(v);
        oneShots.Clear();
    }

    /// Holds everything the source plays where it is.
    public void Pause()
    {
        if (main is not null) main.Paused = true;
        foreach (var v in oneShots) v.Paused = true;
    }

    /// Continues what Pause held.
    public void Resume()
    {
        if (main is not null) main.Paused = false;
        foreach (var v in oneShots) v.Paused = false;
    }

    /// Plays a clip once at a point in the world from a temporary positional source, which removes itself
    /// when the clip ends. Returns that source (null without a clip).
    public static SoundSource? PlayAt(SoundClip? clip, Vector3 position, float volume = 1f, MixerGroup? output = null)
    {
        if (clip == null) { Log.Warning("A sound at a point needs a clip"); return null; }
        var o = new SceneObject("One-shot sound");
        o.Transform.Position = position;
        var s = o.Add<SoundSource>();
        s.SpatialBlend = 1;
        s.Volume = volume;
        s.Output = output;
        s.Clip = clip;
        s.destroyWhenDone = true;
        s.Play();
        return s;
    }

    /// The distance factor of this source's rolloff at a distance.
    public float Attenuation(float distance)
    {
        float min = minDistance, max = Math.Max(maxDistance, min);
        if (distance <= min) return 1f;
        return rolloff switch
        {
            Rolloff.Linear => max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f),
            _ => min / Math.Min(distance, max),
        };
    }

    bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what} on a disabled sound source: {DisplayText}");
        return false;
    }

    void StopMain()
    {
        if (main is null) return;
        VoiceTable.Release(main);
        main = null;
    }

    internal void VoiceEnded(Voice v)
    {
        if (ReferenceEquals(v, main)) main = null;
        else oneShots.Remove(v);
        VoiceTable.Release(v);
        if (destroyWhenDone && main is null && oneShots.Count == 0) Destroy(Object);
    }

    private protected override void EngineEnable()
    {
        if (playOnWake && clip != null) Play();
    }

    private protected override void EngineDisable() => Stop();

    private protected override void EngineDestroy() => Stop();
}
