/*
 * Lays children out one after another along the main axis and aligns each on its own across it.
 * Calc sums or maximises the children's sizes into the group's totals, and SetAlong later shares
 * the real size out by those totals, so each axis must be calculated before it is set. Both read
 * children through Sizes, which keeps their view of a child the same.
 */
namespace Fallow.Engine.UI.Layout;

/// Lines children up along one axis with spacing; optionally sizes them from their layout sizes and lets
/// the spare room go to the flexible ones.
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool controlChildWidth, controlChildHeight;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;

    protected abstract bool Vertical { get; }

    public override void CalculateLayoutHorizontal()
    {
        base.CalculateLayoutHorizontal();
        Calc(0);
    }

    public override void CalculateLayoutVertical() => Calc(1);
    public override void SetLayoutHorizontal() => SetAlong(0);
    public override void SetLayoutVertical() => SetAlong(1);

    void Sizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? controlChildWidth : controlChildHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var ax = (Axis)axis;
        // An uncontrolled child wants exactly the size it has now, so its minimum and preferred
        // sizes are equal.
        if (!control)
        {
            min = axis == 0 ? child.Rect.Width : child.Rect.Height;
            preferred = min;
            flexible = 0;
        }
        else
        {
            LayoutSizes.All(child, ax, out min, out preferred, out flexible);
        }
        // Force expand gives each child a share of at least 1, and a larger share of its own
        // stands.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    void Calc(int axis)
    {
        float pad = axis == 0 ? padding.Horizontal : padding.Vertical;
        // True when the axis handled is the one children are lined up on: height for a vertical
        // group, width for a horizontal one.
        bool along = (axis == 1) == Vertical;
        float min = pad, pref = pad, flex = 0;
        for (int i = 0; i < children.Count; i++)
        {
            Sizes(children[i], axis, out float cmin, out float cpref, out float cflex);
            if (along)
            {
                float space = i > 0 ? spacing : 0;
                min += cmin + space; pref += cpref + space; flex += cflex;
            }
            else
            {
                // Across the line children don't add up, so the largest one plus padding decides.
                min = MathF.Max(min, cmin + pad); pref = MathF.Max(pref, cpref + pad); flex = MathF.Max(flex, cflex);
            }
        }
        SetTotals(axis, min, MathF.Max(min, pref), flex);
    }

    void SetAlong(int axis)
    {
        float size = axis == 0 ? Rect.Rect.Width : Rect.Rect.Height;
        bool control = axis == 0 ? controlChildWidth : controlChildHeight;
        bool along = (axis == 1) == Vertical;
        if (!along)
        {
            float inner = size - (axis == 0 ? padding.Horizontal : padding.Vertical);
            foreach (var child in children)
            {
                Sizes(child, axis, out float min, out float pref, out float flex);
                // With 200 inside, a minimum of 50 and a preferred size of 120, the child gets
                // 120, or all 200 if flexible. Taking the larger of inner and min keeps the upper
                // bound from falling below the lower, which Math.Clamp rejects by throwing.
                float childSize = control ? Math.Clamp(inner, min, flex > 0 ? MathF.Max(inner, min) : pref) : (axis == 0 ? child.Rect.Width : child.Rect.Height);
                float start = StartOffset(axis, childSize);
                if (control) Place(child, axis, start, childSize); else Place(child, axis, start);
            }
            return;
        }
        float totalMinV = axis == 0 ? totalMin.X : totalMin.Y, totalPrefV = axis == 0 ? totalPreferred.X : totalPreferred.Y;
        float totalFlexV = axis == 0 ? totalFlexible.X : totalFlexible.Y;
        float pos = axis == 0 ? padding.left : padding.top;
        // Alignment matters only when nothing flexible takes the spare room. StartOffset adds the
        // padding itself, so it is taken off the total first.
        if (totalFlexV == 0 && totalPrefV < size)
            pos = StartOffset(axis, totalPrefV - (axis == 0 ? padding.Horizontal : padding.Vertical));
        // How far children grow from minimum to preferred: size 150 between totals of 100 and 200
        // gives 0.5. Equal totals give 0, avoiding a division by zero.
        float lerp = totalMinV != totalPrefV ? Math.Clamp((size - totalMinV) / (totalPrefV - totalMinV), 0, 1) : 0;
        // Room beyond the preferred total, per unit of flexible share: 300 against 200 with 2
        // shares gives 50 each.
        float perFlex = size > totalPrefV && totalFlexV > 0 ? (size - totalPrefV) / totalFlexV : 0;
        foreach (var child in children)
        {
            Sizes(child, axis, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * lerp + flex * perFlex;
            // An uncontrolled child keeps its size, so the next position advances by its real
            // size, not the computed one.
            if (control) Place(child, axis, pos, childSize);
            else { Place(child, axis, pos); childSize = axis == 0 ? child.Rect.Width : child.Rect.Height; }
            pos += childSize + spacing;
        }
    }
}

/// Children in a row from left to right.
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}

/// Children in a column from top to bottom.
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}
