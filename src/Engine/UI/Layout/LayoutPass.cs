using Fallow.Engine.Scene;

namespace Fallow.Engine.UI.Layout;

/// Runs layout over a tree: sizes wanted are gathered children first, then handed out parents first, widths
/// before heights (so wrapped text knows its width before it says its height).
internal static class LayoutPass
{
    /// Over a tree's order, visiting only the objects whose layout components act: sizes wanted children first,
    /// controllers parents first (and on each object those that size it before those that place its children).
    public static void Run(TreeOrder order)
    {
        Calculate(order, true);
        Set(order, true);
        Calculate(order, false);
        Set(order, false);
    }

    static void Calculate(TreeOrder order, bool horizontal)
    {
        var list = order.calculating;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) Calculate(list[i], horizontal);
    }

    static void Set(TreeOrder order, bool horizontal)
    {
        var list = order.controlling;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) Set(list[i], horizontal);
    }

    static bool Takes(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;

    static void Calculate(SceneObject o, bool horizontal)
    {
        var parts = LayoutParts.Of(o);
        var comps = parts.elementComponents;
        var elements = parts.elements;
        for (int i = 0; i < comps.Length; i++)
            if (Takes(comps[i]))
            {
                if (horizontal) elements[i].CalculateLayoutHorizontal(); else elements[i].CalculateLayoutVertical();
            }
    }

    static void Set(SceneObject o, bool horizontal)
    {
        var parts = LayoutParts.Of(o);
        var comps = parts.controllerComponents;
        var controllers = parts.controllers;
        if (comps.Length > 0)
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < comps.Length; i++)
                    if (Takes(comps[i]) && controllers[i].ControlsSelf == (pass == 0)) Guard(controllers[i], horizontal);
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

    /// Min, Preferred and Flexible in one look at the components.
    public static void All(RectTransform r, Axis axis, out float min, out float preferred, out float flexible)
    {
        min = 0; preferred = 0; flexible = 0;
        int pMin = int.MinValue, pPref = int.MinValue, pFlex = int.MinValue;
        var parts = LayoutParts.Of(r.Object);
        var comps = parts.elementComponents;
        var elements = parts.elements;
        bool h = axis == Axis.Horizontal;
        for (int i = 0; i < comps.Length; i++)
        {
            if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            var e = elements[i];
            int p = e.LayoutPriority;
            Pick(h ? e.MinWidth : e.MinHeight, p, ref min, ref pMin);
            Pick(h ? e.PreferredWidth : e.PreferredHeight, p, ref preferred, ref pPref);
            Pick(h ? e.FlexibleWidth : e.FlexibleHeight, p, ref flexible, ref pFlex);
        }
        preferred = MathF.Max(min, preferred);
    }

    static void Pick(float v, int p, ref float value, ref int priority)
    {
        if (v < 0) return;
        if (p > priority) { priority = p; value = v; }
        else if (p == priority && v > value) value = v;
    }

    static float Get(RectTransform r, Axis axis, int which, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        var parts = LayoutParts.Of(r.Object);
        var comps = parts.elementComponents;
        var elements = parts.elements;
        for (int i = 0; i < comps.Length; i++)
        {
            if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            var e = elements[i];
            float v = (which, axis) switch
            {
                (0, Axis.Horizontal) => e.MinWidth,
                (1, Axis.Horizontal) => e.PreferredWidth,
                (2, Axis.Horizontal) => e.FlexibleWidth,
                (0, _) => e.MinHeight,
                (1, _) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            Pick(v, e.LayoutPriority, ref value, ref priority);
        }
        return value;
    }

    /// Whether a layout group should leave the element alone.
    public static bool Ignored(RectTransform r)
    {
        var le = LayoutParts.Of(r.Object).Element(r.Object);
        return le != null && le.IsActiveAndEnabled && le.ignoreLayout;
    }
}
