using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Fallow.Engine.Scene;

/// Marks a non-public field as a designer value: content sets it by name and copies of the object copy it.
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute { }

/// Marks a designer value that content may not set to null (code that reads it counts on a value).
[AttributeUsage(AttributeTargets.Field)]
public sealed class NeverNullAttribute : Attribute { }

/// Marks a public field as run-time state only: content never sets it and copies start from its default.
[AttributeUsage(AttributeTargets.Field)]
public sealed class TransientAttribute : Attribute { }

/// The designer values of a type: public instance fields (not Transient, not read-only) and fields marked
/// Designer, base classes first, each class in declaration order.
public static class DesignerFields
{
    static readonly Dictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var fs)) return fs;
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject); t = t.BaseType)
                chain.Insert(0, t);
            var list = new List<FieldInfo>();
            foreach (var t in chain)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.Name.StartsWith('<')) continue;
                    bool designer = f.IsDefined(typeof(DesignerAttribute), false);
                    if ((f.IsPublic && !f.IsDefined(typeof(TransientAttribute), false)) || designer) list.Add(f);
                }
            fs = list.ToArray();
            cache[type] = fs;
            return fs;
        }
    }

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type)) if (f.Name == name) return f;
        return null;
    }

    /// A copy of a plain value that shares nothing that can change: lists, arrays and maps made anew, records
    /// copied by their designer values (run-time state and event listeners start empty), texts, numbers and
    /// engine objects kept as they are.
    public static object? CopyValue(object? value) => Cloning.CopyValue(value, typeof(object), null, 0);
}

