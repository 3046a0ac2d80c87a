/*
 * Converts an object's fields to JSON and back by reflection. WriteFields hands each described
 * field to Write, which returns to WriteFields for plain records; ReadFields hands each JSON
 * member to Read, which returns to ReadFields for records and goes through ReadList for lists.
 * Both directions share the element list, whose positions serve as IDs, so reading needs the same
 * elements in the same order as writing, and Graph must be set before a reference to it is met.
 * Problems go to the fault callback together with Place, after which the work goes on with the
 * next value.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Newtonsoft.Json.Linq;

namespace Fallow.Game.WorldMachine;

/// The value encoding of graph files and snapshots, field by field through the kinds' data descriptors:
/// numbers, texts, booleans, enumerations by name, vectors as lists of numbers, lists as arrays, plain records
/// as objects, references to elements of the graph by ID, assets by resource path. Scene objects and run-time
/// listeners are never written.
internal sealed class GraphJson
{
    /// <summary>
    /// The index of an entry is the ID that references store; a null entry makes its ID
    /// unresolvable, which Read reports as a fault.
    /// </summary>
    readonly IReadOnlyList<StateMachineObject?> elements;
    readonly Action<string, string> fault;    // place, message
    /// <summary>
    /// Path prefixed to fault messages. The caller sets its start; ReadFields and ReadList extend
    /// it by ".name" or "[2]" and put the old value back when they finish.
    /// </summary>
    public string Place = "";

    /// Files write only what differs from a new object's values; snapshots write every field.
    public bool SkipDefaults;

    /// The graph being written or read: a reference to it (a quest step naming its own quest) is SelfKey,
    /// since a file can't load itself by its resource path while it is being read.
    public StateMachine? Graph;
    public const string SelfKey = "$graph";

    public GraphJson(IReadOnlyList<StateMachineObject?> elements, Action<string, string> fault)
    {
        this.elements = elements;
        this.fault = fault;
    }

    /// Fields the encoding skips: the element base's own (the owner is implicit), run-time events, kinds.
    public static bool Skipped(FieldInfo f)
        => f.DeclaringType == typeof(StateMachineObject) || f.FieldType == typeof(StateMachineObjectEvent)
           || typeof(Delegate).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Type);

    // ---- writing

    /// The persisted fields of the object (only those that differ from a new object's when skipping defaults).
    public JObject WriteFields(object obj, string? except = null)
    {
        // Nested records come through here too, so each is compared with a new object of its own
        // type. If none can be made, all the fields are written.
        var defaults = SkipDefaults ? ElementCopy.Make(obj.GetType()) : null;
        var o = new JObject();
        foreach (var f in ReflectionHelper.GetDescriptorFor(obj.GetType()).Fields)
        {
            if (Skipped(f) || f.Name == except) continue;
            var value = Write(f.GetValue(obj), f.FieldType, f.Name);
            // Tokens are compared rather than objects, so two separate lists with equal contents
            // count as the same. The null name keeps Write from reporting a reference held by the
            // default value. A field left out here keeps whatever the target already has on
            // reading, so the target must be a new object.
            if (defaults is not null && JToken.DeepEquals(value, Write(f.GetValue(defaults), f.FieldType, null))) continue;
            o[f.Name] = value;
        }
        return o;
    }

    JToken Write(object? value, Type type, string? name)
    {
        if (value is null) return JValue.CreateNull();
        if (value is string s) return new JValue(s);
        if (value is bool b) return new JValue(b);
        if (value is Enum e) return new JValue(e.ToString());
        // JSON has no numbers for NaN and the infinities, so they become texts such as "NaN",
        // which Read turns back for float and double fields.
        if (value is float f) return float.IsFinite(f) ? new JValue(f) : new JValue(f.ToString(CultureInfo.InvariantCulture));
        if (value is double d) return double.IsFinite(d) ? new JValue(d) : new JValue(d.ToString(CultureInfo.InvariantCulture));
        if (value is char c) return new JValue(c.ToString());
        if (type.IsPrimitive || value is decimal) return new JValue(value);
        if (value is Vector2 v2) return new JArray(v2.X, v2.Y);
        if (value is Vector3 v3) return new JArray(v3.X, v3.Y, v3.Z);
        if (value is Vector4 v4) return new JArray(v4.X, v4.Y, v4.Z, v4.W);
        if (value is Quaternion q) return new JArray(q.X, q.Y, q.Z, q.W);
        if (value is Color col) return new JArray(col.R, col.G, col.B, col.A);
        if (value is StateMachineObject element)
        {
            // Null was handled above, so this is the engine object's own truth test: an element
            // that fails it is written as an absent one.
            if (!element) return JValue.CreateNull();
            if (Graph != null && ReferenceEquals(element, Graph)) return new JValue(SelfKey);
            // Searched before the resource path is tried, so an element of this graph is stored as
            // its index even if it also has a path.
            for (int i = 0; i < elements.Count; i++) if (ReferenceEquals(elements[i], element)) return new JValue(i);
            if (element.ResourcePath.Length > 0) return new JValue(element.ResourcePath);
            if (name is not null) fault(Place + "." + name, "refers to " + element + ", which is not in this graph; written as none");
            return JValue.CreateNull();
        }
        // Other engine objects survive only as assets with a path; the rest become null without a
        // fault.
        if (value is EngineObject engineObject)
            return engineObject is Asset { ResourcePath.Length: > 0 } asset ? new JValue(asset.ResourcePath) : JValue.CreateNull();
        if (value is IList list)
        {
            var itemType = ReferenceTraversal.ItemType(list);
            var a = new JArray();
            foreach (var item in list) a.Add(Write(item, itemType, name));
            return a;
        }
        // Must run before the fields are read, so the record can bring its stored fields up to
        // date. WriteFields itself makes no such call for the object handed to it.
        if (value is IStoreNotices notices) notices.OnBeforeSerialize();
        return WriteFields(value);
    }

    // ---- reading

    /// Overwrites the object's fields with the members the JSON holds; each member that can't be read is one fault.
    public void ReadFields(JObject json, object target, IReadOnlyCollection<string>? reserved = null)
    {
        var descriptor = ReflectionHelper.GetDescriptorFor(target.GetType());
        // Each member's path is built from this saved copy, so names of earlier siblings don't
        // pile up.
        var place = Place;
        foreach (var p in json.Properties())
        {
            // Reserved members belong to the caller; they are passed over before the look-up,
            // which would otherwise report them as unknown.
            if (reserved is not null && reserved.Contains(p.Name)) continue;
            Place = place + "." + p.Name;
            var f = descriptor.GetFieldInfo(p.Name);
            if (f is null || Skipped(f)) { fault(Place, target.GetType().Name + " has no value " + p.Name); continue; }
            // Read has already reported the fault, and the target keeps its present value for this
            // field.
            if (!Read(p.Value, f.FieldType, 0, out var value)) continue;
            try { f.SetValue(target, value); }
            catch (ArgumentException e) { fault(Place, "can't be set: " + e.Message); }
        }
        Place = place;
        // Runs after the last member, so the object sees its fields complete, including after some
        // members have faulted.
        if (target is IStoreNotices notices) notices.OnAfterDeserialize();
    }

    /// <summary>
    /// Returns false after reporting a fault, with value left null. The type tests run from exact
    /// types to general ones, and the record test comes last.
    /// </summary>
    bool Read(JToken t, Type type, int depth, out object? value)
    {
        value = null;
        // A field starts at 0 and ReadList passes depth + 1 for its items, so a value inside 32
        // nested lists is read and one inside 33 is refused.
        if (depth > 32) return Fault("values nested too deeply");
        if (t.Type == JTokenType.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) return Fault(type.Name + " can't be none");
            return true;
        }
        // A nullable field reads as its underlying type, because a boxed int can be stored in an
        // int? field as it is.
        type = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            if (type == typeof(string)) return t.Type == JTokenType.String ? Set(out value, (string)t!) : Fault("expected a text");
            if (type == typeof(bool)) return t.Type == JTokenType.Boolean ? Set(out value, (bool)t) : Fault("expected true or false");
            if (type.IsEnum)
            {
                // Enum.TryParse also accepts digits, so the text "3" is refused here, while the
                // integer 3 is taken by the next line even if no member has that number.
                if (t.Type == JTokenType.String && Enum.TryParse(type, (string)t!, false, out var named) && !int.TryParse((string)t!, out _)) return Set(out value, named!);
                if (t.Type == JTokenType.Integer) return Set(out value, Enum.ToObject(type, (long)t));
                return Fault(t + " is not a value of " + type.Name);
            }
            if (type == typeof(float) || type == typeof(double))
            {
                double d;
                if (t.Type is JTokenType.Integer or JTokenType.Float) d = (double)t;
                else if (t.Type == JTokenType.String && double.TryParse((string)t!, NumberStyles.Float, CultureInfo.InvariantCulture, out var special) && !double.IsFinite(special)) d = special;
                else return Fault("expected a number");
                // The cast to object stops the conditional from widening the float to double; a
                // boxed double can't be stored in a float field.
                return Set(out value, type == typeof(float) ? (object)(float)d : d);
            }
            if (type == typeof(char)) return t.Type == JTokenType.String && ((string)t!).Length == 1 ? Set(out value, ((string)t!)[0]) : Fault("expected one character");
            if (type.IsPrimitive || type == typeof(decimal))
            {
                if (t.Type != JTokenType.Integer) return Fault("expected a whole number");
                // Decimal holds the whole long and ulong ranges exactly, and ChangeType checks the
                // target's range: 300 for a byte field overflows and becomes a fault.
                return Set(out value, Convert.ChangeType(t.Value<decimal>(), type, CultureInfo.InvariantCulture));
            }
            if (type == typeof(Vector2)) return Floats(t, 2, out var a2) && Set(out value, new Vector2(a2[0], a2[1]));
            if (type == typeof(Vector3)) return Floats(t, 3, out var a3) && Set(out value, new Vector3(a3[0], a3[1], a3[2]));
            if (type == typeof(Vector4)) return Floats(t, 4, out var a4) && Set(out value, new Vector4(a4[0], a4[1], a4[2], a4[3]));
            if (type == typeof(Color)) return Floats(t, 4, out var c4) && Set(out value, new Color(c4[0], c4[1], c4[2], c4[3]));
            if (type == typeof(Quaternion)) return Floats(t, 4, out var q) && Set(out value, new Quaternion(q[0], q[1], q[2], q[3]));
        }
        catch (Exception e) when (e is OverflowException or FormatException or InvalidCastException or ArgumentException)
        {
            return Fault("can't be read: " + e.Message);
        }
        // Only integers are taken as element IDs; a text goes on to the next branch, where it is
        // SelfKey or a resource path.
        if (typeof(StateMachineObject).IsAssignableFrom(type) && t.Type == JTokenType.Integer)
        {
            long id = (long)t;
            // The range is checked as a long before the cast, so a huge ID can't wrap round to a
            // valid index.
            var e = id >= 0 && id < elements.Count ? elements[(int)id] : null;
            if (e is null) return Fault("no element has the ID " + id);
            if (!type.IsInstanceOfType(e)) return Fault("element " + id + " is a " + e.GetType().Name + ", not a " + type.Name);
            return Set(out value, e);
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            // Tested before Assets.Load, so the key is never looked up as a path.
            if (t.Type == JTokenType.String && (string)t! == SelfKey)
                return Graph != null && type.IsInstanceOfType(Graph) ? Set(out value, Graph) : Fault("the graph is not a " + type.Name);
            if (t.Type != JTokenType.String) return Fault("expected " + (typeof(StateMachineObject).IsAssignableFrom(type) ? "an element ID or " : "") + "a resource path");
            var path = (string)t!;
            var asset = Assets.Load(path, type);
            if (asset is null) return Fault("no " + type.Name + " at " + path);
            return Set(out value, asset);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            if (!ReadList(t, type.GetElementType()!, depth, out var items)) return false;
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return Set(out value, array);
        }
        if (typeof(IList).IsAssignableFrom(type) && type.IsGenericType)
        {
            if (!ReadList(t, type.GetGenericArguments()[0], depth, out var items)) return false;
            // The list is made as the field's own type, and its first generic argument serves as
            // the item type.
            if (ElementCopy.Make(type) is not IList list) return Fault(type.Name + " can't be made");
            foreach (var item in items) list.Add(item);
            return Set(out value, list);
        }
        if (IsRecord(type))
        {
            if (t is not JObject o) return Fault("expected an object of " + type.Name + " values");
            var record = ElementCopy.Make(type);
            if (record is null) return Fault(type.Name + " can't be made");
            ReadFields(o, record);
            return Set(out value, record);
        }
        return Fault("values of type " + type.Name + " can't be read");
    }

    /// <summary>
    /// Abstract types, interfaces and object are excluded because the JSON doesn't name a concrete
    /// type to make. Enumerables that Read hasn't handled earlier, such as dictionaries, end in its
    /// last fault.
    /// </summary>
    static bool IsRecord(Type t)
        => !t.IsPrimitive && !t.IsEnum && t != typeof(string) && t != typeof(object) && !t.IsAbstract && !t.IsInterface
           && !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t);

    /// <summary>
    /// Fails only when the token is not an array. A bad item is reported, yet the list still
    /// succeeds: [1, "x", 3] read as integers gives 1, 0, 3 and one fault at index 1.
    /// </summary>
    bool ReadList(JToken t, Type itemType, int depth, out List<object?> items)
    {
        items = new List<object?>();
        if (t is not JArray a) return Fault("expected a list");
        var place = Place;
        for (int i = 0; i < a.Count; i++)
        {
            Place = place + "[" + i + "]";
            // an item that can't be read keeps its place, so later items keep their positions
            items.Add(Read(a[i], itemType, depth + 1, out var v) ? v : itemType.IsValueType ? Activator.CreateInstance(itemType) : null);
        }
        Place = place;
        return true;
    }

    /// <summary>
    /// The count must match exactly. After a failure the array may be partly filled, so callers use
    /// it only when the result is true.
    /// </summary>
    bool Floats(JToken t, int n, out float[] f)
    {
        f = new float[n];
        if (t is not JArray a || a.Count != n) return Fault("expected a list of " + n + " numbers");
        for (int i = 0; i < n; i++)
        {
            if (a[i].Type is not (JTokenType.Integer or JTokenType.Float)) return Fault("expected a list of " + n + " numbers");
            f[i] = (float)a[i];
        }
        return true;
    }

    /// <summary>
    /// Returns false so that a reader can report and fail in one expression; Set is its counterpart
    /// for success.
    /// </summary>
    bool Fault(string message)
    {
        fault(Place, message);
        return false;
    }

    static bool Set(out object? value, object v) { value = v; return true; }
}
