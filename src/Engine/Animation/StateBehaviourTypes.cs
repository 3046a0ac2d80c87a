/*
 * Resolves a name to a concrete StateBehaviour class by reflection over the loaded assemblies.
 * Find tries its cache, then has Scan refresh the name index and Lookup pick the only match. The
 * helpers share static tables without locking, so they must run inside Find's lock.
 */
using System.Reflection;

namespace Fallow.Engine.Animation;

/// Finds state behaviour classes by the name a controller gives (the class name, or the full name when two
/// classes share one). Only subclasses of StateBehaviour are ever made from data.
internal static class StateBehaviourTypes
{
    static readonly Dictionary<string, Type?> cache = new();
    static int scannedAssemblies = -1;
    static readonly Dictionary<string, List<Type>> byName = new();

    public static Type? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (cache)
        {
            if (cache.TryGetValue(name, out var t)) return t;
            Scan();
            t = Lookup(name);
            // Misses stay uncached, so a name can still resolve after another assembly loads.
            if (t is not null) cache[name] = t;
            return t;
        }
    }

    static Type? Lookup(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        if (list.Count == 1) return list[0];
        Platform.Log.Error($"State behaviour name {name} is taken by {string.Join(", ", list.Select(x => x.FullName))}; give the full name");
        return null;
    }

    static void Scan()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        // Rebuilds only when the assembly count changes; the initial -1 forces the first scan.
        if (assemblies.Length == scannedAssemblies) return;
        scannedAssemblies = assemblies.Length;
        byName.Clear();
        foreach (var a in assemblies)
        {
            Type?[] types;
            // If some types fail to load, e.Types holds null in their places, skipped below.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || !typeof(StateBehaviour).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
                // Classes A.Hit and B.Hit share the key "Hit", which Lookup rejects, but each full
                // name finds one.
                Add(t.Name, t);
                if (t.FullName is not null && t.FullName != t.Name) Add(t.FullName, t);
            }
        }
    }

    static void Add(string key, Type t)
    {
        if (!byName.TryGetValue(key, out var list)) byName[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
