/*
 * Calls, by reflection, the method a clip event names on the behaviours that share the animator's
 * object. Dispatch walks the components, Find picks a method for each behaviour type, and
 * Arguments makes the single value it takes. Find keeps its answers, misses included, in a static
 * cache, so each type and name is searched once.
 */
using System.Reflection;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Animation;

/// Calls the operation an animation event names on every behaviour of the animated object. An operation may take
/// nothing, or one float, int, bool, text, AnimationEvent or object (the event's object argument when it fits).
/// Each call runs inside the guard; an event no behaviour answers is an error line.
internal static class AnimationEvents
{
    static readonly Dictionary<(Type, string), MethodInfo?> cache = new();

    public static void Dispatch(Animator animator, ClipEvent e, AnimationClip clip, AnimatorStateInfo state, int layer)
    {
        bool received = false;
        var comps = animator.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || b is Animator) continue;
            var m = Find(b.GetType(), e.Operation);
            if (m is null) continue;
            received = true;
            try { m.Invoke(b, Arguments(m, e, clip, animator, state, layer)); }
            catch (TargetInvocationException x) { Log.Error($"{b.DisplayText}.{e.Operation}: {x.InnerException}"); }
            catch (ArgumentException x) { Log.Error($"{b.DisplayText}.{e.Operation}: {x.Message}"); }
            // A receiver may have destroyed or deactivated the animated object; the remaining
            // behaviours are then not called.
            if (animator.IsDestroyed || !animator.Object.ActiveInHierarchy) return;
        }
        if (!received) Log.Error($"Animation event {e.Operation} of clip {clip.Name} has no receiver on {animator.Name}");
    }

    static object?[]? Arguments(MethodInfo m, ClipEvent e, AnimationClip clip, Animator animator, AnimatorStateInfo state, int layer)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return null;
        var t = ps[0].ParameterType;
        // Picked by the parameter's type: an int argument of 2 reaches a bool parameter as true.
        // An object that doesn't fit becomes null.
        object? arg =
            t == typeof(float) ? e.FloatArgument :
            t == typeof(int) ? e.IntArgument :
            t == typeof(bool) ? e.IntArgument != 0 :
            t == typeof(string) ? e.TextArgument ?? "" :
            t == typeof(AnimationEvent) ? new AnimationEvent(e, clip, animator, state, layer) :
            e.ObjectArgument is not null && t.IsInstanceOfType(e.ObjectArgument) ? e.ObjectArgument : null;
        return new[] { arg };
    }

    static MethodInfo? Find(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var found)) return found;
        MethodInfo? none = null, one = null;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Overrides are skipped because the climb reaches their first declaration, and
                // invoking that still runs the override. Overrides of Behaviour's own methods are
                // therefore not found, as the climb stops before Behaviour.
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetBaseDefinition() != m) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef && !ps[0].IsOut) one ??= m;
            }
        // A one-parameter method wins over one without parameters, even when the latter is
        // declared in a more derived type.
        found = one ?? none;
        cache[(type, name)] = found;
        return found;
    }
}
