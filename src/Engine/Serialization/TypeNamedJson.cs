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

    /// How deep one entry of a save table may nest. A deeper entry is refused before any part of it is read:
    /// the JSON reader's recursion would otherwise end the process on a file nested some thousands deep.
    public const int MaxEntryDepth = 64;

    /// Reads a whole document as T. Any fault (malformed text, a refused type, a value of the wrong type,
    /// nesting deeper than MaxEntryDepth inside the document) throws a JsonException; nothing is half-read.
    public T? Read<T>(string text)
    {
        if (JsonMembers.DepthOf(text) > MaxEntryDepth + 1) throw new JsonSerializationException($"The text nests deeper than {MaxEntryDepth}");
        using var reader = NewReader(text);
        return NewSerializer().Deserialize<T>(reader);
    }

    /// Reads a save table. A damaged file is read member by member: a refused type, a value that does not read,
    /// nests deeper than MaxEntryDepth, holds a raw JSON value or a number out of range skips that one entry,
    /// inside nested tables too (a bad setting inside the settings table drops that setting only), and a text
    /// that ends or breaks part-way keeps the entries before the break. The file's own table and the entries
    /// named in `containers` are tables of the store whose type is known: a damaged type name on them is one
    /// fault and their entries are still read one by one. Each fault adds one description to `faults`.
    /// Throws a JsonException only when nothing can be read: the text is not a JSON object.
    public Dictionary<string, object?> ReadTable(string text, ICollection<string> faults, IReadOnlyCollection<string>? containers = null)
    {
        // Sound files take the direct road; the member-by-member road only runs for a file with a fault. Within
        // this depth no entry of the file nests deeper than the limit.
        if (JsonMembers.DepthOf(text) <= MaxEntryDepth + 1)
        {
            try
            {
                using var reader = NewReader(text);
                var table = NewSerializer().Deserialize<Dictionary<string, object?>>(reader);
                if (table is not null && IsSound(table, containers)) return table;
            }
            catch (Exception e) when (IsReadFault(e)) { }
        }
        return ReadTableByMember(text, faults, containers);
    }

    static bool IsSound(Dictionary<string, object?> table, IReadOnlyCollection<string>? containers)
    {
        foreach (var value in table.Values) if (value is JToken) return false;
        if (containers is not null)
            foreach (var name in containers)
                if (table.TryGetValue(name, out var c) && c is not Dictionary<string, object?>) return false;
        return true;
    }

    /// Nested tables deeper than this are not taken apart further; a fault inside skips the whole table.
    const int MaxSalvageDepth = 16;

    Dictionary<string, object?> ReadTableByMember(string text, ICollection<string> faults, IReadOnlyCollection<string>? containers)
    {
        var members = JsonMembers.Split(text, 0, out bool isObject, out string? broken, out int end);
        if (!isObject) throw new JsonSerializationException("A save table must be a JSON object");
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        int first = SkipContainerType(text, members, "the file's table", faults);
        ReadMembers(text, members, first, table, typeof(object), "", 0, faults, NewSerializer(), containers);
        if (broken is not null) faults.Add(broken);
        else if (end < text.Length && !string.IsNullOrWhiteSpace(text[end..])) faults.Add("the text after the table is ignored");
        return table;
    }

    // The members after a store table's type name. Its type is known, so a damaged or missing name is one fault
    // and the members are read all the same.
    int SkipContainerType(string text, List<JsonMember> members, string what, ICollection<string> faults)
    {
        if (members.Count == 0 || members[0].Key != "$type")
        {
            if (members.Count > 0) faults.Add($"{what} has no type name; its entries are read one by one");
            return 0;
        }
        var name = ReadTypeName(text, members[0]);
        var type = name is null ? null : ResolveTypeName(name);
        if (type is null || !typeof(Dictionary<string, object?>).IsAssignableFrom(type))
            faults.Add($"the type name of {what} is damaged ({StoreJsonReader.Shorten(members[0].Value(text), 60)}); its entries are read one by one");
        return 1;
    }

    void ReadMembers(string text, List<JsonMember> members, int first, System.Collections.IDictionary into, Type valueType,
                     string path, int depth, ICollection<string> faults, JsonSerializer serializer, IReadOnlyCollection<string>? containers = null)
    {
        for (int i = first; i < members.Count; i++)
        {
            var m = members[i];
            string place = path + m.Key;
            if (containers is not null && containers.Contains(m.Key))
            {
                if (TryReadContainer(text, m, place, faults, serializer, out var container)) into[m.Key] = container;
                continue;
            }
            if (m.Depth > MaxEntryDepth)
            {
                faults.Add($"the entry \"{place}\" is skipped: it nests deeper than {MaxEntryDepth}");
                continue;
            }
            try
            {
                var value = ReadValue(m.Value(text), valueType, serializer);
                if (value is JToken) faults.Add($"the entry \"{place}\" is skipped: it holds a raw JSON value");
                else into[m.Key] = value;
            }
            catch (Exception e) when (IsReadFault(e))
            {
                if (depth < MaxSalvageDepth && TryReadTableByMember(text, m, place, depth + 1, faults, serializer, out var table))
                    into[m.Key] = table;
                else faults.Add($"the entry \"{place}\" is skipped: {Describe(e)}");
            }
        }
    }

    // A table of the store inside the file (the settings table): read whole when it is sound, else entry by entry.
    bool TryReadContainer(string text, JsonMember entry, string place, ICollection<string> faults, JsonSerializer serializer, out Dictionary<string, object?>? table)
    {
        table = null;
        if (entry.Depth <= MaxEntryDepth)
        {
            try
            {
                if (ReadValue(entry.Value(text), typeof(object), serializer) is Dictionary<string, object?> whole && IsSound(whole, null))
                {
                    table = whole;
                    return true;
                }
            }
            catch (Exception e) when (IsReadFault(e)) { }
        }
        var members = JsonMembers.Split(text, entry.Start, out bool isObject, out string? broken, out _);
        if (!isObject)
        {
            faults.Add($"the entry \"{place}\" is skipped: it is not a table");
            return false;
        }
        var made = new Dictionary<string, object?>(StringComparer.Ordinal);
        int first = SkipContainerType(text, members, $"the table \"{place}\"", faults);
        ReadMembers(text, members, first, made, typeof(object), place + "/", 1, faults, serializer);
        if (broken is not null) faults.Add($"the table \"{place}\": {broken}");
        table = made;
        return true;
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
