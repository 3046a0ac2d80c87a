using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The scene's slide-show canvas: full-screen pictures changed behind a fader, a line of text that fades
/// while it changes, a sound track and a skip control. World-machine graphs drive it step by step; every fade
/// runs in game time.
public class ImagesDisplayer : Behaviour
{
    /// The fader's colour over a picture change, from 0 to 1.
    public Gradient transitionColor = new(
        new[] { new ColorKey(0, new Color(0, 0, 0)), new ColorKey(1, new Color(0, 0, 0)) },
        new[] { new AlphaKey(0, 0), new AlphaKey(0.5f, 1), new AlphaKey(1, 0) });
    /// The text's opacity over a text change, from 0 to 1.
    public Curve textTransition = new(new CurveKey(0, 1), new CurveKey(0.5f, 0), new CurveKey(1, 1));
    /// Game seconds of a picture change.
    public float transitionTime = 0.5f;
    /// Game seconds of a text change.
    public float textTransitionTime = 0.5f;
    public Image? image;
    public Image? fader;
    public Label? text;
    /// Plays the slide show's sound track.
    public SoundSource? source;
    /// How fast the old track fades out: the share of its volume taken away per second of game time.
    public float sourceVolumeFallSpeed = 2;
    [Transient] public Canvas? canvas;
    /// Place and size for the text from the next text change on; none at first.
    [Transient] public UiRect? positionToBeSet;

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
        Hide();
    }

    /// Switches the canvas on.
    public void Enable()
    {
        if (canvas != null) canvas!.Enabled = true;
    }

    /// Switches the canvas off, clears the picture and the text, fades the sound track out, and lets unused
    /// assets go.
    public void Disable()
    {
        Hide();
        FadeOutTrack();
        Scenes.UnloadUnusedAssets();
    }

    // The track ends with the show (skipped or over), so it doesn't play on under the game.
    void FadeOutTrack()
    {
        if (source == null) return;
        if (trackChange is not null) StopRoutine(trackChange);
        trackChange = source!.IsPlaying ? StartRoutine(ChangeTrack(source!, null)) : null;
    }

    void Hide()
    {
        if (canvas != null) canvas!.Enabled = false;
        if (image != null) image!.sprite = null;
        if (text != null) text!.Text = "";
    }

    /// The skip control's operation: tells whoever listens.
    public void Skip() => OnSkipPushed?.Invoke();

    /// Shows the picture: the first at once, a later one at the middle of a fader transition.
    public void ShowImage(Sprite? sprite)
    {
        if (image == null) return;
        if (image!.sprite == null)
        {
            image.sprite = sprite;
            if (fader != null) fader!.color = transitionColor.Evaluate(1);
            return;
        }
        ShowTransitionSequence(() => { if (image != null) image!.sprite = sprite; });
    }

    /// Runs one picture transition and calls the action at its middle.
    public void ShowTransitionSequence(System.Action? onCenter) => StartRoutine(Transition(onCenter));

    IEnumerator Transition(System.Action? onCenter) => Fade(transitionTime, onCenter, ratio =>
    {
        if (fader != null) fader!.color = transitionColor.Evaluate(ratio);
    });

    /// Changes the text at the middle of its fade; a place set before applies there too.
    public void SetText(string? value)
    {
        if (text == null) return;
        StartRoutine(Fade(textTransitionTime, () => ReplaceText(value), ratio => SetTextAlpha(textTransition.Evaluate(ratio))));
    }

    void ReplaceText(string? value)
    {
        if (text == null) return;
        if (positionToBeSet is { } place)
        {
            var rect = text!.Get<RectTransform>();
            if (rect != null)
            {
                rect!.SizeDelta = new Vector2(place.Width, place.Height);
                rect.AnchoredPosition = new Vector2(place.X, place.Y);
            }
        }
        text!.Text = value ?? "";
    }

    void SetTextAlpha(float alpha)
    {
        if (text == null) return;
        var c = text!.color;
        text.color = new Color(c.R, c.G, c.B, alpha);
    }

    /// The text takes the colour's red, green and blue and keeps its opacity.
    public void SetTextColor(Color color)
    {
        if (text == null) return;
        text!.color = new Color(color.R, color.G, color.B, text.color.A);
    }

    /// The text's place from the next text change on, and at every one after it.
    public void SetPosition(UiRect rect) => positionToBeSet = rect;

    // A fade over `length` game seconds: each frame `apply` with the ratio, `onCenter` once past the middle,
    // and `apply(1)` at the end.
    static IEnumerator Fade(float length, System.Action? onCenter, Action<float> apply)
    {
        float elapsed = 0;
        bool centred = false;
        while (elapsed < length)
        {
            float ratio = elapsed / length;
            if (!centred && ratio > 0.5f)
            {
                centred = true;
                onCenter?.Invoke();
            }
            elapsed += GameTime.Delta;
            apply(ratio);
            yield return null;
        }
        if (!centred) onCenter?.Invoke();
        apply(1);
    }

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
        if (clip is not null) track.Play();
        trackChange = null;
    }
}
