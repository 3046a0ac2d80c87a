using System.Reflection;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Scene;

/// The constant a persistent hook binding passes, if any.
public enum HookArgument { None, Bool, Int, Float, String, Object }

/// One persistent binding of a hook: an operation of a target (a component or a scene object) called with a
/// constant, with nothing, or (when it takes the hook's own argument types and no constant is given) with
/// the hook's arguments. Made from content or with Hook.Bind; copies of objects re-point it.
public sealed class HookBinding
{
    internal enum CallMode { Plain, Constant, Passing }

    internal HookBinding(EngineObject target, string operation, HookArgument kind, object? argument, MethodInfo method, CallMode mode)
    {
        Target = target; Operation = operation; ArgumentKind = kind; Argument = argument; Method = method; Mode = mode;
    }

    /// The component or scene object whose operation is called.
    public EngineObject Target { get; }
    /// The operation's name (a method, or a property that is set).
    public string Operation { get; }
    public HookArgument ArgumentKind { get; }
    /// The constant passed (bool, int, float, string or engine object), or null.
    public object? Argument { get; }
    /// Whether the hook's own arguments are passed on.
    public bool PassesArguments => Mode == CallMode.Passing;

    internal MethodInfo Method { get; }
    internal CallMode Mode { get; }
    internal Delegate? call;        // a direct delegate when one could be made
    object?[]? constantArgs;

    internal void Prepare(Type[] hookArgs)
    {
        switch (Mode)
        {
            case CallMode.Plain:
                call = Delegate.CreateDelegate(typeof(Action), Target, Method, false);
                break;
            case CallMode.Constant:
                constantArgs = new[] { Argument };
                if (Method.ReturnType == typeof(void))
                    call = (Delegate?)ConstantCloser(Method).Invoke(null, new[] { Method, Target, Argument });
                break;
            case CallMode.Passing:
                var type = hookArgs.Length switch
                {
                    1 => typeof(Action<>).MakeGenericType(hookArgs),
                    2 => typeof(Action<,>).MakeGenericType(hookArgs),
                    3 => typeof(Action<,,>).MakeGenericType(hookArgs),
                    _ => typeof(Action<,,,>).MakeGenericType(hookArgs),
                };
                call = Delegate.CreateDelegate(type, Target, Method, false);
                break;
        }
    }

    // Close made for the operation's parameter type, kept per operation: every copy of an object prepares
    // its bindings again.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<MethodInfo, MethodInfo> closers = new();

    static MethodInfo ConstantCloser(MethodInfo operation)
        => closers.GetOrAdd(operation, static m => typeof(HookBinding).GetMethod(nameof(Close), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.GetParameters()[0].ParameterType));

    static Action? Close<TArg>(MethodInfo m, object target, object? value)
    {
        var f = (Action<TArg>?)Delegate.CreateDelegate(typeof(Action<TArg>), target, m, false);
        if (f is null) return null;
        var v = (TArg)value!;
        return () => f(v);
    }

    /// Whether the target is still there to call.
    internal bool Live => Target;

    /// Calls the binding when it passes nothing or a constant.
    internal void CallFixed()
    {
        if (call is Action a) { a(); return; }
        Method.Invoke(Target, BindingFlags.DoNotWrapExceptions, null, Mode == CallMode.Constant ? constantArgs : null, null);
    }

    /// Calls a passing binding without a direct delegate.
    internal void CallWith(object?[] args) => Method.Invoke(Target, BindingFlags.DoNotWrapExceptions, null, args, null);

    internal HookBinding CopyFor(EngineObject target, object? argument, Type[] hookArgs)
    {
        var b = new HookBinding(target, Operation, ArgumentKind, argument, Method, Mode);
        b.Prepare(hookArgs);
        return b;
    }

    public override string ToString() => $"{(Target is Component c ? c.DisplayText : Target.Name)}.{Operation}";
}

/// A designer hook: persistent bindings wired in content, then listeners added at run time. Invoke calls the
/// bindings in order, then the listeners in order, each inside the engine's guard so one failure does not
/// stop the rest. Listeners added or removed during an Invoke take part from the next one.
public abstract class HookBase : ICloneableValue
{
    private protected HookBinding[] bindings = Array.Empty<HookBinding>();

