using Fallow.Engine.Scene;

namespace Fallow.Engine.UI.Layout;

/// Runs layout over a tree: sizes wanted are gathered children first, then handed out parents first, widths
/// before heights (so wrapped text knows its width before it says its height).
internal static class LayoutPass
{
    public static void Run(Transform root)
    {
        Calculate(root, true);
        Set(root, true);
        Calculate(root, false);
        Set(root, false);
    }

    static bool Takes(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;

    // Children first: a parent's wanted size is made of its children's.
    static void Calculate(Transform t, bool horizontal)
    {
        if (!t.Object.ActiveInHierarchy) return;
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Calculate(kids[i], horizontal);
        var comps = t.Object.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutElement e && Takes(comps[i]))
            {
                if (horizontal) e.CalculateLayoutHorizontal(); else e.CalculateLayoutVertical();
            }
    }

    // Parents first, and on each object the controllers that size the object itself before those that
    // place its children.
    static void Set(Transform t, bool horizontal)
    {
        if (!t.Object.ActiveInHierarchy) return;
        var comps = t.Object.components;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ILayoutController c && Takes(comps[i]) && c.ControlsSelf == (pass == 0)) Guard(c, horizontal);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Set(kids[i], horizontal);
    }

    static void Guard(ILayoutController c, bool horizontal)
    {
        try { if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical(); }
        catch (Exception e) { Platform.Log.Error($"{((Component)c).DisplayText}: {e}"); }
    }
}

/// The sizes an element wants, read from its layout components: the highest priority with an opinion wins.
public static class LayoutSizes
{
    public static float Min(RectTransform r, Axis axis) => Get(r, axis, 0, 0);
    public static float Preferred(RectTransform r, Axis axis) => MathF.Max(Min(r, axis), Get(r, axis, 1, 0));
    public static float Flexible(RectTransform r, Axis axis) => Get(r, axis, 2, 0);

    static float Get(RectTransform r, Axis axis, int which, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        var comps = r.Object.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e) continue;
            if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            float v = (which, axis) switch
            {
                (0, Axis.Horizontal) => e.MinWidth,
                (1, Axis.Horizontal) => e.PreferredWidth,
                (2, Axis.Horizontal) => e.FlexibleWidth,
                (0, _) => e.MinHeight,
                (1, _) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            if (v < 0) continue;
            int p = e.LayoutPriority;
            if (p > priority) { priority = p; value = v; }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }

    /// Whether a layout group should leave the element alone.
    public static bool Ignored(RectTransform r)
    {
        var le = r.Object.Get<LayoutElement>();
        return le != null && le.IsActiveAndEnabled && le.ignoreLayout;
    }
}
