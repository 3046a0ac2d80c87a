using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Newtonsoft.Json;

namespace Fallow.Game;

/// An item holder's identity across saves: a text key and the numeric id that keys the holder's default
/// contents in the item database and its saved contents. Authored in the "Mapping" folder, or given at run time.
public class IDKeyPair : RecordAsset
{
    /// The holder's text key; "Key " plus the id for pairs handed out by IDMapper.GenerateNewPair.
    [Designer, JsonProperty(Order = 1)] public string key = "";
    /// The holder id.
    [Designer, JsonProperty(Order = 2)] public int id;

    public IDKeyPair() { }

    public IDKeyPair(string key, int id)
    {
        this.key = key ?? "";
        this.id = id;
    }

    [JsonIgnore] public string Key { get => key; set => key = value ?? ""; }
    [JsonIgnore] public int Id { get => id; set => id = value; }

    public override string ToString() => key + " " + id;
}