    private protected HookBase() { }

    /// The types of the arguments the hook passes, in order.
    internal abstract Type[] ArgumentTypes { get; }

    /// The persistent bindings in order.
    public IReadOnlyList<HookBinding> Bindings => bindings;

    /// Binds the target's operation, called with the hook's own arguments when it takes them, else with none.
    public bool Bind(EngineObject target, string operation) => Bind(target, operation, HookArgument.None, null);
    /// Binds the target's operation, called with a constant.
    public bool Bind(EngineObject target, string operation, bool value) => Bind(target, operation, HookArgument.Bool, value);
    public bool Bind(EngineObject target, string operation, int value) => Bind(target, operation, HookArgument.Int, value);
    public bool Bind(EngineObject target, string operation, float value) => Bind(target, operation, HookArgument.Float, value);
    public bool Bind(EngineObject target, string operation, string? value) => Bind(target, operation, HookArgument.String, value);
    public bool Bind(EngineObject target, string operation, EngineObject? value) => Bind(target, operation, HookArgument.Object, value);

    bool Bind(EngineObject target, string operation, HookArgument kind, object? argument)
    {
        if (TryBind(target, operation, kind, argument, out var problem)) return true;
        Log.Error($"Can't bind hook: {problem}");
        return false;
    }

    /// Removes every persistent binding.
    public void ClearBindings() => bindings = Array.Empty<HookBinding>();

    internal bool TryBind(EngineObject? target, string operation, HookArgument kind, object? argument, out string? problem)
    {
        problem = null;
        if (!target) { problem = $"no target for operation {operation}"; return false; }
        var method = FindOperation(target!.GetType(), operation, kind, ref argument, ArgumentTypes, out var mode);
        if (method is null)
        {
            problem = $"{Describe(target)} has no operation {operation} {Expectation(kind, ArgumentTypes)}";
            return false;
        }
        var b = new HookBinding(target, operation, kind, argument, method, mode);
        b.Prepare(ArgumentTypes);
        bindings = bindings.Append(b).ToArray();
        return true;
    }

    static string Describe(EngineObject o) => o is Component c ? c.DisplayText : $"object {o.Name}";

    static string Expectation(HookArgument kind, Type[] args) => kind switch
    {
        HookArgument.None => args.Length == 0 ? "taking nothing" : $"taking nothing or ({string.Join(", ", args.Select(a => a.Name))})",
        HookArgument.Object => "taking an object",
        _ => $"taking a {kind.ToString().ToLowerInvariant()}",
    };

