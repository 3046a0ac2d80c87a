/*
 * Holds one integer, saved under the JSON key "value"; the Value property is left out of the text.
 */
using Newtonsoft.Json;

namespace Fallow.Game;

public class IntegerDatabaseVariable : WorldMachineDatabaseVariable
{
    [JsonProperty("value")] public int value;

    /// <summary>
    /// SerializedVariable.Deserialized creates the variable through this constructor, then fills
    /// the field.
    /// </summary>
    public IntegerDatabaseVariable() { }
    public IntegerDatabaseVariable(int value) => this.value = value;

    [JsonIgnore] public int Value { get => value; set => this.value = value; }
}
