using System.Reflection;
using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachineReflectionUtility;

/// The process-wide registry of type descriptors: every type of every loaded code module gets one at the first
/// lookup, and each descriptor builds its tables when first asked and keeps them. Operator steps, dialogue
/// windows, graph copying and type references all look types up here. Main thread only.
public static class ReflectionUtility
{
    static bool isInitialized;
    static Dictionary<Type, TypeDescriptor> descriptorsByType = new();
    static List<TypeDescriptor> descriptors = new();

    /// The descriptor of the type (a new one, appended, for a type the fill did not meet); none for no type.
    public static TypeDescriptor? GetDescriptor(Type? type)
    {
        if (type is null) return null;
        if (!isInitialized) Init();
        return descriptorsByType.TryGetValue(type, out var d) ? d : AddDescriptor(type);
    }

    public static TypeDescriptor GetDescriptor<T>() => GetDescriptor(typeof(T))!;

    /// The descriptor at that position of the registry; none outside the list.
    public static TypeDescriptor? GetDescriptor(int index)
    {
        if (!isInitialized) Init();
        return index >= 0 && index < descriptors.Count ? descriptors[index] : null;
    }

    public static int DescriptorsCount
    {
        get
        {
            if (!isInitialized) Init();
            return descriptors.Count;
        }
    }

    /// Registers every type of every loaded module, modules in name order so that runs repeat.
    public static void Init()
    {
        descriptorsByType = new Dictionary<Type, TypeDescriptor>();
        descriptors = new List<TypeDescriptor>();
        foreach (var module in LoadedModules())
        {
            Type[] types;
            try { types = module.GetTypes(); }
            catch (Exception) { continue; }   // a module whose types can't be listed is skipped
            foreach (var type in types)
            {
                try { AddDescriptor(type); }
                catch (Exception e) { Log.Error(e.Message + " " + e.StackTrace); }
            }
        }
        isInitialized = true;
    }

    /// Makes a descriptor and appends it, without looking for an existing one.
    public static TypeDescriptor AddDescriptor(Type type)
    {
        var d = new TypeDescriptor(type);
        descriptorsByType[type] = d;
        descriptors.Add(d);
        return d;
    }

    /// The loaded code modules in a fixed order (by full name): the order every type walk uses.
    internal static Assembly[] LoadedModules()
    {
        var all = AppDomain.CurrentDomain.GetAssemblies();
        Array.Sort(all, (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return all;
    }

    /// The declaration order of members (ruling of the project): base classes first, then metadata token.
    internal static int DeclarationOrder(MemberInfo a, MemberInfo b)
    {
        int da = Depth(a.DeclaringType), db = Depth(b.DeclaringType);
        if (da != db) return da.CompareTo(db);
        return a.MetadataToken.CompareTo(b.MetadataToken);
    }

    /// A member table as the field and method tables build it: the type's own query (already in declaration
    /// order), then each base class's entries, nearest base first, that the table does not hold yet by `same`.
    internal static List<D> MemberTable<M, D>(M[] own, Func<M, D> describe, BaseTypesInfo bases,
        Func<TypeDescriptor, List<D>> entriesOf, IEqualityComparer<D> same) where M : MemberInfo
    {
        var table = new List<D>(own.Length);
        foreach (var m in own) table.Add(describe(m));
        var listed = new HashSet<D>(table, same);
        for (int b = 0; b < bases.BaseTypesCount; b++)
            foreach (var entry in entriesOf(bases.GetBaseDescriptor(b)!))
                if (listed.Add(entry)) table.Add(entry);
        return table;
    }

    static int Depth(Type? t)
    {
        int n = 0;
        for (; t is not null; t = t.BaseType) n++;
        return n;
    }
}
