using System.Reflection;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Content;

/// The types content may name: components and record assets of the engine and of the assemblies the host
/// includes (the game's). Names are full ("Fallow.Game.Weapons.Gun") or short ("Gun") when unique.
/// Only public types count. Nothing outside these assemblies, and nothing but components and records, is ever
/// made from content.
public static class ContentTypes
{
    static readonly List<Assembly> assemblies = new() { typeof(ContentTypes).Assembly };
    static Dictionary<string, List<Type>>? byName;

    /// Adds an assembly whose components and records content may name.
    public static void Include(Assembly assembly)
    {
        if (assemblies.Contains(assembly)) return;
        assemblies.Add(assembly);
        byName = null;
    }

    public static IReadOnlyList<Assembly> Assemblies => assemblies;

    /// A component type content can add (not abstract, not the transform), or null with the reason.
    public static Type? Component(string? name, out string? problem)
    {
        var t = Resolve(name, typeof(Component), out problem);
        if (t is null) return null;
        if (t.IsAbstract || t == typeof(Transform) || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            problem = $"component type {name} can't be added from content";
            return null;
        }
        return t;
    }

    /// A component or interface type to look components up by (abstract ones included), or null with the reason.
    public static Type? ComponentFilter(string? name, out string? problem)
    {
        var t = Resolve(name, typeof(Component), out problem, interfaces: true);
        return t;
    }

    /// A record asset type, or null with the reason.
    public static Type? Record(string? name, out string? problem)
    {
        var t = Resolve(name, typeof(RecordAsset), out problem);
        if (t is not null && (t.IsAbstract || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null))
        {
            problem = $"record type {name} can't be made from content";
            return null;
        }
        return t;
    }

    /// The name the writer uses: short when no other known type shares it.
    public static string NameOf(Type type)
    {
        var map = Map();
        return map.TryGetValue(type.Name, out var list) && list.Count == 1 ? type.Name : FullName(type);
    }

    static Type? Resolve(string? name, Type baseType, out string? problem, bool interfaces = false)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(name)) { problem = "no type named"; return null; }
        if (!Map().TryGetValue(name.Replace('+', '.'), out var found))
        {
            problem = $"unknown type {name}";
            return null;
        }
        var fits = found.Where(t => baseType.IsAssignableFrom(t) || (interfaces && t.IsInterface)).ToList();
        if (fits.Count == 0) { problem = $"{name} is not a {(baseType == typeof(Component) ? "component" : "record")} type"; return null; }
        if (fits.Count > 1) { problem = $"type name {name} is ambiguous: {string.Join(", ", fits.Select(FullName))}"; return null; }
        return fits[0];
    }

    static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    static Dictionary<string, List<Type>> Map()
    {
        if (byName is not null) return byName;
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var a in assemblies)
            foreach (var t in SafeTypes(a))
            {
                // only public types: helpers nested in other classes never clash with content names
                if (t.IsGenericTypeDefinition || t.Name.StartsWith('<') || !t.IsVisible) continue;
                bool wanted = typeof(Component).IsAssignableFrom(t) || typeof(RecordAsset).IsAssignableFrom(t) || t.IsInterface;
                if (!wanted) continue;
                Add(map, FullName(t), t);
                if (t.Name != FullName(t)) Add(map, t.Name, t);
            }
        return byName = map;
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    static Type[] SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null).ToArray()!; }
    }
}
