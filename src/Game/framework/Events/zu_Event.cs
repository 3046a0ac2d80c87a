using System.Collections.Concurrent;
using System.Reflection;
using Fallow.Engine.Platform;

namespace Fallow.Game;

/// Common base of the event kinds of a character's event bus. An event has a name (the handler member that
/// holds it), up to two type arguments, and slots: public delegate fields that callers invoke and that the bus
/// binds component operations into, chosen by the name prefixes in `Prefixes`.
public abstract class zu_Event
{
    protected string m_Name;
    protected Type m_ArgumentType;
    protected Type m_ReturnType;
    protected FieldInfo[] m_Fields = Array.Empty<FieldInfo>();
    protected Type[] m_DelegateTypes = Array.Empty<Type>();
    protected MethodInfo?[] m_DefaultMethods = Array.Empty<MethodInfo?>();
    /// Names of the slots, in slot order.
    public string[] InvokerFieldNames = Array.Empty<string>();
    /// Each name prefix of the kind and the slot it binds to, in the order the kind added them.
    public Dictionary<string, int> Prefixes = new(StringComparer.Ordinal);

    protected zu_Event(string name)
    {
        var args = GetType().IsGenericType ? GetType().GetGenericArguments() : Type.EmptyTypes;
        m_ArgumentType = args.Length > 0 ? args[0] : typeof(void);
        m_ReturnType = args.Length == 2 ? args[1] : typeof(void);
        m_Name = name;
        InitFields();
    }

    public string EventName => m_Name;
    public Type ArgumentType => m_ArgumentType;
    public Type ReturnType => m_ReturnType;

    /// Binds the target's operation named `method` into slot `variant`, by the kind's rule.
    public abstract void Register(object target, string method, int variant);
    /// Removes the target's bindings, by the kind's rule.
    public abstract void Unregister(object target);
    /// Fills the slot tables and sets every slot to its default.
    protected abstract void InitFields();

    /// The slot's current callable (null when it holds nothing).
    internal Delegate? GetSlot(int index) => m_Fields[index].GetValue(this) as Delegate;

    internal int SlotCount => m_Fields.Length;
    internal Type SlotDelegateType(int index) => m_DelegateTypes[index];

    /// The parameter type an operation bound to the slot must take (void for none); null past the last slot.
    public Type? GetParameterType(int index)
    {
        if (!GetType().IsGenericType) return typeof(void);
        if (index < 0 || index >= m_Fields.Length)
        {
            Log.Error($"Error: ({this}) Event '{m_Name}' only supports {m_Fields.Length} indices. 'GetParameterType' referenced index {index}.");
            return null;
        }
        return Invoke(m_DelegateTypes[index]).GetParameters().Length > 0 ? m_ArgumentType : typeof(void);
    }

    /// The result type an operation bound to the slot must have; null past the last slot.
    public Type? GetReturnType(int index)
    {
        if (index < 0 || index >= m_Fields.Length)
        {
            Log.Error($"Error: ({this}) Event '{m_Name}' only supports {m_Fields.Length} indices. 'GetReturnType' referenced index {index}.");
            return null;
        }
        if (GetType().IsGenericType && GetType().GetGenericArguments().Length > 1) return m_ReturnType;
        return Invoke(m_DelegateTypes[index]).ReturnType;
    }

    static MethodInfo Invoke(Type delegateType) => delegateType.GetMethod("Invoke")!;

    protected void StoreInvokerFieldNames()
    {
        InvokerFieldNames = new string[m_Fields.Length];
        for (int i = 0; i < m_Fields.Length; i++) InvokerFieldNames[i] = m_Fields[i].Name;
    }

    /// Fills the slot tables of a kind (prefix i binds slot i) and sets every slot to its default.
    protected void FillSlots(FieldInfo[] fields, Type[] delegateTypes, MethodInfo?[] defaultMethods, params string[] prefixes)
    {
        m_Fields = fields;
        StoreInvokerFieldNames();
        m_DelegateTypes = delegateTypes;
        m_DefaultMethods = defaultMethods;
        Prefixes = new(StringComparer.Ordinal);
        for (int i = 0; i < prefixes.Length; i++) Prefixes[prefixes[i]] = i;
        ResetSlots();
    }

