using System.Runtime.CompilerServices;
using System.Text;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

[Flags]
public enum TargetEventOptions
{
    DontRequireReceiver = 1,
    /// A send that finds no receiver writes an error line.
    RequireReceiver = 2,
    /// Targets are not tested for being active and enabled.
    IncludeInactive = 4,
}

/// The tables behind the target events: for each of the eight kinds, target object → event name → callbacks.
/// Callbacks of another shape under a taken name go under the name with "_" appended.
public static class zu_TargetEventHandler
{
    static List<Dictionary<object, Dictionary<string, Delegate>>>? m_TargetDict;

    public static List<Dictionary<object, Dictionary<string, Delegate>>> TargetDict
    {
        get
        {
            if (m_TargetDict is null)
            {
                m_TargetDict = new List<Dictionary<object, Dictionary<string, Delegate>>>(100);
                for (int i = 0; i < 8; i++) m_TargetDict.Add(new Dictionary<object, Dictionary<string, Delegate>>(100, ReferenceEqualityComparer.Instance));
            }
            return m_TargetDict;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Register(object? target, string? eventName, Delegate? callback, int dictionary)
    {
        string? refusal = target is null ? "Target object is null."
            : string.IsNullOrEmpty(eventName) ? "Event name is null or empty."
            : callback is null ? "Callback is null."
            : callback.Method.Name.StartsWith('<') ? "Target events can only be registered to declared methods."
            : null;
        if (refusal is not null)
        {
            Log.Warning("Warning: (" + zu_Utility.GetErrorLocation(2) + " -> mox_TargetEvent.Register) " + refusal);
            return;
        }
        var table = TargetDict[dictionary];
        if (!table.TryGetValue(target!, out var names)) table[target!] = names = new Dictionary<string, Delegate>(100, StringComparer.Ordinal);
        string name = eventName!;
        while (true)
        {
            if (!names.TryGetValue(name, out var list))
            {
                names[name] = callback!;
                return;
            }
            if (list.GetType() == callback!.GetType())
            {
                names[name] = Delegate.Combine(list, callback)!;
                return;
            }
            name += "_";
        }
    }

    /// With a name and a callback: removes that callback under exactly that name from every table. With
    /// neither: removes the whole target from every table. With only one of them: nothing.
    public static void Unregister(object? target, string? eventName = null, Delegate? callback = null)
    {
        if ((eventName is null) != (callback is null)) return;
        for (int i = 0; i < 8; i++) Unregister(target, i, eventName, callback);
    }

    public static void Unregister(object? target, int dictionary, string? eventName, Delegate? callback)
    {
        if (target is null) return;
        var table = TargetDict[dictionary];
        if (!table.TryGetValue(target, out var names) || names.Count == 0) return;
        if (eventName is null && callback is null)
        {
            table.Remove(target);
            return;
        }
        if (eventName is null || callback is null || !names.TryGetValue(eventName, out var list)) return;
        names.Remove(eventName);
        var left = list.GetType() == callback.GetType() ? Delegate.Remove(list, callback) : list;
        if (left is not null) names[eventName] = left;
        if (names.Count == 0) table.Remove(target);
    }

    /// Removes what the component registered: its own entries, and its callbacks on its transform.
    public static void Unregister(Component? component)
    {
        for (int i = 0; i < 8; i++) Unregister(i, component);
    }

    public static void Unregister(int dictionary, Component? component)
    {
        if (component == null) return;
        var table = TargetDict[dictionary];
        table.Remove(component!);
        if (!table.TryGetValue(component!.Transform, out var names)) return;
        foreach (var name in names.Keys.ToArray())
        {
            Delegate? kept = null;
            foreach (var entry in names[name].GetInvocationList())
                if (!ReferenceEquals(entry.Target, component)) kept = Delegate.Combine(kept, entry);
            if (kept is null) names.Remove(name);
            else names[name] = kept;
        }
    }

    public static void UnregisterAll() => m_TargetDict = null;

    /// The callbacks under (target, name) in table `d`; with `upwards`, the first of the target, its own
    /// transform and each ancestor's transform that holds the name.
    public static Delegate? GetCallback(object? target, string? eventName, bool upwards, int d, TargetEventOptions options)
    {
        if (target is null || string.IsNullOrEmpty(eventName)) return null;
        var table = TargetDict[d];
        var current = target;
        while (true)
        {
            bool passes = (options & TargetEventOptions.IncludeInactive) != 0 || Passes(current);
            if (passes && table.TryGetValue(current, out var names) && names.TryGetValue(eventName, out var list)) return list;
            if (!upwards || current is not Component c) return null;
            var parent = zu_Utility.GetParent(c);
            if (parent == null) return null;
            current = parent!;
        }
    }

    // A scene object by its own active flag, a behaviour by its enabled flag and its object's own flag;
    // everything else, and destroyed objects, pass untested.
    static bool Passes(object o) => o switch
    {
        SceneObject so when !so.IsDestroyed => so.ActiveSelf,
        Behaviour b when !b.IsDestroyed => b.Enabled && b.Object.ActiveSelf,
        _ => true,
    };

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void OnNoReceiver(string eventName, TargetEventOptions options)
    {
        if ((options & TargetEventOptions.RequireReceiver) == 0) return;
        Log.Error("Error: (" + zu_Utility.GetErrorLocation(2) + ") mox_TargetEvent '" + eventName + "' has no receiver!");
    }

    /// A text listing of every registration, for debugging.
    public static string Dump()
    {
        var texts = new Dictionary<object, StringBuilder>(ReferenceEqualityComparer.Instance);
        var order = new List<object>();
        foreach (var table in TargetDict)
            foreach (var (target, names) in table)
            {
                if (!texts.TryGetValue(target, out var text)) { texts[target] = text = new StringBuilder(); order.Add(target); }
                foreach (var (name, list) in names)
                {
                    text.Append("        \"").Append(name).Append("\" -> ");
                    if (name.Length == 0 || list is null) continue;
                    var members = list.GetInvocationList();
                    if (members.Length >= 2) text.Append('\n');
                    foreach (var m in members)
                    {
                        if (members.Length >= 2) text.Append(' ', 24);
                        var method = m.Method;
                        string methodText = method.Name;
                        if (methodText.Contains("m_"))
                        {
                            methodText = methodText.TrimStart('<');
                            int cut = methodText.IndexOf('>');
                            if (cut >= 0) methodText = methodText[..cut];
                            methodText += " -> delegate";
                        }
                        text.Append(method.DeclaringType?.Name).Append(".cs -> ").Append(zu_Utility.GetTypeAlias(method.ReturnType)).Append(' ')
                            .Append(methodText).Append('(')
                            .Append(string.Join(", ", method.GetParameters().Select(p => zu_Utility.GetTypeAlias(p.ParameterType) + " " + p.Name)))
                            .Append(")\n");
                    }
                }
            }
        var result = new StringBuilder("--- TARGET EVENT DUMP ---\n\n");
        foreach (var target in order) result.Append(zu_Event.Display(target)).Append(":\n").Append(texts[target]);
        return result.ToString();
    }
}

/// Target events whose callbacks take nothing.
public static class zu_TargetEvent
{
    const int Table = 0;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Register(object? target, string? eventName, Action? callback) => zu_TargetEventHandler.Register(target, eventName, callback, Table);

    /// Removes the callback under exactly that name from every table.
    public static void Unregister(object? target, string? eventName, Action? callback) => zu_TargetEventHandler.Unregister(target, eventName, callback);

    /// Removes every registration of the target from every table.
    public static void Unregister(object? target) => zu_TargetEventHandler.Unregister(target);

    /// Removes what the component registered, on itself and on its transform, from every table.
    public static void Unregister(Component? component) => zu_TargetEventHandler.Unregister(component);

    /// Calls the callbacks under (target, name); a list of another shape, or one that fails, passes the
    /// send on to the name with "_" appended.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Send(object? target, string eventName, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, false, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return;
            }
            try
            {
                if (list.GetType() == typeof(Action) && list is Action c) { c(); return; }
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }

    /// Like Send, searching the component, its transform and its ancestors' transforms in turn.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void SendUpwards(Component? target, string eventName, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, true, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return;
            }
            try
            {
                if (list.GetType() == typeof(Action) && list is Action c) { c(); return; }
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }
}

