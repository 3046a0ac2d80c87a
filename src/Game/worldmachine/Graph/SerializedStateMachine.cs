using Fallow.Engine.Platform;
using Fallow.Game.WorldMachineReflectionUtility;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game.WorldMachine;

/// A snapshot of a graph's variable values as JSON text (a tool's record; the running game takes none):
/// {"savedElements": [{"id": number, "serializedData": text}, ...]}, one entry per saved variable.
public class SerializedStateMachine
{
    [JsonProperty("savedElements")] public List<SerializedStatemachineElement> savedElements = new();

    /// Fills the record from the graph's saveable variables and gives its indented text.
    public string Serialize(IReadOnlyList<StateMachineObject?> elements, StateMachine graph)
    {
        savedElements.Clear();
        var json = new GraphJson(elements, (place, message) => Log.Warning("Snapshot" + place + ": " + message));
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e == null) { Log.Error("Found null object while saving"); continue; }
            if (!graph.CanBeSaved(e!)) continue;
            if (!ReflectionUtility.GetDescriptor(e.GetType())!.AttributesInfoHolder.HasAttribute<SerializableStateMachineObjectAttribute>(false)) continue;
            json.Place = "[" + i + "]";
            savedElements.Add(new SerializedStatemachineElement { id = i, serializedData = json.WriteFields(e).ToString(Formatting.None) });
        }
        return JsonConvert.SerializeObject(this, Formatting.Indented);
    }

    /// A record read from snapshot text; an empty one, with an error line, for text that can't be read.
    public static SerializedStateMachine Deserialize(string? text)
    {
        try { return JsonConvert.DeserializeObject<SerializedStateMachine>(text ?? "", new JsonSerializerSettings { TypeNameHandling = TypeNameHandling.None }) ?? new SerializedStateMachine(); }
        catch (JsonException e)
        {
            Log.Error("Can't read a graph snapshot: " + e.Message);
            return new SerializedStateMachine();
        }
    }

    /// Writes the saved values back over the elements with the saved IDs; fields the record lacks keep theirs.
    public void Restore(IReadOnlyList<StateMachineObject?> elements)
    {
        var json = new GraphJson(elements, (place, message) => Log.Error("Snapshot" + place + ": " + message));
        foreach (var e in elements)
        {
            if (e == null) { Log.Error("Found null object while loading"); continue; }
            int id = e!.ID;
            var record = savedElements.Find(r => r.id == id);
            if (record is null) continue;
            Log.Info(record.serializedData ?? "");
            JObject data;
            try { data = JObject.Parse(record.serializedData ?? "{}"); }
            catch (JsonReaderException x) { Log.Error("Can't read the snapshot of element " + id + ": " + x.Message); continue; }
            json.Place = "[" + id + "]";
            json.ReadFields(data, e);
            e.MarkEdited();
        }
    }
}

public class SerializedStatemachineElement
{
    [JsonProperty("id")] public int id = -1;
    [JsonProperty("serializedData")] public string? serializedData;

    [JsonIgnore] public int Id { get => id; set => id = value; }
    [JsonIgnore] public string? SerializedData { get => serializedData; set => serializedData = value; }
}