    static MethodInfo? FindOperation(Type type, string name, HookArgument kind, ref object? argument, Type[] hookArgs, out HookBinding.CallMode mode)
    {
        mode = HookBinding.CallMode.Plain;
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToList();
        var prop = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (prop?.SetMethod is { IsPublic: true } setter) candidates.Add(setter);
        if (kind == HookArgument.None)
        {
            if (hookArgs.Length > 0)
            {
                foreach (var m in candidates)
                {
                    var ps = m.GetParameters();
                    if (ps.Length == hookArgs.Length && ps.Select(p => p.ParameterType).Zip(hookArgs).All(x => x.First.IsAssignableFrom(x.Second)))
                    { mode = HookBinding.CallMode.Passing; return m; }
                }
            }
            return candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        }
        mode = HookBinding.CallMode.Constant;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var p = ps[0].ParameterType;
            switch (kind)
            {
                case HookArgument.Bool when p == typeof(bool):
                case HookArgument.Int when p == typeof(int):
                case HookArgument.Float when p == typeof(float):
                case HookArgument.String when p == typeof(string):
                    return m;
                case HookArgument.Object when !p.IsValueType:
                    if (ConvertObject(argument, p, out var converted)) { argument = converted; return m; }
                    break;
            }
        }
        return null;
    }

    /// An object constant as the parameter wants it: the object, its transform or one of its components.
    static bool ConvertObject(object? value, Type p, out object? converted)
    {
        converted = null;
        if (value is null || (value is EngineObject eo && !eo)) return typeof(EngineObject).IsAssignableFrom(p) || p.IsInterface || p == typeof(object);
        if (p.IsInstanceOfType(value)) { converted = value; return true; }
        var obj = value is Component c ? c.Object : value as SceneObject;
        if (obj is null) return false;
        if (p == typeof(SceneObject)) { converted = obj; return true; }
        if (typeof(Component).IsAssignableFrom(p) || p.IsInterface)
        {
            converted = obj.Get(p);
            return converted is not null;
        }
        return false;
    }

    private protected static void Report(Exception e, object? context)
    {
        var who = context switch
        {
            Component c => c.DisplayText,
            EngineObject o => o.Name,
            _ => "hook listener",
        };
        Log.Error($"{who}: {e}");
    }

    // Listeners sit in the first `count` slots of an array with room to spare, so that adding one seldom copies
    // them (three behaviours of a bird each add theirs when they first start). An Invoke walks the array and
    // count it began with: an add writes past that count, and a removal makes a new array, so neither disturbs
    // a walk under way.
    private protected static void Append<T>(ref T[] list, ref int count, T item)
    {
        if (count == list.Length)
        {
            var grown = new T[Math.Max(4, count * 2)];
            Array.Copy(list, grown, count);
            list = grown;
        }
        list[count++] = item;
    }

    private protected static void Remove<T>(ref T[] list, ref int count, T item) where T : Delegate
    {
        int i = Array.IndexOf(list, item, 0, count);
        if (i < 0) return;
        var kept = new T[list.Length];
        Array.Copy(list, kept, i);
        Array.Copy(list, i + 1, kept, i, count - i - 1);
        list = kept;
        count--;
    }

    object ICloneableValue.CloneValue(Func<object?, object?> copyValue)
    {
        var copy = (HookBase)Activator.CreateInstance(GetType(), true)!;
        var list = new List<HookBinding>(bindings.Length);
        foreach (var b in bindings)
        {
            if (copyValue(b.Target) is not EngineObject target) continue;
            var arg = b.ArgumentKind == HookArgument.Object ? copyValue(b.Argument) : b.Argument;
            list.Add(b.CopyFor(target, arg, ArgumentTypes));
        }
        copy.bindings = list.ToArray();
        return copy;
    }
}

/// A hook that passes nothing.
public class Hook : HookBase
{
    Action[] listeners = Array.Empty<Action>();
    int count;
    internal override Type[] ArgumentTypes => Type.EmptyTypes;

    public void AddListener(Action listener) => Append(ref listeners, ref count, listener);
    public void RemoveListener(Action listener) => Remove(ref listeners, ref count, listener);
    public void RemoveAllListeners() { listeners = Array.Empty<Action>(); count = 0; }
    public int ListenerCount => count;

    public void Invoke()
    {
        foreach (var b in bindings)
        {
            if (!b.Live) continue;
            try { b.CallFixed(); } catch (Exception e) { Report(e, b.Target); }
        }
        var called = listeners;
        for (int i = 0, n = count; i < n; i++)
        {
            var l = called[i];
            try { l(); } catch (Exception e) { Report(e, l.Target); }
        }
    }
}

/// A hook that passes one argument.
public class Hook<T> : HookBase
{
    static readonly Type[] types = { typeof(T) };
    Action<T>[] listeners = Array.Empty<Action<T>>();
    int count;
    internal override Type[] ArgumentTypes => types;

    public void AddListener(Action<T> listener) => Append(ref listeners, ref count, listener);
    public void RemoveListener(Action<T> listener) => Remove(ref listeners, ref count, listener);
    public void RemoveAllListeners() { listeners = Array.Empty<Action<T>>(); count = 0; }
    public int ListenerCount => count;

    public void Invoke(T a)
    {
        foreach (var b in bindings)
        {
            if (!b.Live) continue;
            try
            {
                if (b.Mode != HookBinding.CallMode.Passing) b.CallFixed();
                else if (b.call is Action<T> f) f(a);
                else b.CallWith(new object?[] { a });
            }
            catch (Exception e) { Report(e, b.Target); }
        }
        var called = listeners;
        for (int i = 0, n = count; i < n; i++)
        {
            var l = called[i];
            try { l(a); } catch (Exception e) { Report(e, l.Target); }
        }
    }
}

