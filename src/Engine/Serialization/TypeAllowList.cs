using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Fallow.Engine.Serialization;

/// A type name in a save file that names no type the game allows.
public sealed class RefusedTypeException : JsonSerializationException
{
    public RefusedTypeException(string typeName) : base($"Type not allowed in a save file: {typeName}") => TypeName = typeName;

    /// The type name as it stands in the file.
    public string TypeName { get; }
}

/// The types a save file may name: texts, numbers and the other standard value types, the standard
/// collections, vectors, quaternions and colours, and the game's record types (marked [StoreRecord]).
/// Resolving a name never loads an assembly and never looks at a type outside the list, so a crafted file
/// can't make the reader build anything else.
public sealed class TypeAllowList : ISerializationBinder
{
    readonly HashSet<Type> allowed = new();
    readonly Dictionary<string, Assembly> assemblies = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type?> byBareName = new(StringComparer.Ordinal);
    readonly Dictionary<Type, bool> verdicts = new();
    readonly Dictionary<(string?, string), Type?> resolved = new();
    readonly object gate = new();

    static readonly Type[] StandardTypes =
    {
        typeof(object), typeof(string), typeof(bool), typeof(char), typeof(sbyte), typeof(byte), typeof(short),
        typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double),
        typeof(decimal), typeof(DateTime), typeof(TimeSpan), typeof(Guid),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color),
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(SortedDictionary<,>), typeof(KeyValuePair<,>), typeof(Nullable<>),
    };

    /// A list holding the standard types only.
    public TypeAllowList() => Allow(StandardTypes);

    /// Every type allowed by name (generic definitions included).
    public IReadOnlyCollection<Type> Types { get { lock (gate) return allowed.ToArray(); } }

    /// Allows these types (concrete types or generic definitions such as typeof(List<>)).
    public TypeAllowList Allow(params Type[] types)
    {
        lock (gate)
        {
            foreach (var t in types)
            {
                if (t.IsGenericType && !t.IsGenericTypeDefinition) throw new ArgumentException($"Allow the definition of {t}, not a constructed type");
                if (!allowed.Add(t)) continue;
                assemblies[t.Assembly.GetName().Name!] = t.Assembly;
                if (t.FullName is not null) byFullName.TryAdd(t.FullName, t);
                if (t.FullName is not null && t.Namespace is { Length: > 0 } ns && !t.IsGenericTypeDefinition)
                {
                    string bare = t.FullName[(ns.Length + 1)..];
                    // A name claimed by two namespaces is ambiguous and resolves to nothing.
                    if (!byBareName.TryAdd(bare, t) && byBareName[bare] != t) byBareName[bare] = null;
                }
            }
            verdicts.Clear();
            resolved.Clear();
        }
        return this;
    }

    /// Allows every type of the assembly marked [StoreRecord], nested types included.
    public TypeAllowList AllowMarked(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        return Allow(types.Where(t => t.IsDefined(typeof(StoreRecordAttribute), false)).ToArray());
    }

    /// Whether objects of the type may be read from a save file: an allowed type, an enumeration, an array of
    /// allowed elements, or an allowed generic definition over allowed arguments.
    public bool IsAllowed(Type type)
    {
        lock (gate)
        {
            if (verdicts.TryGetValue(type, out bool known)) return known;
            bool verdict = Judge(type);
            verdicts[type] = verdict;
            return verdict;
        }
    }

    bool Judge(Type type)
    {
        if (type.IsArray) return type.GetElementType() is { } e && IsAllowedLocked(e);
        if (type.IsEnum) return true;   // a named number; nothing is built
        if (type.IsGenericType)
        {
            // A definition is never an object's type; only constructed types are judged by their arguments.
            if (type.IsGenericTypeDefinition) return false;
            return allowed.Contains(type.GetGenericTypeDefinition()) && type.GetGenericArguments().All(IsAllowedLocked);
        }
        return allowed.Contains(type);
    }

    bool IsAllowedLocked(Type t)
    {
        if (verdicts.TryGetValue(t, out bool known)) return known;
        bool verdict = Judge(t);
        verdicts[t] = verdict;
        return verdict;
    }

    /// The allowed type with that name, or null when the name is unknown or not allowed.
    /// `typeName` is the full name with any generic arguments, `assemblyName` the simple module name.
    public Type? Resolve(string? assemblyName, string typeName)
    {
        lock (gate)
        {
            if (resolved.TryGetValue((assemblyName, typeName), out var hit)) return hit;
            Type? t = null;
            try
            {
                string full = string.IsNullOrEmpty(assemblyName) ? typeName : typeName + ", " + assemblyName;
                t = Type.GetType(full,
                    an => an.Name is not null && assemblies.TryGetValue(an.Name, out var a) ? a : null,
                    (a, name, _) => a is null ? byFullName.GetValueOrDefault(name) : a.GetType(name, false, false),
                    throwOnError: false);
            }
            catch (Exception e) when (e is ArgumentException or FileLoadException or TypeLoadException or BadImageFormatException) { t = null; }
            if (t is not null && !IsAllowedLocked(t)) t = null;
            resolved[(assemblyName, typeName)] = t;
            return t;
        }
    }

    /// An allowed type (or generic definition) by full name, in any module: older files name other modules.
    public Type? FindByFullName(string fullName)
    {
        lock (gate) return byFullName.GetValueOrDefault(fullName);
    }

    /// An allowed type by its name without namespace ("EnablableObject+ObjectState"), when only one namespace
    /// has it: older files were written before the game's types had namespaces.
    public Type? FindByBareName(string name)
    {
        lock (gate) return byBareName.GetValueOrDefault(name);
    }

    Type ISerializationBinder.BindToType(string? assemblyName, string typeName)
        => Resolve(assemblyName, typeName) ?? throw new RefusedTypeException(string.IsNullOrEmpty(assemblyName) ? typeName : $"{typeName}, {assemblyName}");

    void ISerializationBinder.BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        assemblyName = serializedType.Assembly.FullName;
        typeName = serializedType.FullName;
    }
}
