using System.Reflection;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Scene;

/// Calls an operation by name on every behaviour of an object (and, upwards, of its parents).
/// An operation with no parameter is called without the argument; one with one parameter gets it.
internal static class Messaging
{
    static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();

    public static void Send(SceneObject target, string operation, object? argument, bool requireReceiver, bool upwards)
    {
        if (target.IsDestroyed) return;
        bool received = false;
        for (var t = target.Transform; t is not null; t = upwards ? t.parent : null)
        {
            if (!t.Object.ActiveInHierarchy) { if (upwards) continue; break; }
            foreach (var c in t.Object.components.ToArray())
            {
                if (c is not Behaviour b || b.IsDestroyed) continue;
                foreach (var m in Methods(b.GetType(), operation))
                {
                    var ps = m.GetParameters();
                    object?[]? args = ps.Length == 0 ? null : new[] { argument };
                    if (ps.Length == 1 && argument is not null && !ps[0].ParameterType.IsInstanceOfType(argument)) continue;
                    if (ps.Length == 1 && argument is null && ps[0].ParameterType.IsValueType) continue;
                    received = true;
                    try { m.Invoke(b, args); }
                    catch (TargetInvocationException e) { Log.Error($"{b.DisplayText}.{operation}: {e.InnerException}"); }
                    break;
                }
            }
            if (!upwards) break;
        }
        if (!received && requireReceiver) Log.Error($"Message {operation} has no receiver on {target.Name}");
    }

    static MethodInfo[] Methods(Type t, string name)
    {
        if (cache.TryGetValue((t, name), out var ms)) return ms;
        var list = new List<MethodInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour); x = x.BaseType)
            foreach (var m in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && m.GetBaseDefinition() == m) list.Add(m);
        // one-parameter forms first so that an argument reaches them
        ms = list.OrderByDescending(m => m.GetParameters().Length).ToArray();
        cache[(t, name)] = ms;
        return ms;
    }
}
