using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.UI.Events;

/// The one input event system: turns the pointers' movement and buttons into pointer events for the
/// interface (enter, exit, down, up, click, begin-drag, drag, end-drag, drop, scroll) and keeps the keyboard
/// focus. Pointer events run only while an event system is enabled in a loaded scene; the first enabled
/// one is current.
public sealed class EventSystem : Behaviour
{
    public float dragThreshold = 10;            // pixels a press must move before it becomes a drag
    public bool sendNavigationEvents = true;    // the interface sends no navigation events; kept for set-up code
    public float doubleClickTime = 0.3f;        // real seconds between presses that count as one multi-click

    static readonly List<EventSystem> systems = new();
    readonly PointerEvent[] mouse = { new() { PointerId = -1 }, new() { PointerId = -2, Button = PointerButton.Right }, new() { PointerId = -3, Button = PointerButton.Middle } };
    readonly Dictionary<int, PointerEvent> touches = new();
    readonly List<int> endedTouches = new();
    readonly List<SceneObject> scratch = new();
    SceneObject? focused;
    bool mouseLeft, mouseRight, mouseMiddle;

    /// The event system in use, or null.
    public static EventSystem? Current => systems.Count > 0 ? systems[0] : null;

    /// The object that holds the keyboard focus, or null.
    public SceneObject? Focused => focused;

    protected internal override void OnEnabled() { if (!systems.Contains(this)) systems.Add(this); }

    protected internal override void OnDisabled()
    {
        systems.Remove(this);
        SetFocus(null);
        foreach (var p in mouse) Forget(p);
        foreach (var p in touches.Values) Forget(p);
        touches.Clear();
    }

    internal static void ResetAll() => systems.Clear();

    /// The pointer of that id (-1 the mouse, a finger id for touches), or null when there is none.
    public PointerEvent? Pointer(int id = -1)
    {
        if (id is -1 or -2 or -3) return mouse[-id - 1];
        return touches.TryGetValue(id, out var p) ? p : null;
    }

    /// The object under a pointer (the top interface hit), or null.
    public SceneObject? ObjectUnderPointer(int id = -1)
    {
        var p = Pointer(id);
        return p is null ? null : p.CurrentHit.Object;
    }

    /// Whether a pointer is over an interface element.
    public bool IsPointerOverUi(int id = -1) => ObjectUnderPointer(id) != null;

    /// Gives the keyboard focus to the first focus receiver on the object or above it; null takes it away.
    public void SetFocus(SceneObject? target)
    {
        var next = target == null ? null : FindHandler<IFocusHandler>(target);
        if (next == focused) return;
        var old = focused;
        focused = null;
        if (old != null) SendFocus(old, false);
        focused = next;
        if (next != null) SendFocus(next, true);
    }

