using System.Collections;
using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A small playlist player on the object's sound source: play, stop, pause, next and previous, with a switch
/// sound between tracks the listener switches, and the next track when one ends by itself.
public class SoundPlayer : Behaviour
{
    /// Played between two tracks when the listener switches.
    public SoundClip? switchSound;
    public List<SoundClip?> playlist = new();
    /// Start playing when the component starts.
    public bool isEnabled;
    public bool randomOrder = true;
    /// The current track's index; -1 before the first.
    public int current = -1;

    SoundSource? source;
    bool sourceLooked;
    bool switching;

    /// The sound source on the same object, found on first use.
    public SoundSource? Source
    {
        get
        {
            if (!sourceLooked) { source = Get<SoundSource>(); sourceLooked = true; }
            return source == null ? null : source;
        }
    }

    protected override void OnStart()
    {
        if (isEnabled) Play();
    }

    /// Starts the source (with the next track when it has none) and watches for the track's end. Ends a switch
    /// in progress.
    public void Play()
    {
        StopEverything();
        var s = Source;
        if (s == null) { Log.Error($"{DisplayText}: no sound source to play on"); return; }
        Launch(EndWatch(s!));
        if (s.Clip is null) s.Clip = Get(true);
        s.Play();
    }

    public void Stop()
    {
        StopEverything();
        var s = Source;
        if (s != null) s!.Stop();
    }

    public void Pause()
    {
        StopEverything();
        var s = Source;
        if (s != null) s!.Pause();
    }

    public void Next() => PlayAndSwitch(true);
    public void Previous() => PlayAndSwitch(false);

    void PlayAndSwitch(bool next)
    {
        Play();
        var s = Source;
        if (s == null) return;
        switching = true;
        Launch(Switch(s!, next, true));
    }

    /// The track to play next, made current: a random one, or the neighbour in playlist order, wrapping.
    public SoundClip? Get(bool next)
    {
        int count = playlist.Count;
        if (count == 0) return null;
        current = randomOrder ? zu_MathUtility.Source.Next(count) : (((current + (next ? 1 : -1)) % count) + count) % count;
        return playlist[current];
    }

    void StopEverything()
    {
        StopAllRoutines();
        switching = false;
    }

    IEnumerator Switch(SoundSource s, bool next, bool withSound)
    {
        if (withSound && switchSound is not null)
        {
            s.Clip = switchSound;
            s.Play();
            while (!s.IsPlaying) yield return null;
            while (s.IsPlaying) yield return null;
        }
        NextTrack(s, next);
    }

    void NextTrack(SoundSource s, bool next)
    {
        var track = Get(next);
        s.Stop();
        s.Clip = track;
        s.Play();
        switching = false;
    }

    IEnumerator EndWatch(SoundSource s)
    {
        while (true)
        {
            while (s != null && !s.IsPlaying) yield return null;
            while (s != null && s.IsPlaying) yield return null;
            if (s == null) yield break;
            if (switching) continue;
            // the next track at once, as a switch without its sound does, without a routine for it each track
            NextTrack(s, true);
        }
    }
}
