/*
 * Drives a hand-built ImagesDisplayer frame by frame to pin down when its picture, text and sound
 * change within their fades. Displayer assembles it, and each test calls it, steps the stage and
 * reads the values left on the image, label and sound source. A later picture, a text or a second
 * track is only requested by the call and takes effect some frames on, so the number of steps
 * before a check matters.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.ui;

/// The slide-show canvas: pictures behind the fader, text changes at their middle, the sound track.
public class SlideShowTests
{
    static Sprite Picture(string name) => Sprite.FromTexture(new Texture2D(4, 4), name);

    static ImagesDisplayer Displayer()
    {
        var o = new SceneObject("SlideShow");
        // The object stays inactive until its fields are filled, so that the displayer wakes with
        // its image, fader, text and source in place.
        o.SetActive(false);
        o.Add<Canvas>();
        var d = o.Add<ImagesDisplayer>();
        SceneObject Child(string name) { var c = new SceneObject(name); c.Transform.SetParent(o.Transform, false); c.Add<RectTransform>(); return c; }
        d.image = Child("Image").Add<Image>();
        d.fader = Child("Fader").Add<Image>();
        d.text = Child("Text").Add<Label>();
        d.source = o.Add<SoundSource>();
        d.source.PlayOnWake = false;
        o.SetActive(true);
        return d;
    }

    [Fact]
    public void The_first_picture_shows_at_once_and_a_later_one_at_the_middle_of_the_fader()
    {
        using var stage = new CombatStage();
        var d = Displayer();
        Assert.False(d.canvas!.Enabled);
        d.Enable();
        Assert.True(d.canvas!.Enabled);
        var first = Picture("first");
        d.ShowImage(first);
        Assert.Same(first, d.image!.sprite);
        Assert.Equal(0, d.fader!.color.A, 3);

        var second = Picture("second");
        d.ShowImage(second);
        var seen = new List<(Sprite? Sprite, float Alpha)>();
        // Records the picture and the fader's alpha after each of 40 frames, about 0.67 s, which
        // outlasts the half-second fade.
        for (int i = 0; i < 40; i++) { stage.Step(); seen.Add((d.image!.sprite, d.fader!.color.A)); }
        // Index 0 is the state after the first frame. FindIndex gives -1 if the picture never
        // changes, which fails the range check too.
        int swapped = seen.FindIndex(s => s.Sprite == second);
        Assert.InRange(swapped, 14, 16);                       // half of 0.5 s at 60 frames a second
        Assert.True(seen[swapped].Alpha > 0.9f);               // the fader covers the swap
        Assert.Equal(0, seen[^1].Alpha, 3);

        d.Skip();   // nobody listens: nothing happens
        d.Disable();
        Assert.Null(d.image!.sprite);
        Assert.Equal("", d.text!.Text);
    }

    [Fact]
    public void A_text_changes_past_its_middle_where_a_place_set_once_puts_it_and_a_colour_keeps_its_opacity()
    {
        using var stage = new CombatStage();
        var d = Displayer();
        var rect = d.text!.Get<RectTransform>()!;
        // The place is only stored here; it is applied together with the next change of text.
        d.SetPosition(new UiRect(10, -300, 1200, 150));
        d.SetText("one");
        var frames = new List<(string Text, Vector2 Place)>();
        for (int i = 0; i < 40; i++) { stage.Step(); frames.Add((d.text!.Text, rect.AnchoredPosition)); }
        int changed = frames.FindIndex(f => f.Text == "one");
        Assert.InRange(changed, 14, 16);
        Assert.Equal(new Vector2(10, -300), frames[changed].Place);   // in the same frame
        // The frame before the change still has the old place, so the old text is never seen to
        // jump.
        Assert.Equal(new Vector2(0, 0), frames[changed - 1].Place);
        Assert.Equal(new Vector2(1200, 150), rect.SizeDelta);
        Assert.Equal(1, d.text!.color.A, 3);

        // Moves the label away by hand, so that only the stored place can bring it back with the
        // next text.
        rect.AnchoredPosition = Vector2.Zero;
        d.SetText("two");
        stage.Run(1);
        Assert.Equal("two", d.text!.Text);
        Assert.Equal(new Vector2(10, -300), rect.AnchoredPosition);   // still in force

        d.text!.color = new Color(1, 1, 1, 0.4f);
        // Red, green and blue come from the argument and alpha from the label: opaque red on a
        // label at 0.4 gives red at 0.4.
        d.SetTextColor(new Color(1, 0, 0, 1));
        Assert.Equal(new Color(1, 0, 0, 0.4f), d.text!.color);
    }

    [Fact]
    public void A_new_track_starts_at_once_on_an_empty_source_else_after_the_old_one_fades()
    {
        using var stage = new CombatStage();
        var d = Displayer();
        // Twenty seconds of silence, far longer than the test runs, so a track never stops by
        // reaching its end.
        var first = new SoundClip("first", new float[SoundClip.DefaultSampleRate * 20]);
        var second = new SoundClip("second", new float[SoundClip.DefaultSampleRate * 20]);
        d.StartPlaying(first);
        Assert.Same(first, d.source!.Clip);
        Assert.True(d.source!.IsPlaying);

        d.StartPlaying(second);
        // Ten frames are a sixth of a second: the old clip is still in place and its volume is on
        // the way down.
        stage.Step(10);
        Assert.Same(first, d.source!.Clip);
        Assert.InRange(d.source!.Volume, 0.05f, 0.95f);
        stage.Run(3);
        Assert.Same(second, d.source!.Clip);
        // The fade lowered the source's own volume, so it must be back at full for the new track
        // to be heard.
        Assert.Equal(1, d.source!.Volume);
        Assert.True(d.source!.IsPlaying);
    }
    [Fact]
    public void Turning_the_show_off_fades_its_track_out_and_drops_a_change_still_running()
    {
        using var stage = new CombatStage();
        var d = Displayer();
        var first = new SoundClip("first", new float[SoundClip.DefaultSampleRate * 20]);
        var second = new SoundClip("second", new float[SoundClip.DefaultSampleRate * 20]);
        d.StartPlaying(first);
        stage.Step(2);
        d.Disable();
        stage.Step(10);
        Assert.True(d.source!.IsPlaying);
        Assert.InRange(d.source!.Volume, 0.05f, 0.95f);            // a fade, not a cut
        stage.Run(3);
        Assert.False(d.source!.IsPlaying);
        // The volume is restored after the stop, or the next track would start silent.
        Assert.Equal(1, d.source!.Volume);

        d.StartPlaying(first);
        d.StartPlaying(second);                                    // fading the first towards the second
        stage.Step(10);
        d.Disable();
        // Three seconds are enough for the second track to have taken over, as the test above
        // shows, had Disable not dropped the change.
        stage.Run(3);
        Assert.False(d.source!.IsPlaying);                         // the second never starts
        d.Disable();                                               // nothing playing: nothing to do
        Assert.False(d.source!.IsPlaying);
        Assert.Empty(TestGame.Errors());
    }
}
