using System.Reflection;
using Fallow.Game.WorldMachineReflectionUtility;

namespace Fallow.Game.WorldMachine;

/// The operator search shared by the operator steps: in the method table of the first operand's run-time
/// kind, the first method that carries the marker among its own attributes and takes the other operands' kinds.
internal static class OperatorLookup
{
    public static MethodDescriptor? Find(Type kind, Type?[] parameterTypes, Type?[] attributes)
    {
        var methods = ReflectionUtility.GetDescriptor(kind)!.MethodsInfo;
        for (int i = 0; i < methods.MethodsCount; i++)
        {
            var m = methods.GetMethodDescriptor(i)!;
            if (m.IsCompatibleMethod(parameterTypes, attributes, null)) return m;
        }
        return null;
    }

    static readonly Dictionary<MethodInfo, OperatorCall> calls = new();

    /// The call of an operator method, made once per method and shared by every step that uses it.
    public static OperatorCall CallOf(MethodDescriptor method)
    {
        if (!calls.TryGetValue(method.Info, out var call)) calls[method.Info] = call = new OperatorCall(method.Info);
        return call;
    }
}

/// An operator method called through a typed delegate instead of reflection's invoke (an instance method
/// returning nothing with one or two reference-type parameters, as the operators of the variable kinds are);
/// any other shape goes through invoke.
internal sealed class OperatorCall
{
    readonly MethodInfo info;
    readonly Action<object, object?>? one;
    readonly Action<object, object?, object?>? two;
    readonly object?[] arguments;

    public OperatorCall(MethodInfo info)
    {
        this.info = info;
        var ps = info.GetParameters();
        arguments = new object?[ps.Length];
        var target = info.DeclaringType;
        bool typed = !info.IsStatic && info.ReturnType == typeof(void) && target is { IsValueType: false, ContainsGenericParameters: false }
            && ps.All(p => !p.ParameterType.IsValueType && !p.ParameterType.IsByRef && !p.ParameterType.ContainsGenericParameters);
        if (!typed) return;
        if (ps.Length == 1)
            one = (Action<object, object?>)typeof(OperatorCall).GetMethod(nameof(One), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(target!, ps[0].ParameterType).Invoke(null, new object[] { info })!;
        else if (ps.Length == 2)
            two = (Action<object, object?, object?>)typeof(OperatorCall).GetMethod(nameof(Two), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(target!, ps[0].ParameterType, ps[1].ParameterType).Invoke(null, new object[] { info })!;
    }

    static Action<object, object?> One<T, A>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, A>>();
        return (t, a) => d((T)t, (A)a!);
    }

    static Action<object, object?, object?> Two<T, A, B>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, A, B>>();
        return (t, a, b) => d((T)t, (A)a!, (B)b!);
    }

    public void Invoke(object target, object? a)
    {
        if (one is not null) { one(target, a); return; }
        arguments[0] = a;
        info.Invoke(target, arguments);
    }

    public void Invoke(object target, object? a, object? b)
    {
        if (two is not null) { two(target, a, b); return; }
        arguments[0] = a; arguments[1] = b;
        info.Invoke(target, arguments);
    }
}
