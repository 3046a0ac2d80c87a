using System.Collections;
using System.Reflection;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// The walk over an element's persisted data shared by copying, re-pointing and clean-up: it reports every
/// field and every list item that refers to a live element, follows plain nested values (records, lists), and
/// never continues into a referenced element or any other engine object.
internal static class ReferenceTraversal
{
    public delegate void FieldReference(object holder, FieldInfo field, StateMachineObject element);
    public delegate void ListReference(IList list, int index, StateMachineObject element);

    const int MaxDepth = 32;   // persisted plain values form a tree; this only stops a faulty cycle

    public static void Walk(object? obj, FieldReference onField, ListReference onList) => Walk(obj, onField, onList, 0);

    static void Walk(object? obj, FieldReference onField, ListReference onList, int depth)
    {
        if (obj is null || depth > MaxDepth) return;
        var fields = ReflectionHelper.GetDescriptorFor(obj.GetType()).Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            var type = f.FieldType;
            if (IsLeaf(type) || f.DeclaringType == typeof(StateMachineObject)) continue;
            var value = f.GetValue(obj);
            if (value is null) continue;
            if (typeof(StateMachineObject).IsAssignableFrom(type))
            {
                var e = (StateMachineObject)value;
                if (e) onField(obj, f, e);
            }
            else if (value is IList list) WalkList(list, onField, onList, depth);
            else if (!IsOpaque(value))
            {
                Walk(value, onField, onList, depth + 1);
                if (type.IsValueType) f.SetValue(obj, value);   // a struct was walked boxed: put it back
            }
        }
    }

    static void WalkList(IList list, FieldReference onField, ListReference onList, int depth)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item is null || IsLeaf(item.GetType())) continue;
            if (item is StateMachineObject e) { if (e) onList(list, i, e); }
            else if (item is IList inner) WalkList(inner, onField, onList, depth + 1);
            else if (!IsOpaque(item))
            {
                Walk(item, onField, onList, depth + 1);
                if (item.GetType().IsValueType) list[i] = item;
            }
        }
    }

    /// Values that hold no references: primitives, texts, enumerations, decimals, and value types all of whose
    /// fields (persisted or not) are such values (colours, vectors, rectangles), which are copied whole.
    internal static bool IsLeaf(Type t)
    {
        if (t.IsPrimitive || t == typeof(string) || t.IsEnum || t == typeof(decimal)) return true;
        if (!t.IsValueType) return false;
        lock (leafValueTypes)
        {
            if (leafValueTypes.TryGetValue(t, out bool known)) return known;
            leafValueTypes[t] = false;   // a struct cannot hold itself; this only guards the recursion
            bool leaf = true;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!IsLeaf(f.FieldType)) { leaf = false; break; }
            return leafValueTypes[t] = leaf;
        }
    }

    static readonly Dictionary<Type, bool> leafValueTypes = new();

    /// Values the walk never enters: engine objects outside the graph, kinds and delegates.
    internal static bool IsOpaque(object value) => value is EngineObject || value is Type || value is Delegate;

    /// The declared item kind of a list or array.
    internal static Type ItemType(IList list)
    {
        var t = list.GetType();
        if (t.IsArray) return t.GetElementType()!;
        foreach (var i in t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>)) return i.GetGenericArguments()[0];
        return typeof(object);
    }
}
