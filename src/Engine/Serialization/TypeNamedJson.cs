using Newtonsoft.Json;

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
        using var text = new StreamWriter(stream, Platform.Files.Utf8, Platform.Files.TextBuffer, leaveOpen: true);
        Write(text, value);
    }

    /// Writes the value into the text writer. A type the reader would refuse is still written, with one error
    /// line per type. Types a converter writes need no type name and are not reported.
    public void Write(TextWriter text, object? value)
    {
        var serializer = NewSerializer();
        using var w = new JsonTextWriter(text) { CloseOutput = false, Formatting = Formatting.None };
        WarnUnlisted(value, 0, serializer.Converters);
        serializer.Serialize(w, value);
        w.Flush();
    }

    void WarnUnlisted(object? value, int depth, IList<JsonConverter> converters)
    {
        // Only the table and its direct entries: enough to catch a saver that forgot [StoreRecord] on its record.
        if (value is null || depth > 1) return;
        var t = value.GetType();
        if (t.IsPrimitive || t == typeof(string)) return;
        foreach (var c in converters) if (c.CanWrite && c.CanConvert(t)) return;
        if (!AllowList.IsAllowed(t))
        {
            lock (reportedUnlisted)
                if (reportedUnlisted.Add(t))
                    Platform.Log.Error($"Type {t.FullName} is written to a save file but not allowed to be read back; mark it [StoreRecord]");
            return;
        }
        if (value is System.Collections.IDictionary d && depth == 0)
            foreach (var v in d.Values) WarnUnlisted(v, depth + 1, converters);
    }

    // ---- reading

    /// Reads a whole document as T. Any fault (malformed text, a refused type, a value of the wrong type)
    /// throws a JsonException; nothing is half-read.
    public T? Read<T>(string text)
    {
        using var reader = NewReader(text);
        return NewSerializer().Deserialize<T>(reader);
    }

    /// Reads a save table. A damaged file is read member by member: a refused type, a value that does not read,
    /// nests too deep or holds a number out of range skips that one entry, inside nested tables too (a bad
    /// setting inside the settings table drops that setting only), and a text that ends or breaks part-way keeps
    /// the entries before the break. Each fault adds one description to `faults`.
    /// Throws a JsonException only when nothing can be read: the text is not a JSON object, or names a type
    /// other than a table for itself.
    public Dictionary<string, object?> ReadTable(string text, ICollection<string> faults)
    {
        // Sound files take the direct road; the member-by-member road only runs for a file with a fault.
        try
        {
            using var reader = NewReader(text);
            var table = NewSerializer().Deserialize<Dictionary<string, object?>>(reader);
            if (table is not null) return table;
        }
        catch (Exception e) when (IsReadFault(e)) { }
        return ReadTableByMember(text, faults);
    }

    /// Nested tables deeper than this are not taken apart further; a fault inside skips the whole table.
    const int MaxSalvageDepth = 16;

    Dictionary<string, object?> ReadTableByMember(string text, ICollection<string> faults)
    {
        var members = JsonMembers.Split(text, 0, out bool isObject, out string? broken, out int end);
        if (!isObject) throw new JsonSerializationException("A save table must be a JSON object");
        int first = 0;
        if (members.Count > 0 && members[0].Key == "$type")
        {
            if (ReadTypeName(text, members[0]) is not { } name) throw new JsonSerializationException("The table's type name is not a text");
            CheckTableType(name);
            first = 1;
        }
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        ReadMembers(text, members, first, table, typeof(object), "", 0, faults, NewSerializer());
        if (broken is not null) faults.Add(broken);
        else if (end < text.Length && !string.IsNullOrWhiteSpace(text[end..])) faults.Add("the text after the table is ignored");
        return table;
    }

    void ReadMembers(string text, List<JsonMember> members, int first, System.Collections.IDictionary into, Type valueType,
                     string path, int depth, ICollection<string> faults, JsonSerializer serializer)
    {
        for (int i = first; i < members.Count; i++)
        {
            var m = members[i];
            string place = path + m.Key;
            try { into[m.Key] = ReadValue(m.Value(text), valueType, serializer); }
            catch (Exception e) when (IsReadFault(e))
            {
                if (depth < MaxSalvageDepth && TryReadTableByMember(text, m, place, depth + 1, faults, serializer, out var table))
                    into[m.Key] = table;
                else faults.Add($"the entry \"{place}\" is skipped: {Describe(e)}");
            }
        }
    }

    // A nested table that did not read whole, taken apart member by member.
    bool TryReadTableByMember(string text, JsonMember entry, string place, int depth, ICollection<string> faults, JsonSerializer serializer, out object? table)
    {
        table = null;
        var members = JsonMembers.Split(text, entry.Start, out bool isObject, out string? broken, out _);
        if (!isObject || members.Count == 0 || members[0].Key != "$type" || ReadTypeName(text, members[0]) is not { } name) return false;
        var type = ResolveTypeName(name);
        if (type is null || type.IsAbstract || !typeof(System.Collections.IDictionary).IsAssignableFrom(type)) return false;
        var shape = type.GetInterfaces().FirstOrDefault(x => x.IsGenericType && x.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        if (shape is null || shape.GetGenericArguments()[0] != typeof(string)) return false;
        System.Collections.IDictionary made;
        try { made = (System.Collections.IDictionary)Activator.CreateInstance(type)!; }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException) { return false; }
        ReadMembers(text, members, 1, made, shape.GetGenericArguments()[1], place + "/", depth, faults, serializer);
        if (broken is not null) faults.Add($"the table \"{place}\": {broken}");
        table = made;
        return true;
    }

    object? ReadValue(string json, Type type, JsonSerializer serializer)
    {
        using var reader = NewReader(json);
        return serializer.Deserialize(reader, type);
    }

    static string? ReadTypeName(string text, JsonMember member)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(member.Value(text)));
            return reader.Read() && reader.TokenType == JsonToken.String ? (string?)reader.Value : null;
        }
        catch (JsonReaderException) { return null; }
    }

    // Whatever a damaged or hostile value makes the reader throw is a fault of that value, not of the game.
    static bool IsReadFault(Exception e) => e is not (OutOfMemoryException or InsufficientExecutionStackException);

    static string Describe(Exception e) => e is JsonException ? e.Message : $"{e.GetType().Name}: {e.Message}";

    void CheckTableType(string name)
    {
        var t = ResolveTypeName(name);
        if (t is null) throw new RefusedTypeException(name);
        if (!typeof(Dictionary<string, object?>).IsAssignableFrom(t))
            throw new JsonSerializationException($"The file holds a {t.Name}, not a save table");
    }

    Type? ResolveTypeName(string name)
    {
        int comma = FindAssemblySplit(name);
        string typeName = comma < 0 ? name : name[..comma].Trim();
        string? assembly = comma < 0 ? null : name[(comma + 1)..].Trim();
        return AllowList.Resolve(assembly, typeName);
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

    static JsonTextReader NewReader(string text) => new StoreJsonReader(new StringReader(text))
    {
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MaxDepth = 128,
    };

}
