using System.Reflection;

namespace Fallow.Game.WorldMachine;

/// The persisted instance fields of a kind, the most derived class's first: public fields and fields marked
/// Designer, without those marked Transient or IgnoreFieldInDataDescriptor. Graph copying, clean-up, the graph
/// file and snapshots all walk this list.
public sealed class DataDescriptor
{
    public const BindingFlags bindFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    readonly Dictionary<string, FieldInfo> fieldsByName = new(StringComparer.Ordinal);
    readonly List<FieldInfo> fields = new();

    internal DataDescriptor(Type kind)
    {
        for (var t = kind; t is not null; t = t.BaseType)
        {
            var declared = t.GetFields(bindFlags | BindingFlags.DeclaredOnly);
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (HasExact(f, typeof(Engine.Scene.TransientAttribute)) || HasExact(f, typeof(IgnoreFieldInDataDescriptorAttribute))) continue;
                if (!f.IsPublic && !HasExact(f, typeof(Engine.Scene.DesignerAttribute))) continue;
                if (fieldsByName.TryGetValue(f.Name, out var listed) && listed.DeclaringType == f.DeclaringType) continue;
                // a field hiding a base field of the same name: the most derived one is kept
                if (fieldsByName.ContainsKey(f.Name)) continue;
                fieldsByName[f.Name] = f;
                fields.Add(f);
            }
        }
    }

    static bool HasExact(FieldInfo f, Type attribute)
    {
        foreach (var a in f.GetCustomAttributes(true)) if (a.GetType() == attribute) return true;
        return false;
    }

    public int FieldsCount => fields.Count;
    public IReadOnlyList<FieldInfo> Fields => fields;
    public FieldInfo GetFieldInfo(int index) => fields[index];
    public FieldInfo this[int index] => fields[index];
    public FieldInfo? GetFieldInfo(string name) => fieldsByName.TryGetValue(name, out var f) ? f : null;
    public FieldInfo? this[string name] => GetFieldInfo(name);
}
