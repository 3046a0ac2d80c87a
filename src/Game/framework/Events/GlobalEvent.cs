/*
 * Lets callers register callbacks under a text name and call them by that name, without sender and
 * listener knowing each other. The generic classes differ only in argument count and in whether
 * the callbacks return an answer; each is a thin typed front over GlobalEventInternal, which
 * checks input, finds the list and throws the errors. A send checks the name, then the arguments,
 * then fetches the callback list and runs it on the caller's stack in the order of registration.
 * Callbacks must be registered and unregistered through the class with the same type arguments,
 * because the list is stored under its exact delegate type.
 */
namespace Fallow.Game;

public delegate void zu_GlobalCallback();
public delegate void zu_GlobalCallback<T>(T arg1);
public delegate void zu_GlobalCallback<T, U>(T arg1, U arg2);
public delegate void zu_GlobalCallback<T, U, V>(T arg1, U arg2, V arg3);
/// <summary>
/// R stands last in the type list of each returning callback, after the argument types, and
/// GlobalEventReturn keeps the same order.
/// </summary>
public delegate R zu_GlobalCallbackReturn<R>();
public delegate R zu_GlobalCallbackReturn<T, R>(T arg1);
public delegate R zu_GlobalCallbackReturn<T, U, R>(T arg1, U arg2);
public delegate R zu_GlobalCallbackReturn<T, U, V, R>(T arg1, U arg2, V arg3);

/// Whether a send to a name nobody registered is an error.
public enum GlobalEventMode { DONT_REQUIRE_LISTENER = 0, REQUIRE_LISTENER = 1 }

/// The one table of names that every kind of global event shares: a name belongs to the callback type that
/// registered it first. Entries are never removed, also after their last callback has gone.
public static class GlobalEventInternal
{
    /// <summary>
    /// Values are typed object because each is a List of a different delegate type; ListOf casts it
    /// back. Names compare ordinally, so "Hit" and "hit" are two events. The table is static and
    /// its delegates hold their targets, so a listener stays reachable until it is unregistered.
    /// </summary>
    public static readonly Dictionary<string, object> Callbacks = new(StringComparer.Ordinal);

    public sealed class UnregisterException : Exception
    {
        public UnregisterException(string message) : base(message) { }
    }

    public sealed class SendException : Exception
    {
        public SendException(string message) : base(message) { }
    }

    /// <summary>
    /// Only builds the exception; the caller must throw it. ShowSendException works the same way.
    /// </summary>
    public static UnregisterException ShowUnregisterException(string name)
        => new(string.Format("Attempting to Unregister the event {0} but mox_GlobalEvent has not registered this event.", name));

    public static SendException ShowSendException(string name)
        => new(string.Format("Attempting to Send the event {0} but mox_GlobalEvent has not registered this event.", name));

    /// Whether the name has at least one callback now (of any kind).
    internal static bool HasListeners(string name) => Callbacks.TryGetValue(name, out var list) && ((System.Collections.ICollection)list).Count > 0;

