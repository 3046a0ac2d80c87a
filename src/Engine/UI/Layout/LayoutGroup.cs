using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.UI.Layout;

/// Space kept free inside a layout group's rectangle.
public struct Padding
{
    public float left, right, top, bottom;
    public Padding(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public readonly float Horizontal => left + right;
    public readonly float Vertical => top + bottom;
}

/// Base of the layout groups: places the active children (those not ignoring layout) inside its rectangle
/// and tells its own parent how big it wants to be.
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    public Padding padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    protected readonly List<RectTransform> children = new();
    protected Vector2 totalMin, totalPreferred, totalFlexible;

    protected RectTransform Rect => RectTransform.Of(Object);

    /// Gathers the children the group places, in sibling order.
    protected void CollectChildren()
    {
        children.Clear();
        foreach (var t in Transform.children)
        {
            if (!t.Object.ActiveInHierarchy) continue;
            var r = LayoutParts.Of(t.Object).Rect(t.Object);
            if (r != null && !LayoutSizes.Ignored(r)) children.Add(r);
        }
    }

    public virtual void CalculateLayoutHorizontal() => CollectChildren();
    public abstract void CalculateLayoutVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => totalMin.X;
    public float PreferredWidth => totalPreferred.X;
    public float FlexibleWidth => totalFlexible.X;
    public float MinHeight => totalMin.Y;
    public float PreferredHeight => totalPreferred.Y;
    public float FlexibleHeight => totalFlexible.Y;
    public int LayoutPriority => 0;

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    /// Where content of the given size starts along an axis (from the left, or from the top), by alignment.
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? Rect.Rect.Width : Rect.Rect.Height;
        float surplus = available - required;
        float align = axis == 0 ? AnchorMath.X(childAlignment) : AnchorMath.FromTop(childAlignment);
        return (axis == 0 ? padding.left : padding.top) + surplus * align;
    }

    /// Places a child at a position (from the left or top edge) with a size along one axis.
    protected static void Place(RectTransform child, int axis, float position, float size)
        => child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, size);

    /// Places a child at a position along one axis, keeping its size.
    protected static void Place(RectTransform child, int axis, float position)
        => child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, axis == 0 ? child.Rect.Width : child.Rect.Height);
}
