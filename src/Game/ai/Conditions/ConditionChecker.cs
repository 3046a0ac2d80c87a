using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Evaluates the condition parts of an object: alternatives separated by Or parts, each holding when all its
/// parts hold, cheapest first. Works on shared lists, so a condition must not start another check.
public static class ConditionChecker
{
    static readonly List<ConditionalPart> parts = new();
    static readonly List<ConditionalPart> order = new();
    static readonly List<ConditionalPart> group = new();
    static readonly Comparison<ConditionalPart> byComplexity = (a, b) => a.Complexity.CompareTo(b.Complexity);

    /// Whether an alternative of the holder's conditions holds (true without any condition parts); trigger
    /// conditions judge `other` and are skipped when it is absent.
    public static bool IsSatisfied(SceneObject holder, Collider? other)
    {
        parts.Clear(); order.Clear(); group.Clear();
        if (holder == null) return true;
        var components = holder.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ConditionalPart p && !p.IsDestroyed) parts.Add(p);
        if (parts.Count == 0) return true;

        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            // A last Or joins the last alternative instead of closing it.
            if (p is Or && i < parts.Count - 1)
            {
                group.Sort(byComplexity);
                order.AddRange(group);
                order.Add(p);
                group.Clear();
            }
            else group.Add(p);
        }
        group.Sort(byComplexity);
        order.AddRange(group);
        group.Clear();

        bool holds = true;
        bool hasOther = other != null;
        foreach (var p in order)
        {
            if (p is Or)
            {
                if (holds) break;
                holds = true;
                continue;
            }
            if (!holds) continue;
            if (p is ConditionBehaviour b) holds = b.IsSatisfied();
            else if (p is TriggerCondition t && hasOther) holds = t.IsMatch(other!);
        }
        parts.Clear(); order.Clear();
        return holds;
    }
}
