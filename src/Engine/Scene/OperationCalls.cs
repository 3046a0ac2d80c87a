using System.Reflection;

namespace Fallow.Engine.Scene;

/// A behaviour's own operation called by name (messages, delayed calls) through a typed delegate, in place of
/// reflection's invoke, which builds a stub at a method's second call and cost kilobytes at first uses in play.
internal static class OperationCalls
{
    static readonly MethodInfo Open0Method = typeof(OperationCalls).GetMethod(nameof(Open0), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo Open1Method = typeof(OperationCalls).GetMethod(nameof(Open1), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// The delegate for a method that returns nothing and takes no parameter or one (the argument given is
    /// passed to it); none where no delegate can stand for it, and reflection's invoke is used instead.
    public static Action<Behaviour, object?>? For(MethodInfo m)
    {
        if (m.ReturnType != typeof(void) || m.ContainsGenericParameters || m.DeclaringType is not { ContainsGenericParameters: false } owner)
            return null;
        var ps = m.GetParameters();
        if (ps.Length == 0) return (Action<Behaviour, object?>)Open0Method.MakeGenericMethod(owner).Invoke(null, new object[] { m })!;
        var p = ps[0].ParameterType;
        if (ps.Length > 1 || p.IsByRef || p.IsPointer || p.IsByRefLike) return null;
        return (Action<Behaviour, object?>)Open1Method.MakeGenericMethod(owner, p).Invoke(null, new object[] { m })!;
    }

    static Action<Behaviour, object?> Open0<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return (b, _) => d((T)(object)b);
    }

    static Action<Behaviour, object?> Open1<T, A>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, A>>();
        return (b, a) => d((T)(object)b, (A)a!);
    }
}