    /// <summary>
    /// Null and empty names both end in ArgumentNullException. The dictionary itself would reject
    /// null but accept an empty string as a key.
    /// </summary>
    internal static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentNullException(nameof(name));
    }

    /// <summary>
    /// The parameter text is the sender's own argument name, so the exception points at arg1, arg2
    /// or arg3. A plain value type such as int can't be null and passes, also when it is 0.
    /// </summary>
    internal static void CheckArgument<A>(A argument, string parameter)
    {
        // Only object references are tested, and on the reference itself: a destroyed engine object passes.
        if (argument is null) throw new ArgumentNullException(parameter);
    }

    /// <summary>
    /// The first registration of a name creates its list and thereby fixes the callback type; a
    /// later one with another type throws in ListOf and leaves the list as it was. Duplicates are
    /// kept: a callback registered twice runs twice per send.
    /// </summary>
    internal static void Register<C>(string name, C callback) where C : Delegate
    {
        CheckName(name);
        if (callback is null) throw new ArgumentNullException(nameof(callback));
        if (!Callbacks.TryGetValue(name, out var entry)) Callbacks[name] = entry = new List<C>();
        ListOf<C>(entry, name).Add(callback);
    }

    /// <summary>
    /// A name that was never registered throws, while a callback that is not in a known name's list
    /// is ignored.
    /// </summary>
    internal static void Unregister<C>(string name, C callback) where C : Delegate
    {
        CheckName(name);
        if (callback is null) throw new ArgumentNullException(nameof(callback));
        if (!Callbacks.TryGetValue(name, out var entry)) throw ShowUnregisterException(name);
        // Remove takes out the first equal entry, so a callback registered twice needs two calls.
        // Delegates are equal when method and target match; a lambda written anew at the call is
        // generally not equal to the registered one, so keep the delegate to unregister it.
        ListOf<C>(entry, name).Remove(callback);
    }

    /// The callbacks of a name for a send; null when the name is unknown (an error when a listener is required).
    internal static List<C>? ForSend<C>(string name, GlobalEventMode mode) where C : Delegate
    {
        if (!Callbacks.TryGetValue(name, out var entry))
        {
            // The test is whether the name is in the table, not whether callbacks are left: a name
            // whose last callback was unregistered gives an empty list here and no exception, even
            // with REQUIRE_LISTENER.
            if (mode == GlobalEventMode.REQUIRE_LISTENER) throw ShowSendException(name);
            return null;
        }
        // Hands out the stored list itself, not a copy, so changes made by callbacks during a send
        // show in the running loop.
        return ListOf<C>(entry, name);
    }

    /// <summary>
    /// The cast succeeds only for the exact delegate type, since List is invariant. A mismatch
    /// throws for registering, unregistering and sending alike, in either mode.
    /// </summary>
    static List<C> ListOf<C>(object entry, string name) where C : Delegate
        => entry as List<C> ?? throw new InvalidCastException($"The global event {name} was registered with another callback type than {typeof(C).Name}.");
}

/// A global event without arguments.
public static class zu_GlobalEvent
{
    static readonly Dictionary<string, object> m_Callbacks = GlobalEventInternal.Callbacks;

    public static void Register(string name, zu_GlobalCallback callback) => GlobalEventInternal.Register(name, callback);
    public static void Unregister(string name, zu_GlobalCallback callback) => GlobalEventInternal.Unregister(name, callback);
    public static void Send(string name) => Send(name, GlobalEventMode.DONT_REQUIRE_LISTENER);

    public static void Send(string name, GlobalEventMode mode)
    {
        GlobalEventInternal.CheckName(name);
        var list = GlobalEventInternal.ForSend<zu_GlobalCallback>(name, mode);
        if (list is null) return;
        // Count is read again on each pass, so a callback registered by a running one is still
        // called in this send; a foreach would throw when the list changes. An exception from a
        // callback goes to the sender and the later callbacks don't run.
        for (int i = 0; i < list.Count; i++) list[i]();
    }
}

/// <summary>
/// The argument type is part of the match: after GlobalEvent&lt;int&gt; registers "Hit",
/// GlobalEvent&lt;float&gt; sending "Hit" throws InvalidCastException.
/// </summary>
public static class GlobalEvent<T>
{
    static readonly Dictionary<string, object> m_Callbacks = GlobalEventInternal.Callbacks;

    public static void Register(string name, zu_GlobalCallback<T> callback) => GlobalEventInternal.Register(name, callback);
    public static void Unregister(string name, zu_GlobalCallback<T> callback) => GlobalEventInternal.Unregister(name, callback);
    public static void Send(string name, T arg1) => Send(name, arg1, GlobalEventMode.DONT_REQUIRE_LISTENER);

