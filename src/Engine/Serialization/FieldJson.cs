using System.Collections;
using System.Numerics;
using System.Reflection;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Fallow.Engine.Serialization;

/// The field-based record JSON: a record's designer fields (public instance fields that are not Transient or
/// read-only, and fields marked Designer; base classes first, in declaration order) by name, without type
/// names. Vectors and quaternions are {"x","y","z"(,"w")}, colours {"r","g","b","a"}, enumerations their
/// numbers, nested records objects, lists and arrays arrays. Fields holding scene objects, components or
/// delegates are not written.
/// The reader is layout-tolerant: members in any order, missing members keep the value the object has, unknown
/// members are ignored, names match ignoring case when no exact match exists, and a member whose value can't
/// be read keeps its value with one error line.
public static class FieldJson
{
    static readonly JsonSerializerSettings Settings = new()
    {
        ContractResolver = new FieldContractResolver(),
        TypeNameHandling = TypeNameHandling.None,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        NullValueHandling = NullValueHandling.Include,
        ReferenceLoopHandling = ReferenceLoopHandling.Error,
        Converters = { new VectorJsonConverter() },
        MaxDepth = 64,
    };

    static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    /// The record as JSON text, on one line or indented.
    public static string Write(object? record, bool indented = false)
        => JsonConvert.SerializeObject(record, indented ? Formatting.Indented : Formatting.None, Settings);

    /// A new record read from the text; the default of T with an error line when the text can't be read.
    public static T? Read<T>(string? text)
    {
        if (TryRead(text, out T? value, out string? error)) return value;
        Log.Error($"Can't read a {typeof(T).Name} record: {error}");
        return default;
    }

    /// A new record read from the text. False (with the reason) only when nothing can be read: the text is not
    /// JSON, not an object, or T can't be made. Members that can't be read are reported as error lines and keep
    /// their defaults.
    public static bool TryRead<T>(string? text, out T? value, out string? error)
    {
        value = default;
        if (!TryParse(text, out var token, out error)) return false;
        try
        {
            if (token is JObject obj && IsRecord(typeof(T)))
            {
                if (!TryMake(typeof(T), out object? made, out error)) return false;
                Populate(obj, ref made!, typeof(T));
                value = (T)made;
            }
            else value = token.ToObject<T>(Serializer);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// Overwrites the fields of an existing object with the members the text holds; others keep their values.
    /// False with an error line when the text can't be read (the object is then untouched).
    public static bool Overwrite(string? text, object target)
    {
        if (TryOverwrite(text, target, out string? error)) return true;
        Log.Error($"Can't read a {target.GetType().Name} record: {error}");
        return false;
    }

    /// Overwrite without the error line for a text that can't be read.
    public static bool TryOverwrite(string? text, object target, out string? error)
    {
        if (target is null) throw new ArgumentNullException(nameof(target));
        if (target.GetType().IsValueType) throw new ArgumentException("Overwrite needs an object, not a value; use Read", nameof(target));
        if (!TryParse(text, out var token, out error)) return false;
        if (token is not JObject obj) { error = $"the text holds {token.Type}, not an object"; return false; }
        object boxed = target;
        Populate(obj, ref boxed, target.GetType());
        if (target is UI.RectTransform rect) rect.Touched();
        return true;
    }

    static bool TryParse(string? text, out JToken token, out string? error)
    {
        token = JValue.CreateNull();
        if (string.IsNullOrWhiteSpace(text)) { error = "the text is empty"; return false; }
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double, MaxDepth = 64 };
            token = JToken.ReadFrom(reader);
            while (reader.Read())
                if (reader.TokenType != JsonToken.Comment) { error = "more text follows the record"; return false; }
            error = null;
            return true;
        }
        catch (JsonReaderException e) { error = e.Message; return false; }
    }

