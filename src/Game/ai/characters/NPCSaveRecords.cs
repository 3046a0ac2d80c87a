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

    sealed class EntryReader : EntryListReader<NPCSaveInfo>
    {
        protected override string NotAList => "A saved roster is not a list: skipped";
        protected override string Skipped(JToken entry, Exception e)
        {
            string path = entry is JObject o && o["prefabPath"] is JValue v ? v.ToString() : "(unknown)";
            return $"A saved roster entry is skipped ({path}): {e.Message}";
        }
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
        if (states is null) return null;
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