/// A hook that passes two arguments.
public class Hook<T1, T2> : HookBase
{
    static readonly Type[] types = { typeof(T1), typeof(T2) };
    Action<T1, T2>[] listeners = Array.Empty<Action<T1, T2>>();
    int count;
    internal override Type[] ArgumentTypes => types;

    public void AddListener(Action<T1, T2> listener) => Append(ref listeners, ref count, listener);
    public void RemoveListener(Action<T1, T2> listener) => Remove(ref listeners, ref count, listener);
    public void RemoveAllListeners() { listeners = Array.Empty<Action<T1, T2>>(); count = 0; }
    public int ListenerCount => count;

    public void Invoke(T1 a, T2 b2)
    {
        foreach (var b in bindings)
        {
            if (!b.Live) continue;
            try
            {
                if (b.Mode != HookBinding.CallMode.Passing) b.CallFixed();
                else if (b.call is Action<T1, T2> f) f(a, b2);
                else b.CallWith(new object?[] { a, b2 });
            }
            catch (Exception e) { Report(e, b.Target); }
        }
        var called = listeners;
        for (int i = 0, n = count; i < n; i++)
        {
            var l = called[i];
            try { l(a, b2); } catch (Exception e) { Report(e, l.Target); }
        }
    }
}

/// A hook that passes three arguments.
public class Hook<T1, T2, T3> : HookBase
{
    static readonly Type[] types = { typeof(T1), typeof(T2), typeof(T3) };
    Action<T1, T2, T3>[] listeners = Array.Empty<Action<T1, T2, T3>>();
    int count;
    internal override Type[] ArgumentTypes => types;

    public void AddListener(Action<T1, T2, T3> listener) => Append(ref listeners, ref count, listener);
    public void RemoveListener(Action<T1, T2, T3> listener) => Remove(ref listeners, ref count, listener);
    public void RemoveAllListeners() { listeners = Array.Empty<Action<T1, T2, T3>>(); count = 0; }
    public int ListenerCount => count;

    public void Invoke(T1 a, T2 b2, T3 c)
    {
        foreach (var b in bindings)
        {
            if (!b.Live) continue;
            try
            {
                if (b.Mode != HookBinding.CallMode.Passing) b.CallFixed();
                else if (b.call is Action<T1, T2, T3> f) f(a, b2, c);
                else b.CallWith(new object?[] { a, b2, c });
            }
            catch (Exception e) { Report(e, b.Target); }
        }
        var called = listeners;
        for (int i = 0, n = count; i < n; i++)
        {
            var l = called[i];
            try { l(a, b2, c); } catch (Exception e) { Report(e, l.Target); }
        }
    }
}

/// A hook that passes four arguments.
public class Hook<T1, T2, T3, T4> : HookBase
{
    static readonly Type[] types = { typeof(T1), typeof(T2), typeof(T3), typeof(T4) };
    Action<T1, T2, T3, T4>[] listeners = Array.Empty<Action<T1, T2, T3, T4>>();
    int count;
    internal override Type[] ArgumentTypes => types;

    public void AddListener(Action<T1, T2, T3, T4> listener) => Append(ref listeners, ref count, listener);
    public void RemoveListener(Action<T1, T2, T3, T4> listener) => Remove(ref listeners, ref count, listener);
    public void RemoveAllListeners() { listeners = Array.Empty<Action<T1, T2, T3, T4>>(); count = 0; }
    public int ListenerCount => count;

    public void Invoke(T1 a, T2 b2, T3 c, T4 d)
    {
        foreach (var b in bindings)
        {
            if (!b.Live) continue;
            try
            {
                if (b.Mode != HookBinding.CallMode.Passing) b.CallFixed();
                else if (b.call is Action<T1, T2, T3, T4> f) f(a, b2, c, d);
                else b.CallWith(new object?[] { a, b2, c, d });
            }
            catch (Exception e) { Report(e, b.Target); }
        }
        var called = listeners;
        for (int i = 0, n = count; i < n; i++)
        {
            var l = called[i];
            try { l(a, b2, c, d); } catch (Exception e) { Report(e, l.Target); }
        }
    }
}
