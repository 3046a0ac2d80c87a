using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game;

/// An item's property map: its copies, and its text in the save store's form, where every value carries its
/// type name and comes back as the same type.
public static class ItemPropertyMap
{
    static readonly TypeNamedJson Json = new(DataPrefs.AllowList, () => DataPrefs.ConvertersToUse);

    /// A new map with copies of the values: an attachment state copied this way has its own list of attached
    /// items, and nothing done to one item's values shows on another's.
    public static Dictionary<string, object?> Copy(Dictionary<string, object?>? map)
        => map is null ? new Dictionary<string, object?>() : (Dictionary<string, object?>)DesignerFields.CopyValue(map)!;

    /// The map as one line of JSON with type names.
    public static string Write(Dictionary<string, object?>? map) => Json.Write(map ?? new Dictionary<string, object?>());

    /// The map read back from its text. An entry naming a type the save store does not allow, or one that can't
    /// be read, is left out with an error line; the other entries still count. No text gives an empty map.
    public static Dictionary<string, object?> Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new Dictionary<string, object?>();
        var faults = new List<string>();
        try
        {
            var map = Json.ReadTable(text, faults);
            foreach (var fault in faults) Log.Error("Error reading item properties: " + fault);
            return map;
        }
        catch (JsonException e)
        {
            Log.Error("Error reading item properties: " + e.Message);
            return new Dictionary<string, object?>();
        }
    }
}
