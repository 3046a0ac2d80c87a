using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// The engine's copy of a graph element: a new object of the same kind whose persisted fields are copied,
/// plain nested values (records, lists, texts) by value and references to engine objects (elements, assets,
/// scene objects) as they are. Fields that are not persisted keep the defaults the constructor gives.
internal static class ElementCopy
{
    const int MaxDepth = 32;

    public static T Copy<T>(T original) where T : StateMachineObject
    {
        if (original is IStoreNotices before) before.OnBeforeSerialize();
        var copy = (T)Make(original.GetType())!;
        copy.Name = original.Name;
        CopyFields(original, copy, 0);
        if (copy is IStoreNotices after) after.OnAfterDeserialize();
        return copy;
    }

    /// A new object through the kind's constructor without arguments (public or not).
    internal static object? Make(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type);
        // through the activator, which calls the constructor directly: invoking its ConstructorInfo builds and
        // compiles a call stub per kind, a pause at the first copy of each graph
        return Makeable(type) ? Activator.CreateInstance(type, nonPublic: true) : null;
    }

    static readonly ConcurrentDictionary<Type, bool> makeable = new();

    static bool Makeable(Type type)
        => makeable.GetOrAdd(type, static t => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    static void CopyFields(object from, object to, int depth)
    {
        var fields = ReflectionHelper.GetDescriptorFor(from.GetType()).Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            f.SetValue(to, CopyValue(f.GetValue(from), depth));
        }
    }

    static object? CopyValue(object? value, int depth)
    {
        if (value is null) return null;
        var type = value.GetType();
        if (ReferenceTraversal.IsLeaf(type) || ReferenceTraversal.IsOpaque(value)) return value;
        if (depth > MaxDepth) return value;
        if (value is StateMachineObjectEvent) return new StateMachineObjectEvent();   // listeners are run-time only
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), depth + 1), i);
            return copy;
        }
        if (value is IList list)
        {
            var copy = (IList?)Make(type);
            if (copy is null) return value;
            foreach (var item in list) copy.Add(CopyValue(item, depth + 1));
            return copy;
        }
        if (value is IEnumerable) return value;   // other collections are not persisted data
        if (value is ICloneableValue cloneable) return cloneable.CloneValue(v => CopyValue(v, depth + 1));
        // A value type is copied whole (its box is already a copy), so members that are not persisted (the
        // read-only fields of a colour) keep their values; its persisted fields are then copied deep over it.
        var record = type.IsValueType ? value : Make(type);
        if (record is null) return value;
        if (value is IStoreNotices before) before.OnBeforeSerialize();
        CopyFields(value, record, depth + 1);
        if (record is IStoreNotices after) after.OnAfterDeserialize();
        return record;
    }
}
