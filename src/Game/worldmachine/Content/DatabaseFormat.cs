/*
 * Converts between database files and WorldMachineDatabase. Load parses the file, gathers its
 * well-formed variables into a SerializedWorldMachineDatabase and hands that record's JSON text,
 * with the id, to a new database; Write starts from the database's own serialized text. Text that
 * is not a JSON object, or has no string id, ends the load with null, while a bad entry, list or
 * key is reported and the rest still loads.
 */
using Fallow.Engine.Resources;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game.WorldMachine;

/// The database file (assets/Resources/World machine databases/*.database): the id and the variables in the
/// saved-text form, where an entry's "serialized" may also be written as the object itself:
/// { "id": "World", "variables": [ { "id": "wolvesKilled", "typeName": "IntegerDatabaseVariable", "serialized": { "value": 0 } } ] }
public static class DatabaseFormat
{
    public const string Extension = ".database";

    internal static WorldMachineDatabase? Load(AssetSource source)
    {
        JObject root;
        try { root = JObject.Parse(source.ReadText()); }
        catch (JsonReaderException e) { source.Fault("", "is not a JSON object: " + e.Message); return null; }
        if (root["id"] is not JValue { Type: JTokenType.String } id) { source.Fault("id", "a database needs its id"); return null; }
        var record = new SerializedWorldMachineDatabase();
        // A file without "variables" loads with none and no fault; an explicit null is still a
        // token, so it is reported like any other value that is not an array.
        if (root["variables"] is JArray list)
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not JObject entry || entry["id"] is not JValue { Type: JTokenType.String } vid || entry["typeName"] is not JValue { Type: JTokenType.String } kind)
                {
                    source.Fault("variables[" + i + "]", "expected an object with id, typeName and serialized");
                    continue;
                }
                // The record keeps each variable's data as text: an object becomes its JSON text,
                // a string is taken as it stands, and a number, null or absent entry becomes an
                // empty string.
                var data = entry["serialized"];
                record.variables.Add(new SerializedVariable
                {
                    id = (string)vid!,
                    typeName = (string)kind!,
                    serialized = data is JObject o ? o.ToString(Formatting.Indented) : data?.Type == JTokenType.String ? (string)data! : "",
                });
            }
        else if (root["variables"] is not null) source.Fault("variables", "expected the list of variables");
        foreach (var p in root.Properties())
            if (p.Name is not ("id" or "variables")) source.Fault(p.Name, "a database has no " + p.Name);
        var text = JsonConvert.SerializeObject(record, Formatting.Indented);
        return new WorldMachineDatabase((string)id!, text);
    }

    /// The file text of a database (content tools).
    public static string Write(WorldMachineDatabase database)
    {
        var root = new JObject { ["id"] = database.Id };
        var variables = new JArray();
        // Each variable's text is parsed back to a token, so { "value": 0 } is written as an
        // object rather than an escaped string, which Load also accepts.
        foreach (var entry in SerializedWorldMachineDatabase.Deserialize(database.Serialize()).variables)
            variables.Add(new JObject { ["id"] = entry.id, ["typeName"] = entry.typeName, ["serialized"] = JToken.Parse(entry.serialized) });
        root["variables"] = variables;
        return root.ToString(Formatting.Indented);
    }
}
