using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A text line whose every new text flashes up its background and fades from the start opacity to `alpha`
/// over `duration` seconds, in real time or game time. A new text replaces the previous one at once.
public class FadeText : Label
{
    /// The opacity a text fades to.
    public float alpha;
    /// Seconds of the fade.
    public float duration = 3;
    /// Whether the fade runs in real time (on while the game is paused).
    public bool ignoreTimeScale;
    /// The opacity a new text starts at; the text colour's own opacity when the line starts.
    [Transient] public float startAlpha = 1;
    BackgroundUpdater? background;
    bool backgroundLooked;

    protected override void OnStart()
    {
        base.OnStart();
        startAlpha = color.A;
    }

    public override string Text
    {
        get => base.Text;
        set
        {
            var back = Background;
            if (back != null) back!.Show();
            CrossFadeAlpha(startAlpha, 0, ignoreTimeScale);
            base.Text = value;
            CrossFadeAlpha(alpha, duration, ignoreTimeScale);
            if (back != null) back!.Hide();
        }
    }

    BackgroundUpdater? Background
    {
        get
        {
            if (background == null && !backgroundLooked)
            {
                background = GetInParents<BackgroundUpdater>(true);
                backgroundLooked = true;
            }
            return background == null ? null : background;
        }
    }
}
