using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A panel that pauses the game while shown. Its pause is one hold of the engine's pause under the panel's
/// name, so showing it twice holds once and hiding it never leaves the game paused on its account.
public class Panel : Behaviour
{
    public Hook onShow = new();
    public Hook onHide = new();
    /// The time scale when the panel started; the pause hold itself restores the scale on hiding.
    [Transient] public float openTimescale = 1;
    CanvasGroup? group;

    /// The panel's group, taken on first use.
    public CanvasGroup? Group => group != null ? group : group = Get<CanvasGroup>();

    /// Whether the panel is shown.
    public bool IsShown { get; private set; }

    protected override void OnStart() => openTimescale = GameTime.Scale;

    public void Show() => ChangeVisibilityState(true);
    public void Hide() => ChangeVisibilityState(false);

    public void ChangeVisibilityState(bool state)
    {
        var g = Group;
        if (g != null)
        {
            g!.alpha = state ? 1 : 0;
            g.interactable = g.blocksHits = state;
        }
        IsShown = state;
        if (state)
        {
            openTimescale = GameTime.Scale;
            GameTime.HoldPause(this);
            onShow.Invoke();
        }
        else
        {
            GameTime.ReleasePause(this);
            onHide.Invoke();
        }
        SetState(state);
    }

    public void SetState(bool state) => Disabler.SetState(Object, state);

    // A panel that goes while shown takes its pause with it.
    protected override void OnDestroyed() => GameTime.ReleasePause(this);
}
