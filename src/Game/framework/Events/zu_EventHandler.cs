using System.Reflection;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// One character's event bus. The concrete class declares its events as data members; when its object wakes
/// it makes one event per member, named after it, and binds the operations of registered objects whose names
/// are an event's name behind a fixed prefix ("OnMessage_Fall", "CanStart_Run", the property "OnValue_Health").
public abstract class zu_EventHandler : Behaviour
{
    protected bool m_Initialized;
    protected readonly Dictionary<string, zu_Event> m_HandlerEvents = new(StringComparer.Ordinal);
    protected readonly List<object> m_PendingRegistrants = new();
    static readonly Dictionary<Type, ScriptMethods> m_StoredScriptTypes = new();
    static readonly string[] m_SupportedPrefixes =
    {
        "OnMessage_", "CanStart_", "CanStop_", "OnStart_", "OnStop_", "OnAttempt_", "get_OnValue_", "set_OnValue_",
        "OnFailStart_", "OnFailStop_",
    };

    // The distinct events in table order, so unbinding visits each event once.
    readonly List<zu_Event> m_Events = new();

    /// The events this bus made, in the order of its members.
    public IReadOnlyList<zu_Event> Events => m_Events;

    /// The event of that full key (prefix plus name), or null.
    public zu_Event? GetEvent(string key) => m_HandlerEvents.TryGetValue(key, out var e) ? e : null;

    protected override void OnWake()
    {
        StoreHandlerEvents();
        m_Initialized = true;
        // Drained from the last queued to the first, so for values and attempts the first registrant ends up bound.
        for (int i = m_PendingRegistrants.Count - 1; i >= 0; i--)
        {
            var target = m_PendingRegistrants[i];
            Register(target);
            m_PendingRegistrants.Remove(target);
        }
        m_PendingRegistrants.Clear();
    }

    /// The data members the bus treats as its possible events: the handler's own class first, then each base
    /// down to (not including) the framework's own handler classes, each class in declaration order.
    public List<FieldInfo> GetFields()
    {
        var fields = new List<FieldInfo>();
        for (var type = GetType(); type is not null && type != typeof(zu_EventHandler) && type != typeof(zu_StateEventHandler); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
                if (!f.Name.StartsWith('<')) fields.Add(f);
            if (type.BaseType == typeof(zu_StateEventHandler) || type.BaseType == typeof(zu_EventHandler)) break;
        }
        if (fields.Count == 0) Log.Warning($"Warning: ({DisplayText}) Found no fields to store as events.");
        return fields;
    }

