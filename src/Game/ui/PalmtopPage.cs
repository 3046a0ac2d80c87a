using Fallow.Engine.Scene;

namespace Fallow.Game;

/// One page of the palmtop: showing or hiding it tells its listeners.
public class PalmtopPage : Behaviour
{
    /// True when the page is shown, false when hidden.
    public Hook<bool> onStateChanged = new();
    [Transient] public bool shown;

    public bool Shown => shown;

    /// Shows or hides the page's object and tells the listeners.
    public void SetState(bool state)
    {
        shown = state;
        Object.SetActive(state);
        onStateChanged.Invoke(state);
    }
}
