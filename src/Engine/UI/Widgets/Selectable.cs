using Fallow.Engine.Scene;
using Fallow.Engine.UI.Events;

namespace Fallow.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// Base of the controls the pointer works (button, toggle, slider, input field): an interactable flag that
/// canvas groups above can take away, and colour states that tint its target graphic by a short cross-fade.
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1;
    public float fadeDuration = 0.1f;         // real seconds of a colour change

    protected bool hovered, held;
    SelectionState shown = (SelectionState)(-1);

    /// The control's rectangle.
    public RectTransform Rect => RectTransform.Of(Object);

    /// Whether the control takes input now: its own flag and every canvas group above it.
    public bool IsInteractable() => interactable && CanvasGroup.Interactable(Object);

    /// The colour state the control shows.
    public SelectionState State => !IsInteractable() ? SelectionState.Disabled : held ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;

    protected internal override void OnEnabled()
    {
        if (!UiSystem.selectables.Contains(this)) UiSystem.selectables.Add(this);
        RefreshState(true);
    }

    protected internal override void OnDisabled()
    {
        UiSystem.selectables.Remove(this);
        hovered = held = false;
        shown = (SelectionState)(-1);
        if (targetGraphic != null) targetGraphic.SetFadeColor(Color.White);
    }

    /// Applies the colour of the current state when it changed; then the control's own per-frame upkeep.
    internal void RefreshState(bool instant)
    {
        var s = State;
        if (s != shown)
        {
            shown = s;
            var c = s switch { SelectionState.Highlighted => highlightedColor, SelectionState.Pressed => pressedColor, SelectionState.Disabled => disabledColor, _ => normalColor } * colorMultiplier;
            if (targetGraphic != null) targetGraphic.CrossFadeColor(c, instant ? 0 : fadeDuration, true, true);
        }
        try { OnRefresh(); }
        catch (Exception e) { Platform.Log.Error($"{DisplayText}: {e}"); }
    }

    /// Per-frame upkeep of the control after its colour state (visuals that follow designer values).
    protected virtual void OnRefresh() { }

    public virtual void OnPointerEnter(PointerEvent e) { hovered = true; RefreshState(false); }
    public virtual void OnPointerExit(PointerEvent e) { hovered = false; RefreshState(false); }
    public virtual void OnPointerDown(PointerEvent e) { if (e.Button == PointerButton.Left) { held = true; RefreshState(false); } }
    public virtual void OnPointerUp(PointerEvent e) { if (e.Button == PointerButton.Left) { held = false; RefreshState(false); } }
}
