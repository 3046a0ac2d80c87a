using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Engine.Serialization;

/// The save store's JSON: one line, every object and collection carrying its type name in a first member
/// "$type" (collections hold their elements in "$values"), texts, numbers, flags and null without one.
/// Type names are read through the allow-list only; date-like texts stay texts; numbers read into `object`
/// slots come back as Int64 or Double (StoreValue converts them).
public sealed class TypeNamedJson
{
    readonly Func<IEnumerable<JsonConverter>>? converters;
    readonly HashSet<Type> reportedUnlisted = new();

    /// Reads and writes through the allow-list; the converter factory is called for every read and write, so
    /// converters may keep state for one document.
    public TypeNamedJson(TypeAllowList allowList, Func<IEnumerable<JsonConverter>>? converters = null)
    {
        AllowList = allowList;
        this.converters = converters;
    }

    public TypeAllowList AllowList { get; }

    JsonSerializer NewSerializer()
    {
        var settings = new JsonSerializerSettings
        {
            TypeNameHandling = TypeNameHandling.All,
            TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
            SerializationBinder = AllowList,
            Formatting = Formatting.None,
            NullValueHandling = NullValueHandling.Include,
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MetadataPropertyHandling = MetadataPropertyHandling.Default,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
            CheckAdditionalContent = true,
            MaxDepth = 128,
        };
        if (converters is not null) foreach (var c in converters()) settings.Converters.Add(c);
        return JsonSerializer.Create(settings);
    }

    // ---- writing

    /// The value as one line of JSON.
    public string Write(object? value)
    {
        var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        Write(text, value);
        return text.ToString();
    }

    /// Writes the value as UTF-8 without a byte-order mark into the stream (left open).
    public void Write(Stream stream, object? value)
    {
        using var text = new StreamWriter(stream, Platform.Files.Utf8, 1 << 16, leaveOpen: true);
        Write(text, value);
    }

    /// Writes the value into the text writer. A type outside the allow-list is still written, with one error
    /// line per type, because the reader would refuse it.
    public void Write(TextWriter text, object? value)
    {
        var serializer = NewSerializer();
        using var w = new JsonTextWriter(text) { CloseOutput = false, Formatting = Formatting.None };
        WarnUnlisted(value, 0);
        serializer.Serialize(w, value);
        w.Flush();
    }

    void WarnUnlisted(object? value, int depth)
    {
        // Only the table and its direct entries: enough to catch a saver that forgot [StoreRecord] on its record.
        if (value is null || depth > 1) return;
        var t = value.GetType();
        if (t.IsPrimitive || t == typeof(string)) return;
        if (!AllowList.IsAllowed(t))
        {
            lock (reportedUnlisted)
                if (reportedUnlisted.Add(t))
                    Platform.Log.Error($"Type {t.FullName} is written to a save file but not allowed to be read back; mark it [StoreRecord]");
            return;
        }
        if (value is System.Collections.IDictionary d && depth == 0)
            foreach (var v in d.Values) WarnUnlisted(v, depth + 1);
    }

    // ---- reading

    /// Reads a whole document as T. Any fault (malformed text, a refused type, a value of the wrong type)
    /// throws a JsonException; nothing is half-read.
    public T? Read<T>(string text)
    {
        using var reader = NewReader(text);
        return NewSerializer().Deserialize<T>(reader);
    }

    /// Reads a save table entry by entry: a refused type or a malformed value skips that one entry, a text that
    /// ends or breaks part-way keeps the entries before the break. Each fault adds one description to `faults`.
    /// Throws a JsonException only when nothing can be read: the text is not a JSON object, or names a type
    /// other than a table for itself.
    public Dictionary<string, object?> ReadTable(string text, ICollection<string> faults)
    {
        // Sound files take the direct road; the entry-by-entry road only runs for a file with a fault.
        try
        {
            using var reader = NewReader(text);
            var table = NewSerializer().Deserialize<Dictionary<string, object?>>(reader);
            if (table is not null) return table;
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException) { }
        return ReadTableByEntry(text, faults);
    }

    Dictionary<string, object?> ReadTableByEntry(string text, ICollection<string> faults)
    {
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        var serializer = NewSerializer();
        using var reader = NewReader(text);
        if (!reader.Read() || reader.TokenType != JsonToken.StartObject)
            throw new JsonSerializationException($"A save table must be a JSON object; the text starts with {Describe(reader)}");
        var load = new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Ignore, CommentHandling = CommentHandling.Ignore };
        while (true)
        {
            bool more;
            try { more = reader.Read(); }
            catch (JsonReaderException e) { faults.Add($"the text breaks after {table.Count} entries: {e.Message}"); return table; }
            if (!more) { faults.Add($"the text ends after {table.Count} entries, before the table closes"); return table; }
            if (reader.TokenType == JsonToken.EndObject) return table;
            if (reader.TokenType != JsonToken.PropertyName) { faults.Add($"unexpected {reader.TokenType} after {table.Count} entries"); return table; }
            string key = (string)reader.Value!;
            JToken token;
            try
            {
                if (!reader.Read()) { faults.Add($"the text ends inside the entry \"{key}\""); return table; }
                token = JToken.ReadFrom(reader, load);
            }
            catch (JsonReaderException e) { faults.Add($"the text breaks inside the entry \"{key}\": {e.Message}"); return table; }

            if (key == "$type" && table.Count == 0 && token.Type == JTokenType.String)
            {
                CheckTableType((string)token!);
                continue;
            }
            try { table[key] = token.ToObject<object?>(serializer); }
            catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                faults.Add($"the entry \"{key}\" is skipped: {e.Message}");
            }
        }
    }

    void CheckTableType(string name)
    {
        int comma = FindAssemblySplit(name);
        string typeName = comma < 0 ? name : name[..comma].Trim();
        string? assembly = comma < 0 ? null : name[(comma + 1)..].Trim();
        var t = AllowList.Resolve(assembly, typeName);
        if (t is null) throw new RefusedTypeException(name);
        if (!typeof(Dictionary<string, object?>).IsAssignableFrom(t))
            throw new JsonSerializationException($"The file holds a {t.Name}, not a save table");
    }

    // The comma that parts the type name from its module: the first one outside generic brackets.
    static int FindAssemblySplit(string name)
    {
        int depth = 0;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == ',' && depth == 0) return i;
        }
        return -1;
    }

    static JsonTextReader NewReader(string text) => new(new StringReader(text))
    {
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MaxDepth = 128,
    };

    static string Describe(JsonReader r) => r.TokenType == JsonToken.None ? "nothing" : r.TokenType.ToString();
}
