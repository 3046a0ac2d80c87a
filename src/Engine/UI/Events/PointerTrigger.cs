using Fallow.Engine.Scene;

namespace Fallow.Engine.UI.Events;

public enum PointerEventKind { Enter, Exit, Down, Up, Click, BeginDrag, Drag, EndDrag, Drop, Scroll }

/// One entry of a pointer trigger: the kind of event and the hook it runs.
public sealed class PointerTriggerEntry
{
    public PointerEventKind kind;
    public Hook<PointerEvent> callback = new();
}

/// Runs hooks on pointer events of its object; entries can be added at run time (a pad without a button).
/// It takes every kind of pointer event, so events stop here rather than reach a parent.
public sealed class PointerTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDropHandler, IScrollHandler
{
    public List<PointerTriggerEntry> entries = new();

    /// Adds an entry that calls the action on events of that kind.
    public void Add(PointerEventKind kind, Action<PointerEvent> call)
    {
        var entry = new PointerTriggerEntry { kind = kind };
        entry.callback.AddListener(call);
        entries.Add(entry);
    }

    /// Removes every entry.
    public void Clear() => entries.Clear();

    void Run(PointerEventKind kind, PointerEvent e)
    {
        if (entries.Count == 0) return;
        foreach (var entry in entries.ToArray()) if (entry.kind == kind) entry.callback.Invoke(e);
    }

    public void OnPointerEnter(PointerEvent e) => Run(PointerEventKind.Enter, e);
    public void OnPointerExit(PointerEvent e) => Run(PointerEventKind.Exit, e);
    public void OnPointerDown(PointerEvent e) => Run(PointerEventKind.Down, e);
    public void OnPointerUp(PointerEvent e) => Run(PointerEventKind.Up, e);
    public void OnPointerClick(PointerEvent e) => Run(PointerEventKind.Click, e);
    public void OnBeginDrag(PointerEvent e) => Run(PointerEventKind.BeginDrag, e);
    public void OnDrag(PointerEvent e) => Run(PointerEventKind.Drag, e);
    public void OnEndDrag(PointerEvent e) => Run(PointerEventKind.EndDrag, e);
    public void OnDrop(PointerEvent e) => Run(PointerEventKind.Drop, e);
    public void OnScroll(PointerEvent e) => Run(PointerEventKind.Scroll, e);
}
