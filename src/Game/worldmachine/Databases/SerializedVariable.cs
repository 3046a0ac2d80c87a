using Newtonsoft.Json;

namespace Fallow.Game;

/// One variable in a database's saved text: its id, its kind's name and its own fields as JSON text.
public class SerializedVariable
{
    [JsonProperty("id")] public string id = "";
    [JsonProperty("serialized")] public string serialized = "";
    [JsonProperty("typeName")] public string typeName = "";

    [JsonIgnore] public string Id => id;

    public static SerializedVariable Serialize(string id, WorldMachineDatabaseVariable variable) => new()
    {
        id = id,
        typeName = WorldMachine.KindNames.NameOf(variable.GetType()),
        serialized = JsonConvert.SerializeObject(variable, Formatting.Indented, DatabaseJson.Settings),
    };

    /// The variable rebuilt from the entry: a new one of the named kind, its fields overwritten from the text
    /// (missing keys keep their defaults). Throws when the kind is unknown, not a database variable, or the text is bad.
    [JsonIgnore]
    public WorldMachineDatabaseVariable Deserialized
    {
        get
        {
            var kind = WorldMachine.KindNames.Resolve(typeName) ?? throw new TypeLoadException("Unknown variable kind " + typeName);
            if (!typeof(WorldMachineDatabaseVariable).IsAssignableFrom(kind) || kind.IsAbstract)
                throw new InvalidCastException(typeName + " is not a database variable");
            var variable = (WorldMachineDatabaseVariable)Activator.CreateInstance(kind)!;
            if (!string.IsNullOrWhiteSpace(serialized)) JsonConvert.PopulateObject(serialized, variable, DatabaseJson.Settings);
            return variable;
        }
    }
}

/// Plain field JSON without type names; lists are replaced, not appended to.
internal static class DatabaseJson
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        MaxDepth = 32,
    };
}
