using System.Runtime.CompilerServices;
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
/// any other shape goes through invoke. Callers pass operands of kinds the method was found for (each
/// operator step looks its method up again whenever an operand's kind may have changed), so the typed call
/// takes them as they are, without casts.
internal sealed class OperatorCall
{
    readonly MethodInfo info;
    readonly Typed? typed;
    readonly object?[] arguments;

    public OperatorCall(MethodInfo info)
    {
        this.info = info;
        var ps = info.GetParameters();
        arguments = new object?[ps.Length];
        var target = info.DeclaringType;
        bool plain = !info.IsStatic && info.ReturnType == typeof(void) && target is { IsValueType: false, ContainsGenericParameters: false }
            && ps.All(p => !p.ParameterType.IsValueType && !p.ParameterType.IsByRef && !p.ParameterType.ContainsGenericParameters);
        if (!plain) return;
        if (ps.Length == 1)
            typed = (Typed)Activator.CreateInstance(typeof(One<,>).MakeGenericType(target!, ps[0].ParameterType), info)!;
        else if (ps.Length == 2)
            typed = (Typed)Activator.CreateInstance(typeof(Two<,,>).MakeGenericType(target!, ps[0].ParameterType, ps[1].ParameterType), info)!;
    }

    public void Invoke(object target, object? a)
    {
        if (typed is not null) { typed.Call(target, a); return; }
        arguments[0] = a;
        info.Invoke(target, arguments);
    }

    public void Invoke(object target, object? a, object? b)
    {
        if (typed is not null) { typed.Call(target, a, b); return; }
        arguments[0] = a; arguments[1] = b;
        info.Invoke(target, arguments);
    }

    abstract class Typed
    {
        public virtual void Call(object target, object? a) { }
        public virtual void Call(object target, object? a, object? b) { }
    }

    sealed class One<T, A> : Typed where T : class where A : class
    {
        readonly Action<T, A> call;
        public One(MethodInfo m) => call = m.CreateDelegate<Action<T, A>>();
        public override void Call(object target, object? a) => call(Unsafe.As<T>(target), Unsafe.As<A>(a)!);
    }

    sealed class Two<T, A, B> : Typed where T : class where A : class where B : class
    {
        readonly Action<T, A, B> call;
        public Two(MethodInfo m) => call = m.CreateDelegate<Action<T, A, B>>();
        public override void Call(object target, object? a, object? b) => call(Unsafe.As<T>(target), Unsafe.As<A>(a)!, Unsafe.As<B>(b)!);
    }
}
