using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game;

/// The saved roster of one scene: every live roster object.
[StoreRecord]
public class NPCLevelSaveInfo
{
    /// Read entry by entry: an entry that names a type the save store refuses, or can't be read, is left out
    /// with an error line and the others are made.
    [JsonProperty("infos"), JsonConverter(typeof(EntryReader))] public List<NPCSaveInfo> infos = new();

    [JsonIgnore] public List<NPCSaveInfo> Infos => infos;

    sealed class EntryReader : JsonConverter
    {
        public override bool CanWrite => false;
        public override bool CanConvert(Type objectType) => objectType == typeof(List<NPCSaveInfo>);

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            var list = new List<NPCSaveInfo>();
            var token = JToken.Load(reader);
            if (token is JObject wrapped) token = wrapped["$values"] ?? new JArray();
            if (token is not JArray entries)
            {
                if (token.Type != JTokenType.Null) Log.Error("A saved roster is not a list: skipped");
                return list;
            }
            foreach (var entry in entries)
            {
                try
                {
                    var info = entry.ToObject<NPCSaveInfo>(serializer);
                    if (info is not null) list.Add(info);
                }
                catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
                {
                    string path = entry is JObject o && o["prefabPath"] is JValue v ? v.ToString() : "(unknown)";
                    Log.Error($"A saved roster entry is skipped ({path}): {e.Message}");
                }
            }
            return list;
        }

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
    }
}

/// One saved roster object: its template, its world pose and the states of its parts.
[StoreRecord]
public class NPCSaveInfo
{
    public string? prefabPath;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public List<NPCState> states = new();

    public void AddState(NPCState state) => states.Add(state);

    /// The first state with that tag, or none.
    public NPCState? GetState(string tag)
    {
        foreach (var s in states) if (s is not null && s.tag == tag) return s;
        return null;
    }
}

/// One part's saved state, named by the part's tag.
[StoreRecord]
public class NPCState
{
    public string? tag;
    public object? state;

    public NPCState() { }
    public NPCState(string tag, object? state) { this.tag = tag; this.state = state; }
}
