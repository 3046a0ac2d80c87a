using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The one process-wide pool of non-positional sources, made at engine start and kept across scene loads.
/// Each play gets a handle to its source.
public class Sound2DPlayer : Behaviour
{
    /// One play's source.
    public readonly struct Handle
    {
        public readonly SoundSource? source;
        public Handle(SoundSource? source) => this.source = source;

        public bool IsPlaying => source != null && source!.IsPlaying;

        public void Stop()
        {
            if (source != null) source!.Stop();
        }
    }

    static Sound2DPlayer? instance;
    [Transient] public readonly List<SoundSource> sources = new();

    public static Sound2DPlayer? Instance => instance == null ? null : instance;

    [RunAtEngineStart]
    static void Create() => instance = ServiceObjects.Make<Sound2DPlayer>("2D sound player");

    /// Starts the clip on an idle source (a new one when all play) with the volume, pitch and output group.
    public Handle PlaySound(SoundClip? clip, float volume, float pitch, MixerGroup? group)
    {
        var source = FreeSource();
        source.Output = group;
        source.Pitch = pitch;
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        return new Handle(source);
    }

    /// Stops the handle's sound as soon as the object is switched off or gone, or the sound ended by itself.
    public void PlayWhileEnabled(Handle handle, SceneObject? target) => StartRoutine(Watch(handle, target));

    IEnumerator Watch(Handle handle, SceneObject? target)
    {
        while (target != null && target!.ActiveInHierarchy && handle.IsPlaying) yield return null;
        handle.Stop();
    }

    SoundSource FreeSource()
    {
        foreach (var s in sources)
            if (s != null && !s.IsPlaying) return s;
        var added = Object.Add<SoundSource>();
        added.PlayOnWake = false;
        added.SpatialBlend = 0;
        sources.Add(added);
        return added;
    }
}
