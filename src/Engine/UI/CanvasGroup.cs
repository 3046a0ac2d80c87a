using Fallow.Engine.Scene;

namespace Fallow.Engine.UI;

/// Opacity, interactivity and pointer blocking for an element and everything below it. Nested groups
/// multiply their opacity and combine their flags, unless a group ignores the groups above it.
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksHits = true;          // false lets pointer hits pass through to what lies behind
    public bool ignoreParentGroups;

    /// Combined opacity, interactivity and blocking of the groups on an object and above it.
    public static (float Alpha, bool Interactable, bool BlocksHits) Combined(SceneObject o)
    {
        Walk(o, false, out float a, out bool inter, out bool blocks);
        return (a, inter, blocks);
    }

    /// Combined's interactivity alone: the walk up ends at the first group that takes input away (most controls
    /// of a screen's hidden panels ask each frame).
    internal static bool Interactable(SceneObject o)
    {
        Walk(o, true, out _, out bool inter, out _);
        return inter;
    }

    static void Walk(SceneObject o, bool untilNotInteractable, out float a, out bool inter, out bool blocks)
    {
        a = 1; inter = true; blocks = true;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var groups = Layout.LayoutParts.Of(t.Object).groups;
            bool stop = false;
            for (int i = 0; i < groups.Length; i++)
            {
                var g = groups[i];
                if (!g.IsActiveAndEnabled) continue;
                a *= Math.Clamp(g.alpha, 0, 1);
                inter &= g.interactable;
                blocks &= g.blocksHits;
                if (!inter && untilNotInteractable) return;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
    }
}
