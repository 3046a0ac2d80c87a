/*
 * Drag, wheel and normalized-position calls move the content's AnchoredPosition at once, while
 * OnAfterFrame handles what takes time: the spring back, the glide, measuring drag speed and
 * reporting changes. Limits rest on Bounds, which measures the content in the viewport's space,
 * and on Offset, which turns that into the correction needed. A drag works only after OnBeginDrag
 * has stored its start points and set dragging; while that flag is set, OnAfterFrame leaves the
 * position alone and only tracks velocity, which becomes the glide once OnEndDrag clears the flag.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI.Events;

namespace Fallow.Engine.UI;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// Moves a content rectangle inside a viewport by dragging and by the scroll wheel, keeping it within the
/// viewport (springing back when elastic), gliding on after a drag with inertia. The viewport usually has a
/// ClipRect so content outside it is neither drawn nor hit. Times are real time, so lists scroll in a pause.
public class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;               // none: the scroll view's own rectangle
    public bool horizontal = true, vertical = true;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    public float elasticity = 0.1f;               // seconds the spring back takes, roughly
    public bool inertia = true;
    public float decelerationRate = 0.135f;       // share of the speed left after one second
    public float scrollSensitivity = 30;          // units per wheel step
    public Hook<Vector2> onValueChanged = new();

    /// <summary>
    /// Velocity is in content units per second. pointerStart is in the viewport's local space,
    /// contentStart and previous are anchored positions; previous is the one seen at the end of the
    /// last OnAfterFrame.
    /// </summary>
    Vector2 velocity, pointerStart, contentStart, previous;
    bool dragging, hasPrevious;

    /// <summary>
    /// A value set from outside starts a glide at the next OnAfterFrame, but with inertia off it is
    /// zeroed there unless an elastic spring is running on that axis.
    /// </summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    RectTransform View => viewport != null ? viewport : RectTransform.Of(Object);

    /// Scroll position, 0 to 1 on each axis (0 left or bottom, 1 right or top).
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => Normalized(1); set => SetNormalized(1, value); }

    float Normalized(int axis)
    {
        if (content == null) return 0;
        Bounds(out var cMin, out var cMax);
        var view = View.Rect;
        float hidden = Get(cMax - cMin, axis) - Get(view.Size, axis);
        // Content that fits has no hidden length to divide by, so the answer is only 0 or 1, the
        // latter when its low edge lies below the viewport's.
        if (hidden <= 0.001f) return Get(view.Min, axis) > Get(cMin, axis) + 0.001f ? 1 : 0;
        // With the viewport's low edge at 0, the content's at -50 and 200 units hidden, this gives
        // 0.25.
        return (Get(view.Min, axis) - Get(cMin, axis)) / hidden;
    }

    /// <summary>
    /// Inverts Normalized: finds where the content's low edge must lie and shifts the content by
    /// the difference. The value is not clamped, so 1.5 places the content beyond its end.
    /// </summary>
    void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        Bounds(out var cMin, out var cMax);
        var view = View.Rect;
        float hidden = Get(cMax - cMin, axis) - Get(view.Size, axis);
        float wantedMin = Get(view.Min, axis) - value * hidden;
        float move = wantedMin - Get(cMin, axis);
        if (MathF.Abs(move) < 1e-4f) return;
        var p = content.AnchoredPosition;
        if (axis == 0) p.X += move; else p.Y += move;
        content.AnchoredPosition = p;
        // Stops the glide on this axis, or the next frame would carry the content away from the
        // position just set.
        velocity = Set(velocity, axis, 0);
    }

    // The content's extent in the viewport's local space; a content smaller than the viewport counts as
    // filling it, placed by the content's pivot.
    void Bounds(out Vector2 min, out Vector2 max)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        var view = View;
        var inv = view.Transform.WorldToLocal;
        min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = Vector3.Transform(c, inv);
            min = Vector2.Min(min, new Vector2(l.X, l.Y)); max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        var size = view.Rect.Size;
        var pivot = content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            // For content 60 high in a viewport of 100, diff is 40; a pivot of 1 puts all of it
            // below, so the content counts as resting at the top.
            float diff = Get(size, axis) - Get(max - min, axis);
            if (diff <= 0) continue;
            min = Set(min, axis, Get(min, axis) - diff * Get(pivot, axis));
            max = Set(max, axis, Get(max, axis) + diff * (1 - Get(pivot, axis)));
        }
    }

    /// How far the content must move (after moving it by delta) to sit inside the viewport again.
    Vector2 Offset(Vector2 delta)
    {
        if (movementType == ScrollMovement.Unrestricted || content == null) return Vector2.Zero;
        Bounds(out var min, out var max);
        min += delta; max += delta;
        var view = View.Rect;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            // With a viewport of 0 to 100, content at 10 to 210 leaves a gap at the low edge and
            // gives -10, while content at -120 to 80 gives +20. Bounds makes the content at least
            // as large as the viewport, so one correction per axis is enough.
            float minOff = Get(view.Min, axis) - Get(min, axis), maxOff = Get(view.Max, axis) - Get(max, axis);
            if (minOff < -0.001f) offset = Set(offset, axis, minOff);
            else if (maxOff > 0.001f) offset = Set(offset, axis, maxOff);
        }
        return offset;
    }

    /// <summary>
    /// Keeps the current coordinate on a locked axis, so callers may compute both axes freely.
    /// </summary>
    void MoveTo(Vector2 position)
    {
        if (content == null) return;
        var cur = content.AnchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position != cur) content.AnchoredPosition = position;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || content == null) return;
        // When the pointer can't be mapped into the viewport, dragging stays false and later
        // OnDrag calls do nothing.
        if (!View.ScreenToLocal(e.Position, Slider.CameraOf(View), out pointerStart)) return;
        velocity = Vector2.Zero;
        contentStart = content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!dragging || e.Button != PointerButton.Left || !IsActiveAndEnabled || content == null) return;
        if (!View.ScreenToLocal(e.Position, Slider.CameraOf(View), out var local)) return;
        // Measured from the drag's start rather than the last event, so the rubber resistance
        // added below never builds up from one event to the next.
        var position = contentStart + (local - pointerStart);
        var offset = Offset(position - content.AnchoredPosition);
        position += offset;
        // Position is now fully inside the limits; subtracting the damped offset lets part of the
        // overshoot back in. Clamped movement skips this and stops dead at the edge.
        if (movementType == ScrollMovement.Elastic)
        {
            var size = View.Rect.Size;
            for (int axis = 0; axis < 2; axis++)
                if (Get(offset, axis) != 0) position = Set(position, axis, Get(position, axis) - Rubber(Get(offset, axis), Get(size, axis)));
        }
        MoveTo(position);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) dragging = false;
    }

    public void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || content == null) return;
        var delta = e.ScrollDelta;
        // Flipped so that a positive wheel step moves the content down and brings its upper part
        // into view.
        delta.Y = -delta.Y;
        // A view that scrolls on one axis takes whichever wheel axis is larger, so a sideways
        // wheel still works on a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = content.AnchoredPosition + delta * scrollSensitivity;
        // Wheel steps stop hard at the edge even in elastic mode.
        if (movementType != ScrollMovement.Unrestricted) position += Offset(position - content.AnchoredPosition);
        MoveTo(position);
        velocity = Vector2.Zero;
        e.Use();
    }

    protected internal override void OnAfterFrame()
    {
        if (content == null) return;
        float dt = GameTime.UnscaledDelta;
        var position = content.AnchoredPosition;
        if (!dragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            // Skipping a content at rest avoids needless position writes.
            if (offset != Vector2.Zero || velocity != Vector2.Zero)
            {
                for (int axis = 0; axis < 2; axis++)
                {
                    float v = Get(velocity, axis), p = Get(position, axis), off = Get(offset, axis);
                    // The spring takes over an axis that is out of bounds and starts from the
                    // glide's speed, so content flung past the edge slows and returns smoothly.
                    if (movementType == ScrollMovement.Elastic && off != 0)
                        p = SmoothDamp(p, p + off, ref v, MathF.Max(elasticity, 0.0001f), dt);
                    else if (inertia)
                    {
                        // Raising to dt makes the slowdown independent of frame rate: at 0.135, a
                        // speed of 1000 falls to 135 after one second. Speeds under 1 are cut to
                        // zero, or the glide would creep on.
                        v *= MathF.Pow(decelerationRate, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    velocity = Set(velocity, axis, v);
                    position = Set(position, axis, p);
                }
                if (movementType == ScrollMovement.Clamped) position += Offset(position - content.AnchoredPosition);
                MoveTo(position);
            }
        }
        // Blends towards the speed of this frame's movement, by 0.2 at a dt of 0.02 and fully from
        // 0.1 up, so one uneven frame doesn't decide the glide.
        if (dragging && inertia && dt > 0 && hasPrevious)
            velocity = Vector2.Lerp(velocity, (content.AnchoredPosition - previous) / dt, MathF.Min(dt * 10, 1));
        var now = content.AnchoredPosition;
        // Comparing with the last frame catches moves from any source, including other code
        // writing the content's position, and reports them together once. The first call only
        // records the position.
        if (hasPrevious && now != previous) onValueChanged.Invoke(NormalizedPosition);
        previous = now;
        hasPrevious = true;
    }

    /// <summary>
    /// Grows with the overshoot but stays below viewSize: pulling 100 past the edge of a 100-unit
    /// viewport shows about 35.
    /// </summary>
    static float Rubber(float overStretching, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Critically damped spring, with exp approximating e to the power -x. With smoothTime 0.1 and
    /// dt 0.02, a start at 10 from rest towards 0 gives about 9.4 and a velocity near -54. The
    /// caller must pass a dt above zero.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; it then lands exactly
        // there with zero velocity instead of swinging back.
        if (target - current > 0 == result > target) { result = target; velocity = (result - target) / dt; }
        return result;
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static Vector2 Set(Vector2 v, int axis, float x) => axis == 0 ? v with { X = x } : v with { Y = x };
}
