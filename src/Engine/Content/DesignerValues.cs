/*
 * Turns JSON tokens into .NET values and writes them by reflection into the designer fields of
 * components and records. DesignerValues.Apply looks up a field for each JSON property, Read
 * converts the token by the field's type, calling itself for list elements and record fields, and
 * Allowed has the last word before the field is set. One ValueContext goes through the whole walk,
 * carrying the scope that resolves object paths, the place named in faults and the fault count;
 * code that extends Place puts it back when done. Bad content is reported rather than returned as
 * an error: false from a reader means the fault is already reported, while true can still come
 * with faults inside a list, record, curve, gradient or hook.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Engine.Content;

/// Where a value is being read: the file, the path scope and the place for fault lines.
internal sealed class ValueContext
{
    public ValueContext(string file, ContentScope scope) { File = file; Scope = scope; }

    public string File { get; }
    public ContentScope Scope { get; }
    /// <summary>
    /// Grows and shrinks with the walk, for example to ".items[2].speed" when it starts empty. Code
    /// that extends it must keep the earlier text and restore it, or later faults name the wrong
    /// value.
    /// </summary>
    public string Place = "";
    /// <summary>
    /// Counts reports made through this context. It is the way to learn that a value which was read
    /// successfully still had bad parts.
    /// </summary>
    public int Faults;

    /// <summary>
    /// Counts and reports, but does not stop the reading; the caller decides whether to skip the
    /// value or carry on. The line number is added only when the token has line information.
    /// </summary>
    public void Fault(JToken? at, string message)
    {
        Faults++;
        var line = at is IJsonLineInfo li && li.HasLineInfo() ? $" (line {li.LineNumber})" : "";
        ContentFaults.Report(File, Place + line, message);
    }
}

/// Reads designer values from content JSON into the field types: numbers, strings, bools, enums by name or
/// number, vectors, quaternions, colours, curves, gradients, lists and arrays, nested records, references to
/// objects and components by path, asset references by resource path, and hooks.
internal static class DesignerValues
{
    /// <summary>
    /// A field's own value is depth 0 and each list element or record field adds one, so depth 24
    /// is still read and depth 25 is refused.
    /// </summary>
    const int MaxDepth = 24;

    /// Sets the designer values of an object (a component or a record) from a JSON object of field names.
    public static void Apply(object target, JObject values, ValueContext cx)
    {
        var type = target.GetType();
        // Kept so that each property's place is built from the same base and the caller gets its
        // own place back.
        var basePlace = cx.Place;
        // Only the fields named in the JSON are touched; the others keep what the target already
        // holds. A fault in one property does not stop the next.
        foreach (var prop in values.Properties())
        {
            cx.Place = $"{basePlace}.{prop.Name}";
            var field = DesignerFields.Find(type, prop.Name);
            if (field is null) { cx.Fault(prop, $"{type.Name} has no designer value {prop.Name}"); continue; }
            // The field is written only if the value converts and null is permitted, so a refused
            // value leaves the field as it was.
            if (Read(prop.Value, field.FieldType, cx, 0, out var value) && Allowed(field, value, prop.Value, cx))
            {
                // This check only reports. The path is stored even when it names no template.
                if (field.IsDefined(typeof(StoredAssetPathAttribute), false)) CheckStoredPath(value as string, prop.Value, cx);
                field.SetValue(target, value);
            }
        }
        // SetValue writes fields directly and runs no property setter, so the rect is told once,
        // after the last value is in.
        if (target is UI.RectTransform rect) rect.Touched();
        cx.Place = basePlace;
    }

    static bool Allowed(FieldInfo field, object? value, JToken at, ValueContext cx)
    {
        // Read accepts null for reference and nullable types without knowing the field, so a field
        // marked NeverNull has to be checked here. Null for a marked string field gets through
        // Read and stops at this point.
        if (value is not null || !field.IsDefined(typeof(NeverNullAttribute), false)) return true;
        cx.Fault(at, $"{field.Name} can't be null");
        return false;
    }

    static void CheckStoredPath(string? path, JToken at, ValueContext cx)
    {
        // Null and empty count as "no path" and pass. The callers cast with "as string", so a
        // value of another type also arrives as null.
        if (string.IsNullOrEmpty(path)) return;
        if (!StoredAssetPath.TryResourcePath(path, out var resource)) { cx.Fault(at, $"stored asset path {path} is not of the form assets/Resources/<path>.object"); return; }
        if (!Assets.Exists<Template>(resource)) cx.Fault(at, $"stored asset path {path} names no template");
    }

    /// <summary>
    /// Picks a reader by the target type, not by the shape of the JSON. The order of the tests
    /// matters: the record test comes last because it accepts nearly any concrete class with a
    /// parameterless constructor, so hooks, engine objects, curves and gradients must be claimed
    /// before it.
    /// </summary>
    public static bool Read(JToken t, Type type, ValueContext cx, int depth, out object? value)
    {
        value = null;
        if (depth > MaxDepth) { cx.Fault(t, "values nested too deeply"); return false; }
        // For int? this gives int, for int it gives null. Null is settled first, against the
        // declared type; the rest then works with the inner type, and boxing the result suits
        // both.
        var under = Nullable.GetUnderlyingType(type);
        if (t.Type == JTokenType.Null)
        {
            if (!type.IsValueType || under is not null) return true;
            cx.Fault(t, $"{Describe(type)} can't be null");
            return false;
        }
        if (under is not null) type = under;

        if (type == typeof(string))
        {
            if (t.Type == JTokenType.String) { value = (string)t!; return true; }
            return Expected(t, "a string", cx);
        }
        // bool is itself a primitive type, so it must be handled before the number test below.
        if (type == typeof(bool))
        {
            if (t.Type == JTokenType.Boolean) { value = (bool)t; return true; }
            return Expected(t, "true or false", cx);
        }
        if (type.IsEnum) return ReadEnum(t, type, cx, out value);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(t, type, cx, out value);
        // Floats must succeed before Set runs, so on failure value stays null and the fault is
        // already reported.
        if (type == typeof(Vector2)) return Floats(t, 2, 2, cx, out var f2) && Set(out value, new Vector2(f2[0], f2[1]));
        if (type == typeof(Vector3)) return Floats(t, 3, 3, cx, out var f3) && Set(out value, new Vector3(f3[0], f3[1], f3[2]));
        if (type == typeof(Vector4)) return Floats(t, 4, 4, cx, out var f4) && Set(out value, new Vector4(f4[0], f4[1], f4[2], f4[3]));
        if (type == typeof(Quaternion)) return ReadRotation(t, cx, out value);
        if (type == typeof(Color)) return ReadColor(t, cx, out value);
        if (type == typeof(Curve)) return ReadCurve(t, cx, out value);
        if (type == typeof(Gradient)) return ReadGradient(t, cx, out value);
        if (typeof(HookBase).IsAssignableFrom(type)) return ReadHook(t, type, cx, out value);
        // Any interface type is read as a reference, to be met by a component that implements it.
        // A field declared as IList<T> therefore does not take a JSON list; List<T> or a
        // one-dimensional array does.
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface) return ReadReference(t, type, cx, out value);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var et = type.GetElementType()!;
            if (!ReadList(t, et, cx, depth, out var items)) return false;
            var arr = Array.CreateInstance(et, items.Count);
            // A null item lands here only for reference or nullable elements, as ReadList puts a
            // default value in place of a failed plain value type.
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            value = arr;
            return true;
        }
        // Matches List<T> exactly. Other collection classes fall through to the fault at the end,
        // because IsRecord refuses whatever is enumerable.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            if (!ReadList(t, et, cx, depth, out var items)) return false;
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            value = list;
            return true;
        }
        if (IsRecord(type))
        {
            if (t is not JObject o) return Expected(t, $"an object of {Describe(type)} values", cx);
            // Held as object on purpose: a struct stays in its box, so each SetValue below changes
            // this one instance and not a copy. The record is new, so fields absent from the JSON
            // get the constructor's values, not those the target's old record held.
            var rec = Activator.CreateInstance(type, true)!;
            var place = cx.Place;
            foreach (var prop in o.Properties())
            {
                cx.Place = $"{place}.{prop.Name}";
                var field = DesignerFields.Find(type, prop.Name);
                if (field is null) { cx.Fault(prop, $"{type.Name} has no designer value {prop.Name}"); continue; }
                // Same steps as in Apply, but one level deeper. A bad field is reported and
                // skipped, and the record is still returned with the rest.
                if (Read(prop.Value, field.FieldType, cx, depth + 1, out var v) && Allowed(field, v, prop.Value, cx))
                {
                    if (field.IsDefined(typeof(StoredAssetPathAttribute), false)) CheckStoredPath(v as string, prop.Value, cx);
                    field.SetValue(rec, v);
                }
            }
            cx.Place = place;
            value = rec;
            return true;
        }
        cx.Fault(t, $"values of type {Describe(type)} can't be set from content");
        return false;
    }

    /// Plain classes and structs whose designer values content sets field by field.
    internal static bool IsRecord(Type type)
    {
        // Read and this test must agree: what passes here is made with
        // Activator.CreateInstance(type, true), which needs a parameterless constructor, public or
        // not.
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(object)) return false;
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type)) return false;
        // A struct can always be created, so it is judged by having at least one designer field. A
        // class needs only the constructor and may have no designer fields, in which case just an
        // empty object reads without faults.
        if (type.IsValueType) return DesignerFields.Of(type).Length > 0;
        return !type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    /// <summary>
    /// Returns true so that it can follow a check with &amp;&amp; in a single return expression.
    /// </summary>
    static bool Set(out object? value, object v) { value = v; return true; }

    /// <summary>
    /// Returns false so that a reader can report and fail in one statement.
    /// </summary>
    static bool Expected(JToken t, string what, ValueContext cx)
    {
        cx.Fault(t, $"expected {what}, found {Show(t)}");
        return false;
    }

    static string Show(JToken t)
    {
        // Formatting.None writes the value as JSON, so a string keeps its quotes and "5" can be
        // told from 5 in the message. Text over 60 characters is cut to 60 plus three dots.
        var s = t.Type switch { JTokenType.Object => "an object", JTokenType.Array => "a list", _ => t.ToString(Formatting.None) };
        return s.Length > 60 ? s[..60] + "..." : s;
    }

    /// <summary>
    /// Cuts the arity mark off generic names and describes the arguments in turn: a list of floats
    /// reads List&lt;Single&gt;, not List`1.
    /// </summary>
    static string Describe(Type t) => t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>" : t.Name;

    /// <summary>
    /// Fails only when the token is not a list. A bad element is reported and replaced by a
    /// default: [1, "x", 3] read as ints gives 1, 0, 3 and one fault at [1].
    /// </summary>
    static bool ReadList(JToken t, Type et, ValueContext cx, int depth, out List<object?> items)
    {
        items = new List<object?>();
        if (t is not JArray a) return Expected(t, "a list", cx);
        var place = cx.Place;
        for (int i = 0; i < a.Count; i++)
        {
            cx.Place = $"{place}[{i}]";
            if (Read(a[i], et, cx, depth + 1, out var v)) items.Add(v);
            else items.Add(et.IsValueType ? Activator.CreateInstance(et) : null);   // keep indices as authored
        }
        cx.Place = place;
        return true;
    }

    static bool ReadEnum(JToken t, Type type, ValueContext cx, out object? value)
    {
        value = null;
        if (t.Type == JTokenType.Integer)
        {
            long n = (long)t;
            bool flags = type.IsDefined(typeof(FlagsAttribute), false);
            var v = Enum.ToObject(type, n);
            // A flags enum takes any number, since a combination such as 3 (1 | 2) need not be a
            // member of its own. Other enums must match a defined value.
            if (!flags && !Enum.IsDefined(type, v)) { cx.Fault(t, $"{n} is not a value of {type.Name}"); return false; }
            value = v;
            return true;
        }
        if (t.Type == JTokenType.String)
        {
            var s = (string)t!;
            // Enum.TryParse would also accept digits in a string, even for an undefined value, and
            // so pass by the check above; "3" is therefore refused while the number 3 is
            // considered. Names are case-sensitive, and several can be joined with commas ("A,
            // B").
            if (!long.TryParse(s, out _) && Enum.TryParse(type, s, false, out var v)) { value = v; return true; }
            cx.Fault(t, $"{s} is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            return false;
        }
        return Expected(t, $"a {type.Name} name or number", cx);
    }

    static bool ReadNumber(JToken t, Type type, ValueContext cx, out object? value)
    {
        value = null;
        if (type == typeof(float) || type == typeof(double))
        {
            if (t.Type is not (JTokenType.Integer or JTokenType.Float)) return Expected(t, "a number", cx);
            double d = (double)t;
            // The check comes before the cast, because casting 1e39 to float would give infinity
            // without an error.
            if (!Finite(d, type == typeof(float), t, cx)) return false;
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (type == typeof(decimal))
        {
            if (t.Type is not (JTokenType.Integer or JTokenType.Float)) return Expected(t, "a number", cx);
            // The conversion throws for numbers beyond decimal's range, such as 1e30, and that
            // becomes a fault.
            try { value = (decimal)t; return true; }
            catch (OverflowException) { cx.Fault(t, $"{t.ToString(Formatting.None)} is out of range for Decimal"); return false; }
        }
        if (type == typeof(char))
        {
            // One UTF-16 unit exactly: an empty string, a longer one or a number is refused.
            if (t.Type == JTokenType.String && ((string)t!).Length == 1) { value = ((string)t!)[0]; return true; }
            return Expected(t, "one character", cx);
        }
        // Integer types go through decimal, which holds the full range of both long and ulong
        // exactly.
        decimal whole;
        if (t.Type == JTokenType.Integer) whole = t.Value<decimal>();
        else if (t.Type == JTokenType.Float && Math.Floor((double)t) == (double)t && Math.Abs((double)t) < 1e18) whole = (decimal)(double)t;
        else return Expected(t, "a whole number", cx);
        // ChangeType throws instead of wrapping, so 300 for a byte is reported as out of range and
        // does not become 44.
        try { value = Convert.ChangeType(whole, type, CultureInfo.InvariantCulture); return true; }
        catch (OverflowException) { cx.Fault(t, $"{whole} is out of range for {type.Name}"); return false; }
    }

    /// A list of numbers ([1, 2, 3]) or an object with x, y, z, w. From index `infiniteFrom` on, an infinity
    /// is allowed (the tangents of a stepped curve key), as a number or as "Infinity" / "-Infinity".
    internal static bool Floats(JToken t, int min, int max, ValueContext cx, out float[] f, int infiniteFrom = int.MaxValue)
    {
        // Callers may use f only when the result is true; after a failure it can be empty or
        // partly filled.
        f = Array.Empty<float>();
        var names = new[] { "x", "y", "z", "w" };
        if (t is JObject o)
        {
            var props = o.Properties().ToList();
            // Each name must lie within the first max names, so w is refused for a Vector3.
            if (props.Count < min || props.Count > max || props.Any(p => Array.IndexOf(names, p.Name) is < 0 || Array.IndexOf(names, p.Name) >= max))
                return Expected(t, $"{max} numbers", cx);
            // Puts the values in x, y, z, w order whatever their order in the file, so the loop
            // below serves both forms. A gap becomes null and is refused there: { x, y, w } for a
            // rotation has three entries, so x, y, z are looked up and z is missing.
            t = new JArray(names.Take(props.Count).Select(n => o[n] ?? JValue.CreateNull()));
        }
        var what = min == max ? $"a list of {max} numbers" : $"a list of {min} to {max} numbers";
        if (t is not JArray a || a.Count < min || a.Count > max) return Expected(t, what, cx);
        f = new float[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            // The default for infiniteFrom is int.MaxValue, which no index reaches, so infinities
            // are refused unless the caller asks for them.
            if (i >= infiniteFrom && a[i].Type == JTokenType.String && (string)a[i]! is "Infinity" or "-Infinity")
            { f[i] = (string)a[i]! == "Infinity" ? float.PositiveInfinity : float.NegativeInfinity; continue; }
            if (a[i].Type is not (JTokenType.Integer or JTokenType.Float)) return Expected(t, what, cx);
            double d = (double)a[i];
            // Only a true infinity is let through. 1e39 is finite as a double, so it still goes to
            // Finite and is refused, even for a tangent.
            if (!(i >= infiniteFrom && double.IsInfinity(d)) && !Finite(d, asFloat: true, a[i], cx)) return false;
            f[i] = (float)d;
        }
        return true;
    }

    // NaN, infinities and numbers beyond the field's range (1e400, or 1e39 for a float) are refused: they would
    // poison every sum they enter (a NaN skin width fails the character controller every frame).
    static bool Finite(double d, bool asFloat, JToken at, ValueContext cx)
    {
        // Tests the value after the cast to the field's precision. The longer message is for
        // numbers that are finite as a double but too large for a float.
        if (asFloat ? float.IsFinite((float)d) : double.IsFinite(d)) return true;
        cx.Fault(at, $"{d.ToString(CultureInfo.InvariantCulture)} is not a finite number{(asFloat && double.IsFinite(d) ? " a float can hold" : "")}");
        return false;
    }

    /// Three numbers are Euler degrees (z, then x, then y); four are a quaternion x, y, z, w.
    internal static bool ReadRotation(JToken t, ValueContext cx, out object? value)
    {
        value = null;
        if (!Floats(t, 3, 4, cx, out var f)) return false;
        if (f.Length == 3) { value = Rotations.Euler(new Vector3(f[0], f[1], f[2])); return true; }
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        // Normalizing divides by the length, so a length near zero must be refused first. Other
        // lengths are fine: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        if (!(q.Length() > 1e-6f)) { cx.Fault(t, "a rotation of length 0"); return false; }
        value = Quaternion.Normalize(q);
        return true;
    }

    /// "#RRGGBB", "#RRGGBBAA" or a list of 3 or 4 numbers from 0 to 1.
    static bool ReadColor(JToken t, ValueContext cx, out object? value)
    {
        value = null;
        if (t.Type == JTokenType.String)
        {
            if (Color.TryParseHex((string?)t, out var c)) { value = c; return true; }
            return Expected(t, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", cx);
        }
        // The JArray test keeps out the x, y, z object form that Floats would otherwise accept.
        // Three numbers give an alpha of 1.
        if (t is JArray && Floats(t, 3, 4, cx, out var f)) { value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1); return true; }
        if (t is not JArray) return Expected(t, "a colour", cx);
        // Reached only after Floats has failed and reported, so no second fault is added.
        return false;
    }

    /// { "keys": [[time, value, in, out], ...], "preWrap": "Clamp", "postWrap": "Loop" }.
    static bool ReadCurve(JToken t, ValueContext cx, out object? value)
    {
        // A bad key or wrap mode fails the whole curve, leaving the field unchanged, while an
        // unknown property is only reported.
        value = null;
        if (t is not JObject o) return Expected(t, "a curve { \"keys\": [...] }", cx);
        var curve = new Curve();
        var keys = new List<CurveKey>();
        foreach (var p in o.Properties())
        {
            switch (p.Name)
            {
                case "keys":
                    if (p.Value is not JArray a) return Expected(p.Value, "a list of keys", cx);
                    foreach (var k in a)
                    {
                        // Time and value are required and must be finite. The two tangents may be
                        // left out, which makes them 0, or be infinite, as infiniteFrom starts at
                        // their index.
                        if (!Floats(k, 2, 4, cx, out var f, infiniteFrom: 2)) return false;
                        keys.Add(new CurveKey(f[0], f[1], f.Length > 2 ? f[2] : 0, f.Length > 3 ? f[3] : 0));
                    }
                    break;
                case "preWrap":
                case "postWrap":
                    if (!ReadEnum(p.Value, typeof(CurveWrap), cx, out var w)) return false;
                    if (p.Name == "preWrap") curve.PreWrap = (CurveWrap)w!; else curve.PostWrap = (CurveWrap)w!;
                    break;
                default:
                    cx.Fault(p, $"a curve has no {p.Name}");
                    break;
            }
        }
        // Set after the loop, as the properties can come in any order. Without "keys" the curve
        // gets an empty array, and a wrap that is not named keeps the value Curve starts with.
        curve.Keys = keys.ToArray();
        value = curve;
        return true;
    }

    /// { "colors": [[time, colour], ...], "alphas": [[time, alpha], ...], "mode": "Blend" }.
    static bool ReadGradient(JToken t, ValueContext cx, out object? value)
    {
        value = null;
        if (t is not JObject o) return Expected(t, "a gradient { \"colors\": [...], \"alphas\": [...] }", cx);
        var colors = new List<ColorKey>();
        var alphas = new List<AlphaKey>();
        // Used when the JSON names no mode.
        var mode = GradientMode.Blend;
        foreach (var p in o.Properties())
        {
            switch (p.Name)
            {
                case "colors":
                    if (p.Value is not JArray ca) return Expected(p.Value, "a list of colour keys", cx);
                    foreach (var k in ca)
                    {
                        // The colour half can be a string or a list, so the pair is taken apart
                        // here and not by Floats, which handles only numbers.
                        if (k is not JArray pair || pair.Count != 2 || pair[0].Type is not (JTokenType.Integer or JTokenType.Float))
                            return Expected(k, "a colour key [time, colour]", cx);
                        if (!ReadColor(pair[1], cx, out var c)) return false;
                        colors.Add(new ColorKey((float)pair[0], (Color)c!));
                    }
                    break;
                case "alphas":
                    if (p.Value is not JArray aa) return Expected(p.Value, "a list of alpha keys", cx);
                    foreach (var k in aa)
                    {
                        if (!Floats(k, 2, 2, cx, out var f)) return false;
                        alphas.Add(new AlphaKey(f[0], f[1]));
                    }
                    break;
                case "mode":
                    if (!ReadEnum(p.Value, typeof(GradientMode), cx, out var m)) return false;
                    mode = (GradientMode)m!;
                    break;
                default:
                    cx.Fault(p, $"a gradient has no {p.Name}");
                    break;
            }
        }
        // Built last from the collected keys, in file order. A missing "colors" or "alphas" gives
        // an empty array.
        value = new Gradient(colors.ToArray(), alphas.ToArray()) { Mode = mode };
        return true;
    }

    /// A list of bindings: { "target": path, "component": type, "index": n (among that type, default 0),
    /// "operation": name, and at most one constant
    /// "bool" / "int" / "float" / "string" / "object" (a path) / "asset" (a resource path) }.
    static bool ReadHook(JToken t, Type type, ValueContext cx, out object? value)
    {
        value = null;
        // An abstract type would make CreateInstance throw, so it is turned into a fault first.
        if (type.IsAbstract) { cx.Fault(t, $"hook type {type.Name} can't be made"); return false; }
        if (t is not JArray a) return Expected(t, "a list of hook bindings", cx);
        // A new hook each time: the bindings read here replace the field's earlier hook and are
        // not added to it.
        var hook = (HookBase)Activator.CreateInstance(type, true)!;
        var place = cx.Place;
        for (int i = 0; i < a.Count; i++)
        {
            cx.Place = $"{place}[{i}]";
            // A bad binding is reported and left out, and the rest are still bound, so the hook is
            // returned even if it ends up with none.
            if (a[i] is not JObject b) { Expected(a[i], "a hook binding", cx); continue; }
            ReadBinding(b, hook, cx);
        }
        cx.Place = place;
        value = hook;
        return true;
    }

    /// <summary>
    /// Serves both as the list of permitted names and to find the constant in a binding. A name
    /// added here also needs its own case in the switch below, or it will be read as an asset.
    /// </summary>
    static readonly string[] constantKeys = { "bool", "int", "float", "string", "object", "asset" };

    /// <summary>
    /// Checks the entire binding before touching the hook: each fault returns early, and TryBind at
    /// the end is the only step that adds anything.
    /// </summary>
    static void ReadBinding(JObject b, HookBase hook, ValueContext cx)
    {
        foreach (var p in b.Properties())
            if (p.Name is not ("target" or "component" or "index" or "operation") && Array.IndexOf(constantKeys, p.Name) < 0)
            { cx.Fault(p, $"a hook binding has no {p.Name}"); return; }
        var operation = b["operation"];
        if (operation?.Type != JTokenType.String || ((string)operation!).Length == 0) { cx.Fault(b, "hook binding names no operation"); return; }
        var targetPath = b["target"];
        // Leaving out "target" is allowed and resolves the empty path, but an explicit null is a
        // token that is not a string and is refused.
        if (targetPath is not null && targetPath.Type != JTokenType.String) { Expected(targetPath, "an object path", cx); return; }
        var obj = cx.Scope.Resolve((string?)targetPath ?? "", out var problem);
        if (obj is null) { cx.Fault(targetPath ?? b, problem!); return; }
        EngineObject target = obj;
        if (b["component"] is JToken ct)
        {
            var compType = ct.Type == JTokenType.String ? ContentTypes.ComponentFilter((string)ct!, out problem) : null;
            if (compType is null) { cx.Fault(ct, problem ?? "expected a component type name"); return; }
            int index = 0;
            // The cast inside the condition also sets index, and only for an integer token. An
            // index is looked at only when "component" is given.
            if (b["index"] is JToken it && (it.Type != JTokenType.Integer || (index = (int)it) < 0)) { Expected(it, "a component index from 0", cx); return; }
            if (Pick(obj, compType, index) is not EngineObject comp) { cx.Fault(ct, $"object {obj.Name} has no {compType.Name}{(index > 0 ? $" number {index}" : "")}"); return; }
            target = comp;
        }
        var constants = b.Properties().Where(p => Array.IndexOf(constantKeys, p.Name) >= 0).ToList();
        // One at most, since a binding passes a single argument. With none, kind stays None and
        // arg stays null.
        if (constants.Count > 1) { cx.Fault(b, "a hook binding takes at most one constant"); return; }
        var kind = HookArgument.None;
        object? arg = null;
        if (constants.Count == 1)
        {
            var c = constants[0];
            bool ok;
            switch (c.Name)
            {
                case "bool": kind = HookArgument.Bool; ok = Read(c.Value, typeof(bool), cx, 0, out arg); break;
                case "int": kind = HookArgument.Int; ok = Read(c.Value, typeof(int), cx, 0, out arg); break;
                case "float": kind = HookArgument.Float; ok = Read(c.Value, typeof(float), cx, 0, out arg); break;
                case "string": kind = HookArgument.String; ok = Read(c.Value, typeof(string), cx, 0, out arg); break;
                case "object":
                    kind = HookArgument.Object;
                    // Null is a valid constant here and leaves arg null. A string must resolve to
                    // an object, and any other token is reported by Expected.
                    ok = c.Value.Type == JTokenType.Null || (c.Value.Type == JTokenType.String ? (arg = cx.Scope.Resolve((string)c.Value!, out problem)) is not null : Expected(c.Value, "an object path", cx));
                    // Limited to strings, because Expected has already reported the other
                    // failures.
                    if (!ok && problem is not null && c.Value.Type == JTokenType.String) cx.Fault(c.Value, problem);
                    break;
                default:
                    kind = HookArgument.Object;
                    ok = ReadReference(c.Value, typeof(EngineObject), cx, out arg);
                    break;
            }
            if (!ok) return;
        }
        // Whether the operation exists and takes this kind of argument is for the hook to say; its
        // refusal is reported at the operation's name.
        if (!hook.TryBind(target, (string)operation!, kind, arg, out problem)) cx.Fault(operation, problem!);
    }

    /// An object or component by path ({ "ref": "Door/Frame", "type": "Light", "index": 0 }), or an asset by
    /// resource path ("Sounds/Shot" or { "asset": "Sounds/Shot" }). A template path stands for the template's
    /// root object where an object or component is wanted, so fields can hold what to instantiate.
    internal static bool ReadReference(JToken t, Type type, ValueContext cx, out object? value)
    {
        value = null;
        // A bare string is an asset path, never an object path; objects in the scope need the {
        // "ref": ... } form.
        string? assetPath = t.Type == JTokenType.String ? (string)t! : null;
        if (t is JObject o)
        {
            foreach (var p in o.Properties())
                if (p.Name is not ("ref" or "type" or "index" or "asset")) { cx.Fault(p, $"a reference has no {p.Name}"); return false; }
            if (o["asset"] is JToken at)
            {
                // "asset" must stand alone, as "type" and "index" only choose among the components
                // of a referenced object.
                if (at.Type != JTokenType.String || o.Count > 1) return Expected(t, "{ \"asset\": \"<resource path>\" }", cx);
                assetPath = (string)at!;
            }
            else if (o["ref"] is JToken rt && rt.Type == JTokenType.String)
            {
                var obj = cx.Scope.Resolve((string)rt!, out var problem);
                if (obj is null) { cx.Fault(rt, problem!); return false; }
                Type want = type;
                if (o["type"] is JToken tt)
                {
                    var filter = tt.Type == JTokenType.String ? ContentTypes.ComponentFilter((string)tt!, out problem) : null;
                    if (filter is null) { cx.Fault(tt, problem ?? "expected a component type name"); return false; }
                    // The named type must fit the field, so "type" can narrow the search but not
                    // widen it. Without it, the field's own type is searched for.
                    if (!type.IsAssignableFrom(filter) && type != typeof(EngineObject)) { cx.Fault(tt, $"a {filter.Name} doesn't fit a {type.Name} value"); return false; }
                    want = filter;
                }
                int index = 0;
                // As in ReadBinding, the condition sets index while checking it.
                if (o["index"] is JToken it && (it.Type != JTokenType.Integer || (index = (int)it) < 0)) return Expected(it, "a component index from 0", cx);
                value = Pick(obj, want, index);
                if (value is null) { cx.Fault(rt, $"object {rt} has no {want.Name}{(index > 0 ? $" number {index}" : "")}"); return false; }
                return true;
            }
            else return Expected(t, "a reference { \"ref\": \"<object path>\" }", cx);
        }
        if (assetPath is null) return Expected(t, $"a reference to a {type.Name}", cx);

        // For a plain EngineObject value, too, the path means the asset itself and not a
        // template's root object.
        if (typeof(Asset).IsAssignableFrom(type) || type == typeof(EngineObject))
        {
            value = Assets.Load(assetPath, type);
            if (value is null) { cx.Fault(t, $"no {type.Name} asset at {assetPath}"); return false; }
            return true;
        }
        // What remains are object, component and interface types. The string form has no place for
        // an index, so the first fit on the template's root is taken.
        var template = Assets.Load<Template>(assetPath);
        if (template is null) { cx.Fault(t, $"no template at {assetPath}"); return false; }
        value = Pick(template.Root, type, 0);
        if (value is null) { cx.Fault(t, $"template {assetPath} has no {type.Name} on its root"); return false; }
        return true;
    }

    /// <summary>
    /// Returns null without reporting when nothing fits, so each caller words its own fault.
    /// </summary>
    internal static object? Pick(SceneObject obj, Type want, int index)
    {
        // An object is itself and has one Transform, so only index 0 can match these types.
        if (want == typeof(SceneObject) || want == typeof(EngineObject)) return index == 0 ? obj : null;
        if (want == typeof(Transform)) return index == 0 ? obj.Transform : null;
        int n = 0;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)   // by index: a repeated load of a component allocates nothing
        {
            var c = components[i];
            // The && order matters: n goes up only for live components of the wanted type. For
            // index 1 in [destroyed Light, Light A, Light B], the first is passed over, A raises n
            // to 1 and B is returned.
            if (want.IsInstanceOfType(c) && !c.IsDestroyed && n++ == index) return c;
        }
        return null;
    }
}
