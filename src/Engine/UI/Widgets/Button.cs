using Fallow.Engine.Scene;
using Fallow.Engine.UI.Events;

namespace Fallow.Engine.UI;

/// A control that runs its click hook when clicked with the left button while interactable.
public class Button : Selectable, IPointerClickHandler
{
    public Hook onClick = new();

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    /// Runs the click hook as a click would (when active and interactable).
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) onClick.Invoke();
    }
}
