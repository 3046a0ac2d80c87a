using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The scene's slide-show canvas: its sound track and its skip control. It hides its canvas when it wakes;
/// the pictures and texts of a slide show come with the slide-show steps.
public class ImagesDisplayer : Behaviour
{
    /// Plays the slide show's sound track.
    public SoundSource? source;
    /// How fast the old track fades out: the share of its volume taken away per second of game time.
    public float sourceVolumeFallSpeed = 2;
    [Transient] public Canvas? canvas;

    static ImagesDisplayer? displayer;
    Routine? trackChange;

    /// Raised when the player presses skip.
    public event System.Action? OnSkipPushed;

    /// The scene's displayer, looked up whenever it is missing or destroyed; absent without one.
    public static ImagesDisplayer? Displayer
    {
        get
        {
            if (displayer == null) displayer = FindFirst<ImagesDisplayer>();
            return displayer == null ? null : displayer;
        }
    }

    protected override void OnWake()
    {
        canvas = Get<Canvas>();
        if (canvas != null) canvas!.Enabled = false;
    }

    /// The skip control's operation: tells whoever listens.
    public void Skip() => OnSkipPushed?.Invoke();

    /// Changes the sound track: a change still running is stopped; the track playing fades out first (none
    /// playing: at once), then the new clip starts at full volume.
    public void StartPlaying(SoundClip? clip)
    {
        if (source == null)
        {
            Log.Error("The slide show has no sound source to play on");
            return;
        }
        if (trackChange is not null) StopRoutine(trackChange);
        trackChange = StartRoutine(ChangeTrack(source!, clip));
    }

    IEnumerator ChangeTrack(SoundSource track, SoundClip? clip)
    {
        if (track.Clip is not null)
        {
            while (track.Volume > 0.05f)
            {
                track.Volume += (0 - track.Volume) * Math.Clamp(GameTime.Delta * sourceVolumeFallSpeed, 0, 1);
                yield return null;
            }
            track.Volume = 0;
        }
        track.Stop();
        track.Volume = 1;
        track.Clip = clip;
        track.Play();
        trackChange = null;
    }
}
