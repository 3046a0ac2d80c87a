/*
 * Pointer presses and drags go through FollowPointer, which turns the pointer's place along the
 * bar into a fraction and assigns NormalizedValue. That ends in Set, which cleans the value,
 * stores it, moves the visuals and then runs the hook. The visuals are anchors computed from the
 * fraction in UpdateVisuals, which also runs on each refresh, so they follow fields changed
 * without a setter.
 */
using System.Numerics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI.Events;

namespace Fallow.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// A value in a range picked by pressing or dragging along a bar: a fill that grows with the value and a
/// handle that sits at it. Whole-number sliders round the value; every change runs the value-changed hook.
public class Slider : Selectable, IDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    [Designer] float minValue;
    [Designer] float maxValue = 1;
    [Designer] bool wholeNumbers;
    [Designer] float value;
    public Hook<float> onValueChanged = new();

    /// <summary>
    /// UpdateVisuals is called even though Set does so, because Set returns early when the value
    /// stays the same: raising the maximum from 1 to 2 keeps 0.5 but moves the handle from a half
    /// to a quarter.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); } }

    /// The value, kept inside the range (and whole when asked); setting it runs the hook when it changes.
    public float Value { get => Clean(value); set => Set(value, true); }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// The value as a fraction of the range, 0 to 1.
    public float NormalizedValue
    {
        // A range of almost no width gives 0 instead of dividing by zero. A reversed range works,
        // as both signs cancel: 15 between 20 and 10 gives 0.5.
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0 : Math.Clamp((Value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    float Clean(float v)
    {
        if (!float.IsFinite(v)) v = minValue;
        // Sorted because Math.Clamp throws when its lower bound exceeds the upper.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clean(v);
        if (v == value) return;
        // Stored and drawn before the hook runs, so listeners read the new state.
        value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int AxisIndex => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? 1 : 0;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = AxisIndex;
        if (fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fillRect.AnchorMin = min; fillRect.AnchorMax = max;
        }
        if (handleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            // Both anchors meet at one point along the bar, while the other axis keeps its full 0
            // to 1 stretch.
            Set(ref min, axis, at); Set(ref max, axis, at);
            handleRect.AnchorMin = min; handleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        // Written straight to the field, so cleaning a stored value on enabling doesn't run the
        // hook.
        value = Clean(value);
        UpdateVisuals();
    }

    protected override void OnRefresh() => UpdateVisuals();

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (e.Button == PointerButton.Left && IsInteractable()) FollowPointer(e);
    }

    public void OnDrag(PointerEvent e)
    {
        // Checked on each drag event, so a slider that stops being interactable mid-drag stops
        // following.
        if (e.Button == PointerButton.Left && IsInteractable()) FollowPointer(e);
    }

    void FollowPointer(PointerEvent e)
    {
        var area = AreaRect();
        if (area == null) return;
        var cam = CameraOf(area);
        if (!area.ScreenToLocal(e.Position, cam, out var local)) return;
        var r = area.Rect;
        int axis = AxisIndex;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        // With the area starting at -50 and 200 wide, a pointer at local 0 gives 0.25. A pointer
        // beyond the ends gives a fraction outside 0 to 1, which NormalizedValue clamps.
        float n = ((axis == 0 ? local.X - r.X : local.Y - r.Y)) / size;
        NormalizedValue = Reversed ? 1 - n : n;
    }

    RectTransform? AreaRect()
    {
        // The handle's anchors are fractions of its parent's rectangle, so measuring the pointer
        // in that parent puts the handle under it. The fill's parent serves when there is no
        // handle, and the slider's own rectangle when there is neither.
        var from = handleRect != null ? handleRect : fillRect;
        if (from == null) return Object.Get<RectTransform>();
        var p = from.Transform.Parent;
        return p == null ? null : p.Object.Get<RectTransform>();
    }

    /// <summary>
    /// Finds the nearest canvas at or above the rectangle and lets its root decide: a world-space
    /// root gives its camera, while other modes, or no canvas, give null. ScrollView uses this too.
    /// </summary>
    internal static Camera? CameraOf(RectTransform r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
        {
            var c = t.Object.Get<Canvas>();
            if (c != null) { var root = c.RootCanvas; return root.Mode == CanvasMode.WorldSpace ? root.worldCamera : null; }
        }
        return null;
    }
}