    static void Populate(JObject obj, ref object target, Type type)
    {
        foreach (var field in FieldContractResolver.FieldsOf(type))
        {
            var prop = obj.Property(field.Name, StringComparison.Ordinal) ?? obj.Property(field.Name, StringComparison.OrdinalIgnoreCase);
            if (prop is null) continue;
            try
            {
                var current = field.GetValue(target);
                if (prop.Value is JObject inner && IsRecord(field.FieldType))
                {
                    // Nested records are overwritten in place, member by member, like the record itself.
                    if (current is null && !TryMake(field.FieldType, out current, out string? why))
                    {
                        Log.Error($"Can't read the member {field.Name} of {type.Name}: {why}");
                        continue;
                    }
                    Populate(inner, ref current!, field.FieldType);
                    field.SetValue(target, current);
                }
                else field.SetValue(target, prop.Value.ToObject(field.FieldType, Serializer));
            }
            catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                Log.Error($"Can't read the member {field.Name} of {type.Name}: {e.Message}");
            }
        }
    }

    static bool TryMake(Type type, out object? made, out string? error)
    {
        error = null;
        made = null;
        try
        {
            if (type.IsValueType) { made = Activator.CreateInstance(type); return true; }
            if (type.IsAbstract || type.IsInterface) { error = $"{type.Name} is abstract"; return false; }
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is null) { error = $"{type.Name} has no constructor without arguments"; return false; }
            made = ctor.Invoke(null);
            return true;
        }
        catch (TargetInvocationException e) { error = e.InnerException?.Message ?? e.Message; return false; }
    }

    /// Types read member by member: classes and structs that are not texts, numbers, collections or the
    /// vector-like values the converter handles.
    static bool IsRecord(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(object)) return false;
        if (Nullable.GetUnderlyingType(t) is not null || VectorJsonConverter.Handles(t)) return false;
        if (typeof(IEnumerable).IsAssignableFrom(t) || t.IsAbstract || t.IsInterface) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return false;
        return t.IsClass || (t.IsValueType && !t.IsPrimitive);
    }

    /// Selects fields, not properties, the way designer values are selected.
    sealed class FieldContractResolver : DefaultContractResolver
    {
        static readonly Dictionary<Type, FieldInfo[]> cache = new();

        public static FieldInfo[] FieldsOf(Type type)
        {
            lock (cache)
            {
                if (cache.TryGetValue(type, out var fs)) return fs;
                fs = DesignerFields.Of(type).Where(f => Writable(f.FieldType)).ToArray();
                cache[type] = fs;
                return fs;
            }
        }

        static bool Writable(Type t) => !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t) && !t.IsPointer;

        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
            => FieldsOf(objectType).Cast<MemberInfo>().ToList();

        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var p = base.CreateProperty(member, memberSerialization);
            p.Readable = true;
            p.Writable = true;
            p.Ignored = false;
            return p;
        }
    }
}

/// Vectors, quaternions and colours as small objects with lower-case members; missing members read as 0
/// (alpha as 1), names ignoring case.
internal sealed class VectorJsonConverter : JsonConverter
{
    public static bool Handles(Type t)
        => t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);

    public override bool CanConvert(Type objectType) => Handles(objectType);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        switch (value)
        {
            case Vector2 v: Put(writer, "x", v.X); Put(writer, "y", v.Y); break;
            case Vector3 v: Put(writer, "x", v.X); Put(writer, "y", v.Y); Put(writer, "z", v.Z); break;
            case Vector4 v: Put(writer, "x", v.X); Put(writer, "y", v.Y); Put(writer, "z", v.Z); Put(writer, "w", v.W); break;
            case Quaternion q: Put(writer, "x", q.X); Put(writer, "y", q.Y); Put(writer, "z", q.Z); Put(writer, "w", q.W); break;
            case Color c: Put(writer, "r", c.R); Put(writer, "g", c.G); Put(writer, "b", c.B); Put(writer, "a", c.A); break;
        }
        writer.WriteEndObject();
    }

    static void Put(JsonWriter w, string name, float v) { w.WritePropertyName(name); w.WriteValue(v); }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return Activator.CreateInstance(objectType);
        var o = JObject.Load(reader);
        float F(string n, float d = 0f)
        {
            var p = o.Property(n, StringComparison.OrdinalIgnoreCase);
            return p is null || p.Value.Type == JTokenType.Null ? d : p.Value.Value<float>();
        }
        if (objectType == typeof(Vector2)) return new Vector2(F("x"), F("y"));
        if (objectType == typeof(Vector3)) return new Vector3(F("x"), F("y"), F("z"));
        if (objectType == typeof(Vector4)) return new Vector4(F("x"), F("y"), F("z"), F("w"));
        if (objectType == typeof(Quaternion)) return new Quaternion(F("x"), F("y"), F("z"), F("w", 1f));
        return new Color(F("r"), F("g"), F("b"), F("a", 1f));
    }
}