    public static void Send(string name, T arg1, GlobalEventMode mode)
    {
        GlobalEventInternal.CheckName(name);
        // Checked before the lookup, so a null argument throws even when nobody has registered the
        // name.
        GlobalEventInternal.CheckArgument(arg1, nameof(arg1));
        var list = GlobalEventInternal.ForSend<zu_GlobalCallback<T>>(name, mode);
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i](arg1);
    }
}

/// <summary>
/// The order of the types counts too: a name registered through GlobalEvent&lt;int, string&gt;
/// can't be sent through GlobalEvent&lt;string, int&gt;.
/// </summary>
public static class GlobalEvent<T, U>
{
    static readonly Dictionary<string, object> m_Callbacks = GlobalEventInternal.Callbacks;

    public static void Register(string name, zu_GlobalCallback<T, U> callback) => GlobalEventInternal.Register(name, callback);
    public static void Unregister(string name, zu_GlobalCallback<T, U> callback) => GlobalEventInternal.Unregister(name, callback);
    public static void Send(string name, T arg1, U arg2) => Send(name, arg1, arg2, GlobalEventMode.DONT_REQUIRE_LISTENER);

    public static void Send(string name, T arg1, U arg2, GlobalEventMode mode)
    {
        GlobalEventInternal.CheckName(name);
        GlobalEventInternal.CheckArgument(arg1, nameof(arg1));
        GlobalEventInternal.CheckArgument(arg2, nameof(arg2));
        var list = GlobalEventInternal.ForSend<zu_GlobalCallback<T, U>>(name, mode);
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i](arg1, arg2);
    }
}

public static class GlobalEvent<T, U, V>
{
    static readonly Dictionary<string, object> m_Callbacks = GlobalEventInternal.Callbacks;

    public static void Register(string name, zu_GlobalCallback<T, U, V> callback) => GlobalEventInternal.Register(name, callback);
    public static void Unregister(string name, zu_GlobalCallback<T, U, V> callback) => GlobalEventInternal.Unregister(name, callback);
    public static void Send(string name, T arg1, U arg2, V arg3) => Send(name, arg1, arg2, arg3, GlobalEventMode.DONT_REQUIRE_LISTENER);

    public static void Send(string name, T arg1, U arg2, V arg3, GlobalEventMode mode)
    {
        GlobalEventInternal.CheckName(name);
        // Arguments are checked from left to right, so with several nulls the exception names the
        // first.
        GlobalEventInternal.CheckArgument(arg1, nameof(arg1));
        GlobalEventInternal.CheckArgument(arg2, nameof(arg2));
        GlobalEventInternal.CheckArgument(arg3, nameof(arg3));
        var list = GlobalEventInternal.ForSend<zu_GlobalCallback<T, U, V>>(name, mode);
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i](arg1, arg2, arg3);
    }
}

/// A global question without arguments: the answer is the last listener's.
public static class GlobalEventReturn<R>
{
    static readonly Dictionary<string, object> m_Callbacks = GlobalEventInternal.Callbacks;

    public static void Register(string name, zu_GlobalCallbackReturn<R> callback) => GlobalEventInternal.Register(name, callback);
    public static void Unregister(string name, zu_GlobalCallbackReturn<R> callback) => GlobalEventInternal.Unregister(name, callback);
    public static R Send(string name) => Send(name, GlobalEventMode.DONT_REQUIRE_LISTENER);

    /// <summary>
    /// The default answer, such as 0 for int or null for a class, comes back both for an unknown
    /// name and for a known one with no callbacks left. The caller can't tell it from a listener
    /// that really answered so.
    /// </summary>
    public static R Send(string name, GlobalEventMode mode)
    {
        GlobalEventInternal.CheckName(name);
        var list = GlobalEventInternal.ForSend<zu_GlobalCallbackReturn<R>>(name, mode);
        R result = default!;
        if (list is null) return result;
        // Each listener is called, but its answer is overwritten by the next: answers 1, 2 and 3
        // give 3. Registration order therefore decides the result.
        for (int i = 0; i < list.Count; i++) result = list[i]();
        return result;
    }
}