    static void SendFocus(SceneObject o, bool gained)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IFocusHandler h || !Receives(comps[i])) continue;
            try { if (gained) h.OnFocus(); else h.OnBlur(); }
            catch (Exception e) { Log.Error($"{comps[i].DisplayText}: {e}"); }
        }
    }

    // ---- delivering events

    /// Calls every active receiver of kind T on the object; false when it has none.
    public static bool Send<T>(SceneObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (target == null || !target.ActiveInHierarchy) return false;
        bool any = false;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !Receives(c)) continue;
            any = true;
            try { call(h, e); }
            catch (Exception ex) { Log.Error($"{c.DisplayText}: {ex}"); }
        }
        return any;
    }

    /// Sends to the first object, from start upwards through its parents, with a receiver of kind T;
    /// returns that object, or null when none took it.
    public static SceneObject? SendUpwards<T>(SceneObject? start, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) Send(target, e, call);
        return target;
    }

    /// The first object, from start upwards, with an active receiver of kind T, or null.
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start == null ? null : start.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Receives(comps[i])) return t.Object;
        }
        return null;
    }

    static bool Receives(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed && c.Object.ActiveInHierarchy;

    static readonly Action<IPointerEnterHandler, PointerEvent> enter = (h, e) => h.OnPointerEnter(e);
    static readonly Action<IPointerExitHandler, PointerEvent> exit = (h, e) => h.OnPointerExit(e);
    static readonly Action<IPointerDownHandler, PointerEvent> down = (h, e) => h.OnPointerDown(e);
    static readonly Action<IPointerUpHandler, PointerEvent> up = (h, e) => h.OnPointerUp(e);
    static readonly Action<IPointerClickHandler, PointerEvent> click = (h, e) => h.OnPointerClick(e);
    static readonly Action<IBeginDragHandler, PointerEvent> beginDrag = (h, e) => h.OnBeginDrag(e);
    static readonly Action<IDragHandler, PointerEvent> drag = (h, e) => h.OnDrag(e);
    static readonly Action<IEndDragHandler, PointerEvent> endDrag = (h, e) => h.OnEndDrag(e);
    static readonly Action<IPointerDropHandler, PointerEvent> drop = (h, e) => h.OnDrop(e);
    static readonly Action<IScrollHandler, PointerEvent> scroll = (h, e) => h.OnScroll(e);

    // ---- one frame

    internal void Process(UiInputFrame f)
    {
        if (f.TouchMode)
        {
            ReleaseMouse();
            ProcessTouches(f);
        }
        else
        {
            ReleaseTouches();
            ProcessMouse(f);
        }
        if (focused != null && (f.Typed.Length > 0 || f.Keys != EditKeys.None))
        {
            if (!focused.ActiveInHierarchy) SetFocus(null);
            else
            {
                string typed = f.Typed.Length > 0 ? f.Typed.ToString() : "";
                var comps = focused.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not ITextInputHandler h || !Receives(comps[i])) continue;
                    try { h.OnTextInput(typed, f.Keys); }
                    catch (Exception e) { Log.Error($"{comps[i].DisplayText}: {e}"); }
                }
            }
        }
        else if (focused != null && !focused.ActiveInHierarchy) SetFocus(null);
    }

    void ProcessMouse(UiInputFrame f)
    {
        var pos = f.MousePosition;
        var hit = f.MousePresent ? UiSystem.TopHit(pos) : default;
        var left = mouse[0];
        Prepare(left, pos, hit);
        left.ScrollDelta = f.Scroll;
        Button(left, hit, f.LeftHeld && !mouseLeft, !f.LeftHeld && mouseLeft);
        Hover(left, hit.Object);
        Drag(left);
        for (int b = 1; b < 3; b++)
        {
            var p = mouse[b];
            Prepare(p, pos, hit);
            bool held = b == 1 ? f.RightHeld : f.MiddleHeld, was = b == 1 ? mouseRight : mouseMiddle;
            Button(p, hit, held && !was, !held && was);
            Drag(p);
        }
        mouseLeft = f.LeftHeld; mouseRight = f.RightHeld; mouseMiddle = f.MiddleHeld;
        if (f.Scroll != Vector2.Zero && hit.Object != null) SendUpwards(hit.Object, left, scroll);
    }

    void ProcessTouches(UiInputFrame f)
    {
        foreach (var t in f.Touches)
        {
            if (!touches.TryGetValue(t.Id, out var p))
            {
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                p = new PointerEvent { PointerId = t.Id };
                p.Position = t.Position;
                touches[t.Id] = p;
            }
            var hit = UiSystem.TopHit(t.Position);
            Prepare(p, t.Position, hit);
            bool began = t.Phase == TouchPhase.Began || !p.IsPressed && t.Phase is TouchPhase.Moved or TouchPhase.Stationary;
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (began) Button(p, hit, true, false);
            if (ended)
            {
                Button(p, hit, false, true);
                Hover(p, null);
                endedTouches.Add(t.Id);
            }
            else
            {
                Hover(p, hit.Object);
                Drag(p);
            }
        }
        // touches that vanished without an end are ended now
        foreach (var (id, p) in touches)
        {
            bool seen = false;
            foreach (var t in f.Touches) if (t.Id == id) { seen = true; break; }
            if (!seen && !endedTouches.Contains(id)) { Button(p, p.CurrentHit, false, true); Hover(p, null); endedTouches.Add(id); }
        }
        foreach (var id in endedTouches) touches.Remove(id);
        endedTouches.Clear();
    }

    static void Prepare(PointerEvent p, Vector2 pos, UiHit hit)
    {
        p.Reuse();
        p.Delta = pos - p.Position;
        p.Position = pos;
        p.CurrentHit = hit;
        p.ScrollDelta = default;
    }

    void Button(PointerEvent p, UiHit hit, bool pressed, bool released)
    {
        var over = hit.Object;
        if (pressed)
        {
            p.IsPressed = true;
            p.EligibleForClick = true;
            p.Delta = Vector2.Zero;
            p.IsDragging = false;
            p.PressPosition = p.Position;
            p.PressHit = hit;
            if (p.Button == PointerButton.Left) SetFocus(over);
            if (p.Entered != over) Hover(p, over);
            var target = SendUpwards(over, p, down);
            if (target == null) target = FindHandler<IPointerClickHandler>(over);
            double now = GameTime.RealNow;
            if (target != null && target == p.lastPressed && now - p.ClickTime < doubleClickTime) p.ClickCount++;
            else p.ClickCount = 1;
            p.ClickTime = now;
            p.Pressed = target;
            p.RawPressed = over;
            p.DragTarget = FindHandler<IDragHandler>(over);
        }
        if (released)
        {
            p.IsPressed = false;
            Send(p.Pressed, p, up);
            var clickTarget = FindHandler<IPointerClickHandler>(over);
            if (p.Pressed != null && p.Pressed == clickTarget && p.EligibleForClick) Send(p.Pressed, p, click);
            if (p.DragTarget != null && p.IsDragging) SendUpwards(over, p, drop);
            p.EligibleForClick = false;
            p.lastPressed = p.Pressed;
            p.Pressed = null;
            p.RawPressed = null;
            if (p.DragTarget != null && p.IsDragging) Send(p.DragTarget, p, endDrag);
            p.IsDragging = false;
            p.DragTarget = null;
            if (p.Entered != over) Hover(p, over);
        }
    }

    void Drag(PointerEvent p)
    {
        if (!p.IsPressed || p.DragTarget == null) return;
        if (!p.IsDragging && p.IsMoving && (p.Position - p.PressPosition).Length() >= dragThreshold)
        {
            Send(p.DragTarget, p, beginDrag);
            p.IsDragging = true;
        }
        if (!p.IsDragging || !p.IsMoving) return;
        // a press on something that is not the dragged object ends when the drag begins
        if (p.Pressed != null && p.Pressed != p.DragTarget)
        {
            Send(p.Pressed, p, up);
            p.EligibleForClick = false;
            p.Pressed = null;
            p.RawPressed = null;
        }
        if (p.DragTarget != null) Send(p.DragTarget, p, drag);
    }

    // Exit for every object left, enter for every object newly inside, up to the common parent.
    void Hover(PointerEvent p, SceneObject? now)
    {
        if (now == null || p.Entered == null)
        {
            scratch.Clear();
            scratch.AddRange(p.hovered);
            p.hovered.Clear();
            foreach (var o in scratch) Send(o, p, exit);
            p.Entered = null;
            if (now == null) return;
        }
        if (p.Entered == now && p.Entered != null) return;
        Transform? common = null;
        if (p.Entered != null)
            for (var t = now!.Transform; t != null && common == null; t = t.Parent)
                if (p.Entered.Transform.IsChildOf(t)) common = t;
        if (p.Entered != null)
        {
            for (var t = p.Entered.Transform; t != null && t != common; t = t.Parent)
            {
                p.hovered.Remove(t.Object);
                Send(t.Object, p, exit);
            }
        }
        p.Entered = now;
        for (var t = now!.Transform; t != null && t != common; t = t.Parent)
        {
            Send(t.Object, p, enter);
            if (!p.hovered.Contains(t.Object)) p.hovered.Add(t.Object);
        }
    }

    void ReleaseMouse()
    {
        for (int b = 0; b < 3; b++)
            if (mouse[b].IsPressed) Button(mouse[b], mouse[b].CurrentHit, false, true);
        Hover(mouse[0], null);
        mouseLeft = mouseRight = mouseMiddle = false;
    }

    void ReleaseTouches()
    {
        foreach (var p in touches.Values) { if (p.IsPressed) Button(p, p.CurrentHit, false, true); Hover(p, null); }
        touches.Clear();
    }

    void Forget(PointerEvent p)
    {
        p.IsPressed = false; p.IsDragging = false; p.Pressed = null; p.RawPressed = null; p.DragTarget = null;
        p.Entered = null; p.hovered.Clear(); p.CurrentHit = default;
    }
}