/// Target events whose callbacks take T.
public static class zu_TargetEvent<T>
{
    const int Table = 1;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Register(object? target, string? eventName, Action<T>? callback) => zu_TargetEventHandler.Register(target, eventName, callback, Table);

    /// Removes the callback under exactly that name from every table.
    public static void Unregister(object? target, string? eventName, Action<T>? callback) => zu_TargetEventHandler.Unregister(target, eventName, callback);

    /// Removes every registration of the target from every table.
    public static void Unregister(object? target) => zu_TargetEventHandler.Unregister(target);

    /// Calls the callbacks under (target, name); a list of another shape, or one that fails, passes the
    /// send on to the name with "_" appended.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Send(object? target, string eventName, T arg1, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, false, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return;
            }
            try
            {
                if (list.GetType() == typeof(Action<T>) && list is Action<T> c) { c(arg1); return; }
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }

    /// Like Send, searching the component, its transform and its ancestors' transforms in turn.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void SendUpwards(Component? target, string eventName, T arg1, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, true, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return;
            }
            try
            {
                if (list.GetType() == typeof(Action<T>) && list is Action<T> c) { c(arg1); return; }
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }
}

/// Target events whose callbacks take T, U.
public static class zu_TargetEvent<T, U>
{
    const int Table = 2;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Register(object? target, string? eventName, Action<T, U>? callback) => zu_TargetEventHandler.Register(target, eventName, callback, Table);