/// <summary>
/// Takes one argument and answers with R. GlobalEventReturn&lt;int, bool&gt; and
/// GlobalEvent&lt;int, bool&gt; use different delegate types, so they can't share a name.
/// </summary>
public static class GlobalEventReturn<T, R>
{
    static readonly Dictionary<string, object> m_Callbacks = GlobalEventInternal.Callbacks;

    public static void Register(string name, zu_GlobalCallbackReturn<T, R> callback) => GlobalEventInternal.Register(name, callback);
    public static void Unregister(string name, zu_GlobalCallbackReturn<T, R> callback) => GlobalEventInternal.Unregister(name, callback);
    public static R Send(string name, T arg1) => Send(name, arg1, GlobalEventMode.DONT_REQUIRE_LISTENER);

    public static R Send(string name, T arg1, GlobalEventMode mode)
    {
        GlobalEventInternal.CheckName(name);
        GlobalEventInternal.CheckArgument(arg1, nameof(arg1));
        var list = GlobalEventInternal.ForSend<zu_GlobalCallbackReturn<T, R>>(name, mode);
        R result = default!;
        if (list is null) return result;
        for (int i = 0; i < list.Count; i++) result = list[i](arg1);
        return result;
    }
}

/// <summary>
/// The answer type is matched as strictly as the arguments: the same T and U with another R is
/// another callback type.
/// </summary>
public static class GlobalEventReturn<T, U, R>
{
    static readonly Dictionary<string, object> m_Callbacks = GlobalEventInternal.Callbacks;

    public static void Register(string name, zu_GlobalCallbackReturn<T, U, R> callback) => GlobalEventInternal.Register(name, callback);
    public static void Unregister(string name, zu_GlobalCallbackReturn<T, U, R> callback) => GlobalEventInternal.Unregister(name, callback);
    public static R Send(string name, T arg1, U arg2) => Send(name, arg1, arg2, GlobalEventMode.DONT_REQUIRE_LISTENER);

    public static R Send(string name, T arg1, U arg2, GlobalEventMode mode)
    {
        GlobalEventInternal.CheckName(name);
        GlobalEventInternal.CheckArgument(arg1, nameof(arg1));
        GlobalEventInternal.CheckArgument(arg2, nameof(arg2));
        var list = GlobalEventInternal.ForSend<zu_GlobalCallbackReturn<T, U, R>>(name, mode);
        R result = default!;
        if (list is null) return result;
        for (int i = 0; i < list.Count; i++) result = list[i](arg1, arg2);
        return result;
    }
}

public static class GlobalEventReturn<T, U, V, R>
{
    static readonly Dictionary<string, object> m_Callbacks = GlobalEventInternal.Callbacks;

    public static void Register(string name, zu_GlobalCallbackReturn<T, U, V, R> callback) => GlobalEventInternal.Register(name, callback);
    public static void Unregister(string name, zu_GlobalCallbackReturn<T, U, V, R> callback) => GlobalEventInternal.Unregister(name, callback);
    public static R Send(string name, T arg1, U arg2, V arg3) => Send(name, arg1, arg2, arg3, GlobalEventMode.DONT_REQUIRE_LISTENER);

    public static R Send(string name, T arg1, U arg2, V arg3, GlobalEventMode mode)
    {
        GlobalEventInternal.CheckName(name);
        GlobalEventInternal.CheckArgument(arg1, nameof(arg1));
        GlobalEventInternal.CheckArgument(arg2, nameof(arg2));
        GlobalEventInternal.CheckArgument(arg3, nameof(arg3));
        var list = GlobalEventInternal.ForSend<zu_GlobalCallbackReturn<T, U, V, R>>(name, mode);
        // Stays the answer unless at least one callback runs; the exclamation mark only quiets the
        // null warning, so R may come back null.
        R result = default!;
        if (list is null) return result;
        for (int i = 0; i < list.Count; i++) result = list[i](arg1, arg2, arg3);
        return result;
    }
}
