using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Engine.Platform;

/// The preference store: a few named text, whole-number and real values that outlive the process, kept as
/// "preferences.json" in the persistent data folder. Every change is written at once, atomically; a failed
/// write is logged and the value stays in memory. A key holds one kind of value: reading it as another kind
/// gives the default. Main thread only.
public static class Preferences
{
    public const string FileName = "preferences.json";

    static Dictionary<string, object>? values;   // string, int or float
    static string? loadedFrom;

    static Preferences() => Files.PersistentFolderChanged += () => { values = null; loadedFrom = null; };

    /// The file the store lives in.
    public static string FilePath
    {
        get
        {
            // asked for at every read: joined once for each data folder
            var folder = Files.PersistentFolder;
            if (!ReferenceEquals(folder, pathFolder)) { filePath = Path.Combine(folder, FileName); pathFolder = folder; }
            return filePath;
        }
    }
    static string? pathFolder;
    static string filePath = "";

    /// Whether the store holds the key (of any kind).
    public static bool Has(string key) => Table.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "")
        => Table.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static int GetInt(string key, int defaultValue = 0)
        => Table.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => Table.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static void SetString(string key, string value) => Set(key, value ?? "");
    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);

    /// Removes the key; nothing happens when it is not there.
    public static void Delete(string key)
    {
        if (Table.Remove(key)) Save();
    }

    /// Removes every key.
    public static void DeleteAll()
    {
        Table.Clear();
        Save();
    }

    /// Writes the store now; false (with an error line) when the file could not be written.
    public static bool Save()
    {
        var table = Table;
        return Files.Write(FilePath, s =>
        {
            using var text = new StreamWriter(s, Files.Utf8, 4096, leaveOpen: true);
            using var w = new JsonTextWriter(text) { Formatting = Formatting.Indented };
            w.WriteStartObject();
            foreach (var (key, value) in table)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case int i: w.WriteValue(i); break;
                    case float f: w.WriteValue(f); break;   // written with a decimal point, so it reads back as a real
                    default: w.WriteValue((string)value); break;
                }
            }
            w.WriteEndObject();
        });
    }

    static void Set(string key, object value)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        var table = Table;
        if (table.TryGetValue(key, out var old) && old.Equals(value)) return;
        table[key] = value;
        Save();
    }

    static Dictionary<string, object> Table
    {
        get
        {
            string path = FilePath;
            if (values is null || loadedFrom != path)
            {
                values = Load(path);
                loadedFrom = path;
            }
            return values;
        }
    }

    static Dictionary<string, object> Load(string path)
    {
        var table = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(path)) return table;
        var text = Files.ReadText(path);
        if (text is null) return table;
        try
        {
            // Date-looking texts stay texts.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var root = JObject.Load(reader, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace });
            foreach (var p in root.Properties())
            {
                switch (p.Value.Type)
                {
                    case JTokenType.Integer when p.Value.Value<long>() is >= int.MinValue and <= int.MaxValue:
                        table[p.Name] = (int)p.Value.Value<long>(); break;
                    case JTokenType.Float: table[p.Name] = (float)p.Value.Value<double>(); break;
                    case JTokenType.String: table[p.Name] = p.Value.Value<string>()!; break;
                    default: Log.Error($"Preference {p.Name} has a value of kind {p.Value.Type}; it is left out"); break;
                }
            }
        }
        catch (JsonException e)
        {
            Log.Error($"The preferences file {path} can't be read ({e.Message}); starting with empty preferences");
        }
        return table;
    }
}
