using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// An object's own pool of audio sources routed to one mixer group. It plays a clip after a delay in game time
/// at a volume, grows by doubling when every source is busy, and follows the sound service's mute.
public class PooledSoundPlayer : Behaviour, ISoundPlayer
{
    /// Output group of every source the pool makes.
    public MixerGroup? mixer;
    /// Size of the pool's first growth.
    public int minSoundsCount = 5;
    protected readonly List<SoundSource> freeAudioSources = new();
    protected readonly List<SoundSource> usedAudioSources = new();
    // Plays waiting for their delay in game time; a list rather than a routine each, so that steady firing
    // allocates nothing.
    readonly List<(SoundClip Clip, float Volume, double Start, float Delay)> delayed = new();
    Action<bool>? m_OnMute;

    /// Free plus used sources.
    public int TotalPoolCount => freeAudioSources.Count + usedAudioSources.Count;

    protected override void OnEnabled()
    {
        SetMute(AudioManager.MuteOn);
        AudioManager.onMuteStateChanged += m_OnMute ??= SetMute;
    }

    protected override void OnDisabled()
    {
        if (m_OnMute is not null) AudioManager.onMuteStateChanged -= m_OnMute;
    }

    void SetMute(bool mute)
    {
        foreach (var s in freeAudioSources) if (s != null) s.Mute = mute;
        foreach (var s in usedAudioSources) if (s != null) s.Mute = mute;
    }

    /// Plays the clip now at full volume.
    public void PlaySound(SoundClip? clip) => PlaySound(clip, 0, 1);

    /// Plays the clip after `delay` game seconds at `volume`; with no delay it starts in this call.
    public void PlaySound(SoundClip? clip, float delay, float volume)
    {
        if (clip is null) return;
        if (delay > 0) { delayed.Add((clip, volume, GameTime.Now, delay)); return; }
        Play(clip, volume);
    }

    /// An animation event's sound: its object argument is the clip and its float argument the volume.
    public void OnSoundEvent(AnimationEvent e)
    {
        if (e.ObjectArgument is SoundClip clip) PlaySound(clip, 0, e.FloatArgument);
        else Log.Error($"{DisplayText}: the sound event of {e.Clip.Name} names no clip");
    }

    void Play(SoundClip clip, float volume)
    {
        var source = Take();
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
    }

    SoundSource Take()
    {
        if (freeAudioSources.Count == 0) ExtendPool();
        var source = freeAudioSources[^1];
        freeAudioSources.RemoveAt(freeAudioSources.Count - 1);
        usedAudioSources.Add(source);
        return source;
    }

    protected void ExtendPool()
    {
        if (freeAudioSources.Count > 0) { Log.Error("Not necessary to extend the pool"); return; }
        int add = TotalPoolCount > 0 ? TotalPoolCount : minSoundsCount;
        for (int i = 0; i < Math.Max(1, add); i++)
        {
            var o = new SceneObject("Source", Object.Scene);
            o.Layer = Object.Layer;
            o.Transform.SetParent(Transform, true);
            o.Transform.Position = Transform.Position;
            var s = o.Add<SoundSource>();
            s.Output = mixer;
            s.PlayOnWake = false;
            s.Loop = false;
            s.Mute = AudioManager.MuteOn;
            freeAudioSources.Add(s);
        }
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < delayed.Count; i++)
        {
            var (clip, volume, start, delay) = delayed[i];
            if (GameTime.Now - start < delay) continue;
            delayed.RemoveAt(i--);
            Play(clip, volume);
        }
        for (int i = 0; i < usedAudioSources.Count; i++)
        {
            var s = usedAudioSources[i];
            if (s != null && s.IsPlaying) continue;
            usedAudioSources.RemoveAt(i--);
            if (s != null) freeAudioSources.Add(s);
        }
    }
}
