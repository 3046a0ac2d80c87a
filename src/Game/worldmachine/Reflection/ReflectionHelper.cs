using System.Collections;
using System.Reflection;
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachineReflectionUtility;

namespace Fallow.Game.WorldMachine;

/// Field and type lookups of the world machine: the data descriptor of a kind, a field by name over a class
/// chain, types by simple name and by implemented interface, instances by type name, attributes, and values
/// along value paths. Everything is made on first use and kept. Main thread only.
public static class ReflectionHelper
{
    public const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    static readonly Dictionary<Type, DataDescriptor> descriptors = new();
    static readonly Dictionary<string, List<Type>> typesByName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, List<Type>> typesByInterfaces = new();
    static bool isInitialized;

    public static DataDescriptor GetDescriptorFor(Type type)
    {
        if (!descriptors.TryGetValue(type, out var d)) descriptors[type] = d = new DataDescriptor(type);
        return d;
    }

    /// The first field of that name met asking the type and then each base class in turn.
    public static FieldInfo? GetFieldInfoFullHierarchy(string name, Type? type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, Flags);
            if (f is not null) return f;
        }
        return null;
    }

    public static FieldInfo? GetFieldInfo(Type type, string name) => type.GetField(name, Flags);
    public static FieldInfo? GetFieldInfo<T>(string name) => typeof(T).GetField(name, Flags);
    public static MethodInfo? GetMethod(Type type, string name, Type[] parametersTypes) => type.GetMethod(name, Flags, null, parametersTypes, null);

    public static object? GetField<T>(string name, object owner) => GetDescriptorFor(typeof(T)).GetFieldInfo(name)?.GetValue(owner);
    public static void SetField<T>(string name, object owner, object? value) => GetDescriptorFor(typeof(T)).GetFieldInfo(name)?.SetValue(owner, value);

    /// 0 for the same type, -1 when derived is not a subclass of parent, else the number of steps up.
    public static int GetInheritenceDistance(Type parent, Type derived)
    {
        if (parent == derived) return 0;
        int n = 0;
        for (var t = derived.BaseType; t is not null; t = t.BaseType)
        {
            n++;
            if (t == parent) return n;
        }
        return -1;
    }

    static void Init()
    {
        if (isInitialized) return;
        foreach (var module in ReflectionUtility.LoadedModules())
        {
            try
            {
                foreach (var t in module.GetTypes())
                {
                    Add(typesByName, t.Name, t);
                    foreach (var i in t.GetInterfaces()) Add(typesByInterfaces, i, t);
                }
            }
            catch (Exception e) { Log.Info("Failed to get types for " + module.FullName + " " + e.Message + " " + e.StackTrace); }
        }
        isInitialized = true;
    }

    static void Add<K>(Dictionary<K, List<Type>> map, K key, Type t) where K : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        list.Add(t);
    }

    public static Type? GetType(string name)
    {
        Init();
        return typesByName.TryGetValue(name, out var l) && l.Count > 0 ? l[0] : null;
    }

    /// The stored list itself when the interface has implementations; otherwise a new empty list.
    public static List<Type> GetTypesImplementingInterface(Type type)
    {
        Init();
        return type is not null && typesByInterfaces.TryGetValue(type, out var l) && l.Count > 0 ? l : new List<Type>();
    }

    public static List<Type> GetTypesImplementingInterface<T>() => GetTypesImplementingInterface(typeof(T));

    public static Type? GetTypeImplementingInterface(Type? type)
    {
        if (type is null) return null;
        var l = GetTypesImplementingInterface(type);
        return l.Count > 0 ? l[0] : null;
    }

    public static Type? GetTypeImplementingInterface<T>() => GetTypeImplementingInterface(typeof(T));
    public static Type? GetTypeImplementingInterface(string name) => GetTypeImplementingInterface(GetType(name));

    /// Every registered strict subclass of the type, once each, in the order of the name map.
    public static List<Type> GetDerivedClasses(Type type)
    {
        Init();
        var result = new List<Type>();
        var seen = new HashSet<Type>();
        foreach (var list in typesByName.Values)
            foreach (var t in list)
                if (t.IsSubclassOf(type) && seen.Add(t)) result.Add(t);
        return result;
    }

    public static List<Type> GetDerivedClasses<T>() => GetDerivedClasses(typeof(T));

    /// A new object of the type named (by simple name, or the first type implementing the interface of that
    /// name) through the public constructor that takes the arguments' kinds; none, with an error line, on any failure.
    public static object? CreateInstance(string typeName, bool byType, params object[] parameters)
    {
        try
        {
            var type = (byType ? GetType(typeName) : GetTypeImplementingInterface(typeName))
                ?? throw new TypeLoadException("No type named " + typeName);
            var kinds = new Type[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
                kinds[i] = (parameters[i] ?? throw new ArgumentNullException(nameof(parameters), "An argument is absent")).GetType();
            var ctor = type.GetConstructor(kinds) ?? throw new MissingMethodException("No public constructor of " + type.Name + " takes these arguments");
            return ctor.Invoke(parameters);
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Error(inner.Message + " " + inner.StackTrace);
            return null;
        }
    }

    public static object? CreateInstance(string typeName, params object[] parameters) => CreateInstance(typeName, true, parameters);
    public static object? CreateInstanceImplementingInterface(string typeName, params object[] parameters) => CreateInstance(typeName, false, parameters);
    public static T? CreateInstance<T>(params object[] parameters) where T : class => CreateInstance(typeof(T).Name, true, parameters) as T;
    public static T? CreateInstanceImplementingInterface<T>(params object[] parameters) where T : class => CreateInstance(typeof(T).Name, false, parameters) as T;

    public static T[] GetAttributes<T>(Type type, bool inherit) where T : Attribute => (T[])type.GetCustomAttributes(typeof(T), inherit);
    public static T[] GetAttributes<T, S>(bool inherit) where T : Attribute => GetAttributes<T>(typeof(S), inherit);
    public static T? GetAttribute<T>(Type type, bool inherit) where T : Attribute { var a = GetAttributes<T>(type, inherit); return a.Length > 0 ? a[0] : null; }
    public static T? GetAttribute<T, S>(bool inherit) where T : Attribute => GetAttribute<T>(typeof(S), inherit);

    /// Every type of every loaded module carrying the attribute, one by one in module and type order.
    public static IEnumerable<Type> GetTypesWithAttribute<TAttribute>(bool inherit) where TAttribute : Attribute
    {
        foreach (var module in ReflectionUtility.LoadedModules())
        {
            Type[] types;
            try { types = module.GetTypes(); } catch (Exception) { continue; }
            foreach (var t in types)
                if (t.IsDefined(typeof(TAttribute), inherit)) yield return t;
        }
    }

    // ---- value paths

    /// The value reached by applying each token in turn: an index takes a list's element, a name a field's
    /// value; on a list, "size" gives its count and any other name passes over. None when the walk meets none.
    public static object? GetValueByPath(object? obj, ValuePath path)
    {
        var current = obj;
        for (int i = 0; i < path.Count; i++)
        {
            if (current is null) return null;
            current = Step(current, path[i], out _);
        }
        return current;
    }

    static object? Step(object current, Token token, out FieldInfo? field)
    {
        field = null;
        if (token.IsIndex) return current is IList l && token.Index >= 0 && token.Index < l.Count ? l[token.Index] : null;
        if (current is IList list) return token.TokenString == "size" ? list.Count : list;
        field = GetFieldInfoFullHierarchy(token.TokenString, current.GetType());
        return field?.GetValue(current);
    }

    /// Walks all tokens but the last, then writes the value into the list element or the field the last names.
    public static void SetValueByPath(object? obj, object? value, ValuePath path)
    {
        if (path.Count == 0) return;
        var current = obj;
        for (int i = 0; i < path.Count - 1 && current is not null; i++) current = Step(current, path[i], out _);
        if (current is null) return;
        var last = path[path.Count - 1];
        if (last.IsIndex) { if (current is IList l && last.Index >= 0 && last.Index < l.Count) l[last.Index] = value; return; }
        GetFieldInfoFullHierarchy(last.TokenString, current.GetType())?.SetValue(current, value);
    }

    /// The field record of the last name token that reaches a field (walking up to the last name token).
    public static FieldInfo? GetFieldInfoByPath(object? obj, ValuePath path)
    {
        var copy = new ValuePath(path);
        if (copy.Count == 0) return null;
        int last = copy.Count - 1;
        while (last > 0 && copy[last].IsIndex) last--;
        FieldInfo? found = null;
        var current = obj;
        for (int i = 0; i <= last && current is not null; i++)
        {
            current = Step(current, copy[i], out var f);
            if (f is not null) found = f;
        }
        return found;
    }

    public static object[] GetFieldAttributesByPath(object? obj, ValuePath path)
        => GetFieldInfoByPath(obj, path)?.GetCustomAttributes(true) ?? Array.Empty<object>();
}