    /// Removes the callback under exactly that name from every table.
    public static void Unregister(object? target, string? eventName, Action<T, U>? callback) => zu_TargetEventHandler.Unregister(target, eventName, callback);

    /// Removes every registration of the target from every table.
    public static void Unregister(object? target) => zu_TargetEventHandler.Unregister(target);

    /// Calls the callbacks under (target, name); a list of another shape, or one that fails, passes the
    /// send on to the name with "_" appended.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Send(object? target, string eventName, T arg1, U arg2, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, false, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return;
            }
            try
            {
                if (list.GetType() == typeof(Action<T, U>) && list is Action<T, U> c) { c(arg1, arg2); return; }
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }

    /// Like Send, searching the component, its transform and its ancestors' transforms in turn.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void SendUpwards(Component? target, string eventName, T arg1, U arg2, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, true, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return;
            }
            try
            {
                if (list.GetType() == typeof(Action<T, U>) && list is Action<T, U> c) { c(arg1, arg2); return; }
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }
}

/// Target events whose callbacks take T, U, V.
public static class zu_TargetEvent<T, U, V>
{
    const int Table = 3;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Register(object? target, string? eventName, Action<T, U, V>? callback) => zu_TargetEventHandler.Register(target, eventName, callback, Table);

    /// Removes the callback under exactly that name from every table.
    public static void Unregister(object? target, string? eventName, Action<T, U, V>? callback) => zu_TargetEventHandler.Unregister(target, eventName, callback);

    /// Removes every registration of the target from every table.
    public static void Unregister(object? target) => zu_TargetEventHandler.Unregister(target);

    /// Calls the callbacks under (target, name); a list of another shape, or one that fails, passes the
    /// send on to the name with "_" appended.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Send(object? target, string eventName, T arg1, U arg2, V arg3, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, false, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return;
            }
            try
            {
                if (list.GetType() == typeof(Action<T, U, V>) && list is Action<T, U, V> c) { c(arg1, arg2, arg3); return; }
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }

    /// Like Send, searching the component, its transform and its ancestors' transforms in turn.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void SendUpwards(Component? target, string eventName, T arg1, U arg2, V arg3, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, true, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return;
            }
            try
            {
                if (list.GetType() == typeof(Action<T, U, V>) && list is Action<T, U, V> c) { c(arg1, arg2, arg3); return; }
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }
}

/// Target events whose callbacks take nothing and return R.
public static class zu_TargetEventReturn<R>
{
    const int Table = 4;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Register(object? target, string? eventName, Func<R>? callback) => zu_TargetEventHandler.Register(target, eventName, callback, Table);

    /// Removes the callback under exactly that name from every table.
    public static void Unregister(object? target, string? eventName, Func<R>? callback) => zu_TargetEventHandler.Unregister(target, eventName, callback);

    /// Removes every registration of the target from every table.
    public static void Unregister(object? target) => zu_TargetEventHandler.Unregister(target);

    /// Removes what the component registered, on itself and on its transform, from every table.
    public static void Unregister(Component? component) => zu_TargetEventHandler.Unregister(component);

    /// Calls the callbacks under (target, name); a list of another shape, or one that fails, passes the
    /// send on to the name with "_" appended.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static R Send(object? target, string eventName, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, false, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return default!;
            }
            try
            {
                if (list.GetType() == typeof(Func<R>) && list is Func<R> c) return c();
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }

    /// Like Send, searching the component, its transform and its ancestors' transforms in turn.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static R SendUpwards(Component? target, string eventName, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, true, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return default!;
            }
            try
            {
                if (list.GetType() == typeof(Func<R>) && list is Func<R> c) return c();
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }
}

