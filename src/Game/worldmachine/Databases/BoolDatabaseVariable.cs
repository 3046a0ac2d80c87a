/*
 * Stores one flag under the JSON name "value"; the Value property is ignored, so the flag is
 * written once.
 */
using Newtonsoft.Json;

namespace Fallow.Game;

public class BoolDatabaseVariable : WorldMachineDatabaseVariable
{
    [JsonProperty("value")] public bool value;

    public BoolDatabaseVariable() { }
    public BoolDatabaseVariable(bool value) => this.value = value;

    [JsonIgnore] public bool Value { get => value; set => this.value = value; }
}
