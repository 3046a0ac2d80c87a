using Fallow.Engine.Platform;
using Newtonsoft.Json;

namespace Fallow.Game;

/// The text form of a database's variables, used inside the asset and in the save store.
public class SerializedWorldMachineDatabase
{
    [JsonProperty("variables")] public List<SerializedVariable> variables = new();
    [JsonIgnore] OrderedDictionary<string, WorldMachineDatabaseVariable>? deserializedVariables;

    [JsonIgnore] public List<SerializedVariable> VariablesList => variables;

    /// One entry per variable, in the map's order, as indented text.
    public string Serialize(OrderedDictionary<string, WorldMachineDatabaseVariable> map)
    {
        variables.Clear();
        foreach (var (id, v) in map) variables.Add(SerializedVariable.Serialize(id, v));
        deserializedVariables = null;
        return JsonConvert.SerializeObject(this, Formatting.Indented, DatabaseJson.Settings);
    }

    /// A record read from the text; an empty one, with an error line, for text that can't be read.
    public static SerializedWorldMachineDatabase Deserialize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new SerializedWorldMachineDatabase();
        try
        {
            var record = JsonConvert.DeserializeObject<SerializedWorldMachineDatabase>(text, DatabaseJson.Settings) ?? new SerializedWorldMachineDatabase();
            record.variables ??= new List<SerializedVariable>();
            record.variables.RemoveAll(v => v is null);
            return record;
        }
        catch (JsonException e)
        {
            Log.Error("Can't read database data: " + e.Message);
            return new SerializedWorldMachineDatabase();
        }
    }

    /// The variables rebuilt from the entries, built once: a repeated id and an entry that can't be rebuilt are
    /// logged and skipped.
    [JsonIgnore]
    public OrderedDictionary<string, WorldMachineDatabaseVariable> Variables
    {
        get
        {
            if (deserializedVariables is not null) return deserializedVariables;
            var map = new OrderedDictionary<string, WorldMachineDatabaseVariable>(StringComparer.Ordinal);
            foreach (var entry in variables)
            {
                var id = entry.id ?? "";
                if (map.ContainsKey(id))
                {
                    Log.Error("Variable already exists in dictionary " + id);
                    continue;
                }
                try { map.Add(id, entry.Deserialized); }
                catch (Exception e) when (e is JsonException or TypeLoadException or InvalidCastException or ArgumentException or MissingMethodException or System.Reflection.TargetInvocationException)
                {
                    Log.Error("Error while deserializing variable " + id + " " + entry.typeName + " " + entry.serialized + " " + e.Message + " " + e.StackTrace);
                }
            }
            return deserializedVariables = map;
        }
    }
}