/// Target events whose callbacks take T and return R.
public static class zu_TargetEventReturn<T, R>
{
    const int Table = 5;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Register(object? target, string? eventName, Func<T, R>? callback) => zu_TargetEventHandler.Register(target, eventName, callback, Table);

    /// Removes the callback under exactly that name from every table.
    public static void Unregister(object? target, string? eventName, Func<T, R>? callback) => zu_TargetEventHandler.Unregister(target, eventName, callback);

    /// Removes every registration of the target from every table.
    public static void Unregister(object? target) => zu_TargetEventHandler.Unregister(target);

    /// Calls the callbacks under (target, name); a list of another shape, or one that fails, passes the
    /// send on to the name with "_" appended.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static R Send(object? target, string eventName, T arg1, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, false, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return default!;
            }
            try
            {
                if (list.GetType() == typeof(Func<T, R>) && list is Func<T, R> c) return c(arg1);
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }

    /// Like Send, searching the component, its transform and its ancestors' transforms in turn.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static R SendUpwards(Component? target, string eventName, T arg1, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, true, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return default!;
            }
            try
            {
                if (list.GetType() == typeof(Func<T, R>) && list is Func<T, R> c) return c(arg1);
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }
}

/// Target events whose callbacks take T, U and return R.
public static class zu_TargetEventReturn<T, U, R>
{
    const int Table = 6;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Register(object? target, string? eventName, Func<T, U, R>? callback) => zu_TargetEventHandler.Register(target, eventName, callback, Table);

    /// Removes the callback under exactly that name from every table.
    public static void Unregister(object? target, string? eventName, Func<T, U, R>? callback) => zu_TargetEventHandler.Unregister(target, eventName, callback);

    /// Removes every registration of the target from every table.
    public static void Unregister(object? target) => zu_TargetEventHandler.Unregister(target);

    /// Calls the callbacks under (target, name); a list of another shape, or one that fails, passes the
    /// send on to the name with "_" appended.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static R Send(object? target, string eventName, T arg1, U arg2, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, false, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return default!;
            }
            try
            {
                if (list.GetType() == typeof(Func<T, U, R>) && list is Func<T, U, R> c) return c(arg1, arg2);
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }

    /// Like Send, searching the component, its transform and its ancestors' transforms in turn.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static R SendUpwards(Component? target, string eventName, T arg1, U arg2, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, true, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return default!;
            }
            try
            {
                if (list.GetType() == typeof(Func<T, U, R>) && list is Func<T, U, R> c) return c(arg1, arg2);
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }
}

/// Target events whose callbacks take T, U, V and return R.
public static class zu_TargetEventReturn<T, U, V, R>
{
    const int Table = 7;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Register(object? target, string? eventName, Func<T, U, V, R>? callback) => zu_TargetEventHandler.Register(target, eventName, callback, Table);

    /// Removes the callback under exactly that name from every table.
    public static void Unregister(object? target, string? eventName, Func<T, U, V, R>? callback) => zu_TargetEventHandler.Unregister(target, eventName, callback);

    /// Removes every registration of the target from every table.
    public static void Unregister(object? target) => zu_TargetEventHandler.Unregister(target);

    /// Calls the callbacks under (target, name); a list of another shape, or one that fails, passes the
    /// send on to the name with "_" appended.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static R Send(object? target, string eventName, T arg1, U arg2, V arg3, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, false, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return default!;
            }
            try
            {
                if (list.GetType() == typeof(Func<T, U, V, R>) && list is Func<T, U, V, R> c) return c(arg1, arg2, arg3);
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }

    /// Like Send, searching the component, its transform and its ancestors' transforms in turn.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static R SendUpwards(Component? target, string eventName, T arg1, U arg2, V arg3, TargetEventOptions options = TargetEventOptions.DontRequireReceiver)
    {
        string name = eventName;
        while (true)
        {
            var list = zu_TargetEventHandler.GetCallback(target, name, true, Table, options);
            if (list is null)
            {
                zu_TargetEventHandler.OnNoReceiver(name, options);
                return default!;
            }
            try
            {
                if (list.GetType() == typeof(Func<T, U, V, R>) && list is Func<T, U, V, R> c) return c(arg1, arg2, arg3);
            }
            catch (Exception) { }   // a failing receiver passes the send on, unreported
            name += "_";
        }
    }
}
