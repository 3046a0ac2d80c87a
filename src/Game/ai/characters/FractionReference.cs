using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game;

/// A team chosen by id, as designers pick one.
[StoreRecord]
public class FractionReference
{
    [Designer, JsonProperty("reference")] int reference = -1;

    public FractionReference() { }
    public FractionReference(int id) => reference = id;

    /// The team id; -1 when unset.
    [JsonIgnore] public int Reference { get => reference; set => reference = value; }

    /// Whether a team is chosen (an id of 0 or more).
    [JsonIgnore] public bool IsSet => reference >= 0;
}
