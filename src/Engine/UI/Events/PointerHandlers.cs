namespace Fallow.Engine.UI.Events;

// Pointer event receivers. A component gets an event when it is active and enabled; enter and exit go to
// every object between the old and new object under the pointer, the others to the first object, from the
// one hit upwards through its parents, that has a receiver of the kind.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
/// Something dragged was released over this object.
public interface IPointerDropHandler { void OnDrop(PointerEvent e); }
/// The scroll wheel turned over this object.
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// Takes and loses the keyboard focus (input fields).
public interface IFocusHandler
{
    void OnFocus();
    void OnBlur();
}

/// Gets the keyboard's typing while it has the focus.
public interface ITextInputHandler
{
    void OnTextInput(string typed, EditKeys keys);
}
