using System.Reflection;

namespace Fallow.Game.WorldMachineReflectionUtility;

/// A type's field table: its own field query (its fields and the non-private ones it inherits), then the
/// fields of its base classes that are not in it yet (their private ones), indexed by name and by declared type.
public sealed class FieldsInfo
{
    public const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    readonly TypeDescriptor typeDescriptor;
    readonly List<FieldInfo> infos;
    readonly List<FieldDescriptor> fieldInfos;
    readonly Dictionary<string, List<FieldDescriptor>> byName = new(StringComparer.Ordinal);
    readonly Dictionary<Type, List<FieldDescriptor>> byType = new();

    internal FieldsInfo(TypeDescriptor descriptor)
    {
        typeDescriptor = descriptor;
        var own = descriptor.Type.GetFields(flags);
        Array.Sort(own, ReflectionUtility.DeclarationOrder);
        infos = new List<FieldInfo>(own);
        fieldInfos = ReflectionUtility.MemberTable(own, f => new FieldDescriptor(f), descriptor.BaseTypesInfo, d => d.FieldsInfo.fieldInfos, SameField.Instance);
        foreach (var f in fieldInfos)
        {
            Index(byName, f.Info.Name, f);
            Index(byType, f.Info.FieldType, f);
        }
    }

    static void Index<K>(Dictionary<K, List<FieldDescriptor>> map, K key, FieldDescriptor f) where K : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<FieldDescriptor>();
        list.Add(f);
    }

    public TypeDescriptor Descriptor => typeDescriptor;
    public IReadOnlyList<FieldInfo> Infos => infos;
    public int FieldDescriptorsCount => fieldInfos.Count;
    public FieldDescriptor? GetFieldDescriptor(int index) => index >= 0 && index < fieldInfos.Count ? fieldInfos[index] : null;

    public int GetFieldsCount(string name) => name is not null && byName.TryGetValue(name, out var l) ? l.Count : 0;
    public int GetFieldsCount(Type type) => type is not null && byType.TryGetValue(type, out var l) ? l.Count : 0;

    /// The index-th table field of that name (in table order the most derived type's field comes first).
    public FieldDescriptor? GetFieldDescriptor(string name, int index)
        => name is not null && index >= 0 && byName.TryGetValue(name, out var l) && index < l.Count ? l[index] : null;

    public FieldDescriptor? GetFieldDescriptor(Type type, int index)
        => type is not null && index >= 0 && byType.TryGetValue(type, out var l) && index < l.Count ? l[index] : null;
}

/// One field of a table. Equal to another when declaring type, name and declared type are the same.
public sealed class FieldDescriptor
{
    readonly FieldInfo info;
    AttributesInfoHolder? attributesInfoHolder;

    public FieldDescriptor(FieldInfo info) => this.info = info;

    public FieldInfo Info => info;
    public AttributesInfoHolder AttributesInfoHolder => attributesInfoHolder ??= new AttributesInfoHolder(info);

    public override bool Equals(object? obj)
        => obj is FieldDescriptor f && f.info.DeclaringType == info.DeclaringType && f.info.Name == info.Name && f.info.FieldType == info.FieldType;

    public override int GetHashCode() => info.GetHashCode();
}

// Field descriptors compare by declaring type, name and declared type; the hash follows the same three.
sealed class SameField : IEqualityComparer<FieldDescriptor>
{
    public static readonly SameField Instance = new();
    public bool Equals(FieldDescriptor? a, FieldDescriptor? b) => a is null ? b is null : a.Equals(b);
    public int GetHashCode(FieldDescriptor f) => HashCode.Combine(f.Info.DeclaringType, f.Info.Name, f.Info.FieldType);
}