    protected void StoreHandlerEvents()
    {
        foreach (var field in GetFields())
        {
            var type = field.FieldType;
            if (!typeof(zu_Event).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters) continue;
            zu_Event ev;
            try { ev = (zu_Event)Activator.CreateInstance(type, field.Name)!; }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException) { continue; }
            field.SetValue(this, ev);
            m_Events.Add(ev);
            foreach (var prefix in ev.Prefixes.Keys) m_HandlerEvents.TryAdd(prefix + field.Name, ev);
        }
    }

    /// Offers an object to the bus: its operations named by prefix are bound at once, or when the bus wakes.
    public void Register(object? target)
    {
        if (IsAbsent(target)) { Log.Error($"Error: ({DisplayText}) Target object was null."); return; }
        if (!m_Initialized) { m_PendingRegistrants.Add(target!); return; }
        foreach (var method in GetScriptMethods(target!).Events)
        {
            if (!m_HandlerEvents.TryGetValue(method.Name, out var ev)) continue;
            int cut = method.Name.IndexOf('_', Math.Min(4, method.Name.Length));
            if (cut < 0) continue;
            // The search for "_" starts at index 4 to step over the "get_" and "set_" of property accessors.
            if (!ev.Prefixes.TryGetValue(method.Name[..(cut + 1)], out int slot)) continue;
            var parameterType = ev.GetParameterType(slot);
            var returnType = ev.GetReturnType(slot);
            if (parameterType is null || returnType is null) continue;
            if (CompareMethodSignatures(method, parameterType, returnType)) ev.Register(target!, method.Name, slot);
        }
    }

    /// Removes the object's bindings from every event, by each kind's rule.
    public void Unregister(object? target)
    {
        if (IsAbsent(target)) { Log.Error($"Error: ({DisplayText}) Target object was null."); return; }
        foreach (var ev in m_Events)
            for (int i = 0; i < ev.SlotCount; i++)
            {
                var slot = ev.GetSlot(i);
                if (slot is null) continue;
                foreach (var entry in Delegate.EnumerateInvocationList(slot))
                    if (ReferenceEquals(entry.Target, target)) { ev.Unregister(target!); break; }
            }
    }

    static bool IsAbsent(object? target) => target is null || (target is EngineObject eo && eo.IsDestroyed);

    protected ScriptMethods GetScriptMethods(object target)
    {
        var type = target.GetType();
        if (!m_StoredScriptTypes.TryGetValue(type, out var methods))
        {
            methods = ScriptMethods.GetMethods(type);
            m_StoredScriptTypes[type] = methods;
        }
        return methods;
    }

    /// Whether the operation's result and parameter match the slot exactly; a mismatch is logged.
    protected bool CompareMethodSignatures(MethodInfo scriptMethod, Type handlerParameterType, Type handlerReturnType)
    {
        string owner = scriptMethod.DeclaringType?.FullName ?? "";
        if (scriptMethod.ReturnType != handlerReturnType)
        {
            Log.Error($"Error: ({owner}) Return type ({zu_Utility.GetTypeAlias(scriptMethod.ReturnType)}) is not valid for '{scriptMethod.Name}'. Return type declared in event handler was: ({zu_Utility.GetTypeAlias(handlerReturnType)}).");
            return false;
        }
        var ps = scriptMethod.GetParameters();
        switch (ps.Length)
        {
            case 1:
                if (ps[0].ParameterType == handlerParameterType) return true;
                Log.Error($"Error: ({owner}) Parameter type ({zu_Utility.GetTypeAlias(ps[0].ParameterType)}) is not valid for '{scriptMethod.Name}'. Parameter type declared in event handler was: ({zu_Utility.GetTypeAlias(handlerParameterType)}).");
                return false;
            case 0:
                if (handlerParameterType == typeof(void)) return true;
                Log.Error($"Error: ({owner}) Can't register method '{scriptMethod.Name}' with 0 parameters. Expected: 1 parameter of type ({zu_Utility.GetTypeAlias(handlerParameterType)}).");
                return false;
            default:
                Log.Error($"Error: ({owner}) Can't register method '{scriptMethod.Name}' with {ps.Length} parameters. Max parameter count: 1 of type ({zu_Utility.GetTypeAlias(handlerParameterType)}).");
                return false;
        }
    }

    /// The candidate operations of one class: instance operations whose names carry a bus prefix, the most
    /// derived declaration of each name, found once per class for the whole process.
    public sealed class ScriptMethods
    {
        public readonly List<MethodInfo> Events = new();

        public static ScriptMethods GetMethods(Type type)
        {
            var result = new ScriptMethods();
            var taken = new HashSet<string>(StringComparer.Ordinal);
            for (var t = type; t is not null; t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(m => m.MetadataToken))
                {
                    // Compiler-made operations (lambdas, local functions) never bind.
                    if (m.Name.StartsWith('<') || m.Name.Contains(">m__", StringComparison.Ordinal) || taken.Contains(m.Name)) continue;
                    foreach (var prefix in m_SupportedPrefixes)
                        if (m.Name.Contains(prefix, StringComparison.Ordinal))
                        {
                            taken.Add(m.Name);
                            result.Events.Add(m);
                            break;
                        }
                }
            return result;
        }
    }
}