    /// Every slot holds its default alone again.
    protected void ResetSlots()
    {
        for (int i = 0; i < m_Fields.Length; i++) SetFieldToLocalMethod(m_Fields[i], m_DefaultMethods[i], m_DelegateTypes[i]);
    }

    /// A slot's generic callable type made for this event's argument (and result) types.
    protected Type MakeGenericType(Type type)
        => m_ReturnType == typeof(void) ? type.MakeGenericType(m_ArgumentType) : type.MakeGenericType(m_ArgumentType, m_ReturnType);

    /// The slot holds the target's operation alone.
    protected void SetFieldToExternalMethod(object target, FieldInfo field, string method, Type type)
    {
        var d = Bind(target, method, type);
        if (d is null) { Log.Error($"Error ({this}) Failed to bind: {Display(target)} -> {method}."); return; }
        field.SetValue(this, d);
    }

    /// The target's operation is appended after the slot's current entries.
    protected void AddExternalMethodToField(object target, FieldInfo field, string method, Type type)
    {
        var d = Bind(target, method, type);
        if (d is null) { Log.Error($"Error ({this}) Failed to bind: {Display(target)} -> {method}."); return; }
        field.SetValue(this, Delegate.Combine(field.GetValue(this) as Delegate, d));
    }

    /// The slot holds its default operation alone (one shared callable per default).
    protected void SetFieldToLocalMethod(FieldInfo field, MethodInfo? method, Type type)
    {
        if (method is null) return;
        var d = s_Defaults.GetOrAdd((method, type), k => Delegate.CreateDelegate(k.Type, k.Method, false)!);
        if (d is null) { Log.Error($"Error ({this}) Failed to bind: {method.Name}."); return; }
        field.SetValue(this, d);
    }

    /// Removes every entry of the target from the slot; the other entries keep their order.
    protected void RemoveExternalMethodFromField(object target, FieldInfo field)
    {
        if (field.GetValue(this) is not Delegate current) return;
        Delegate? kept = null;
        foreach (var entry in current.GetInvocationList())
            if (!ReferenceEquals(entry.Target, target)) kept = Delegate.Combine(kept, entry);
        field.SetValue(this, kept);
    }

    /// The kind's static operation of that name taking no parameter (void) or exactly one of the parameter
    /// type, with exactly the result type; null when there is none.
    protected MethodInfo? GetStaticGenericMethod(Type e, string name, Type parameterType, Type returnType)
    {
        foreach (var m in e.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy))
        {
            if (m.Name != name || m.ReturnType != returnType) continue;
            var ps = m.GetParameters();
            if (ps.Length > 1) continue;
            if (parameterType == typeof(void) ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameterType) return m;
        }
        return null;
    }

    /// Does nothing; called after registrations change.
    protected virtual void Refresh() { }

    /// A callable of the target's instance operation of that name and the callable's signature, found on the
    /// target's own class or its bases (an override is called through virtual dispatch).
    static Delegate? Bind(object? target, string method, Type delegateType)
    {
        if (target is null || string.IsNullOrEmpty(method)) return null;
        var m = s_Operations.GetOrAdd((target.GetType(), method, delegateType), k => FindOperation(k.Type, k.Name, k.Delegate));
        return m is null ? null : Delegate.CreateDelegate(delegateType, target, m, false);
    }

    static MethodInfo? FindOperation(Type type, string name, Type delegateType)
    {
        var invoke = Invoke(delegateType);
        var want = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, want, null);
            if (m is not null && m.ReturnType == invoke.ReturnType) return m;
        }
        return null;
    }

    static readonly ConcurrentDictionary<(MethodInfo Method, Type Type), Delegate> s_Defaults = new();
    static readonly ConcurrentDictionary<(Type Type, string Name, Type Delegate), MethodInfo?> s_Operations = new();

    internal static string Display(object? o) => o switch
    {
        null => "null",
        Fallow.Engine.Scene.Component c => c.DisplayText,
        _ => o.ToString() ?? o.GetType().FullName ?? "",
    };

    /// The kind's class with its type arguments, as framework messages print an event.
    public override string ToString() => zu_Utility.MessageName(GetType());
}