/// Copies live objects: the whole tree with its components and designer values; references to objects and
/// components inside the copied tree point at their copies, references outside stay as they are.
internal static class Cloning
{
    public static T Spawn<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool keepWorldPose, bool inactive = false) where T : EngineObject
    {
        if (original is null || original.IsDestroyed) throw new ArgumentException("Can't copy an absent object");
        if (original is Resources.RecordAsset record) return (T)(EngineObject)CopyRecord(record);
        if (original is Resources.Asset) throw new ArgumentException($"Can't copy the asset {original.Name}; only records copy, and templates instantiate");
        var rootOriginal = original is Component c ? c.Object : (SceneObject)(EngineObject)original;
        var map = TakeMap();
        var copyRoot = CopyTree(rootOriginal, map);
        copyRoot.Name = rootOriginal.Name + "(Clone)";
        if (inactive) copyRoot.activeSelf = false;
        foreach (var (from, to) in map)
            if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);
        var copyOfOriginal = (T)map[original];
        GiveBack(map);

        var scene = parent is not null && !parent.IsDestroyed ? parent.Object.Scene : Runtime.ActiveScene;
        copyRoot.Scene = scene;
        copyRoot.Transform.SetSceneRecursive(scene);
        var t = copyRoot.Transform;
        var src = rootOriginal.Transform;
        if (parent is not null && !parent.IsDestroyed) { t.LinkUnder(parent); parent.ShapeChanged(); }
        else scene.AddRoot(copyRoot);
        if (position.HasValue) t.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        else if (keepWorldPose || parent is null || parent.IsDestroyed) t.SetPositionAndRotation(src.Position, src.Rotation);
        else t.SetLocalPose(src.LocalPosition, src.LocalRotation);
        Runtime.Refresh(copyRoot);
        Scenes.NotifyPlaced(copyRoot);
        return copyOfOriginal;
    }

    // The map from originals to copies, kept between spawns (a dropped weapon at each death, each hit effect)
    // so that a spawn doesn't build a new one; a spawn made while another copies (from a component's
    // constructor) takes a map of its own.
    [ThreadStatic] static Dictionary<EngineObject, EngineObject>? keptMap;

    static Dictionary<EngineObject, EngineObject> TakeMap()
    {
        var map = keptMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        keptMap = null;
        return map;
    }

    // Cleared before the copy wakes, so it holds no object once the spawn is done.
    static void GiveBack(Dictionary<EngineObject, EngineObject> map)
    {
        map.Clear();
        keptMap = map;
    }

    /// Copies an object tree without placing it in a scene or waking it (templates in content).
    internal static SceneObject CopyUnplaced(SceneObject original)
    {
        var map = TakeMap();
        var copy = CopyTree(original, map);
        foreach (var (from, to) in map)
            if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);
        GiveBack(map);
        return copy;
    }

    static Resources.RecordAsset CopyRecord(Resources.RecordAsset original)
    {
        var copy = (Resources.RecordAsset)Activator.CreateInstance(original.GetType(), true)!;
        CopyFields(original, copy, null);
        copy.Name = original.Name + "(Clone)";
        return copy;
    }

    static SceneObject CopyTree(SceneObject from, Dictionary<EngineObject, EngineObject> map)
    {
        var to = new SceneObject(from.Name, unplaced: true)
        {
            Tag = from.Tag, Layer = from.Layer, IsStatic = from.IsStatic, Hidden = from.Hidden,
        };
        to.activeSelf = from.activeSelf;
        map[from] = to;
        map[from.Transform] = to.Transform;
        to.Transform.SetLocalPose(from.Transform.LocalPosition, from.Transform.LocalRotation);
        to.Transform.LocalScale = from.Transform.LocalScale;
        foreach (var comp in from.components)
        {
            if (comp is Transform || comp.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(comp.GetType(), true)!;
            if (comp is Behaviour b) ((Behaviour)copy).SetEnabledQuietly(b.Enabled);
            to.AddUnwoken(copy);
            map[comp] = copy;
        }
        foreach (var child in from.Transform.children)
        {
            var cc = CopyTree(child.Object, map);
            cc.Transform.LinkUnder(to.Transform);
        }
        return to;
    }

    static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject>? map)
    {
        foreach (var f in DesignerFields.Of(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map, 0));
    }

    /// Copies a designer value: plain values as they are, engine objects re-pointed into the copy, lists and
    /// records made anew so the copy shares nothing that can change.
    public static object? CopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject>? map, int depth)
    {
        if (value is null) return null;
        if (depth > 32) return value;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is Type || value is Delegate) return value;
        if (type.IsValueType)
        {
            if (DesignerFields.Of(type).Length == 0) return value;
            object boxed = value;
            object copy = Activator.CreateInstance(type)!;
            foreach (var f in DesignerFields.Of(type)) f.SetValue(copy, CopyValue(f.GetValue(boxed), f.FieldType, map, depth + 1));
            // keep non-designer members of structs too
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!DesignerFields.Of(type).Contains(f)) f.SetValue(copy, f.GetValue(boxed));
            return copy;
        }
        if (value is EngineObject eo) return map is not null && map.TryGetValue(eo, out var m) ? m : eo;
        if (value is Array arr)
        {
            var et = type.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = GenericArguments(type)[0];
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) copy.Add(CopyValue(item, et, map, depth + 1));
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = GenericArguments(type);
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            foreach (DictionaryEntry e in (IDictionary)value) copy[CopyValue(e.Key, args[0], map, depth + 1)!] = CopyValue(e.Value, args[1], map, depth + 1);
            return copy;
        }
        if (!Makeable(type)) return value;
        if (value is ICloneableValue cv)
        {
            var copiers = nestedCopies ??= new NestedCopy?[34];
            var copier = copiers[depth + 1] ??= new NestedCopy(depth + 1);
            var outer = copier.Map;
            copier.Map = map;
            try { return cv.CloneValue(copier.Copy); }
            finally { copier.Map = outer; }
        }
        var rec = Activator.CreateInstance(type, true)!;
        CopyFields(value, rec, map);
        return rec;
    }

    // The reflection answers asked at every value of every copy (a weapon dropped at each death, each hit
    // effect made), kept per type so that a copy asks them once.
    static readonly ConcurrentDictionary<Type, Type[]> genericArguments = new();
    static readonly ConcurrentDictionary<Type, bool> makeable = new();

    static Type[] GenericArguments(Type type) => genericArguments.GetOrAdd(type, static t => t.GetGenericArguments());

    // Whether a record of the type can be made anew (it has a constructor without parameters).
    static bool Makeable(Type type)
        => makeable.GetOrAdd(type, static t => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    // The copy of nested values handed to a value that copies itself, one per depth and thread instead of a
    // closure per value; its map is set around each use, as copies nest.
    sealed class NestedCopy
    {
        public Dictionary<EngineObject, EngineObject>? Map;
        public readonly Func<object?, object?> Copy;

        public NestedCopy(int depth) => Copy = v => CopyValue(v, typeof(object), Map, depth);
    }

    [ThreadStatic] static NestedCopy?[]? nestedCopies;
}

/// A designer value that knows how to copy itself (hooks, curves); copyValue copies nested values.
public interface ICloneableValue
{
    object CloneValue(Func<object?, object?> copyValue);
}
