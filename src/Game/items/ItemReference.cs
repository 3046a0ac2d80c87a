using Fallow.Engine;
using Fallow.Engine.Resources;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game;

/// A reference to a catalogue item by its pickup path. Only the path is stored; every read of Item gives a new
/// one-count copy of the catalogue record.
[StoreRecord]
public class ItemReference
{
    /// The pickup path of the referenced catalogue item.
    [StoredAssetPath, JsonProperty(Order = 1)] public string? prefabName;
    // The catalogue record of the last successful lookup; searched again when the path no longer names it.
    BaseItem? item;

    [JsonIgnore]
    public string? PrefabName
    {
        get => prefabName;
        set => prefabName = value;
    }

    /// Reading: a new copy, count 1, of the catalogue record the path names, or nothing. Writing: takes the
    /// item's pickup path.
    [JsonIgnore]
    public BaseItem? Item
    {
        get
        {
            var record = Record;
            if (record is null) return null;
            var copy = record.Copy();
            copy.StoreCount(1);
            return copy;
        }
        set => prefabName = value?.PickUpPath;
    }

    /// Written for readers of the file; ignored when read.
    [JsonProperty(Order = 2)]
    public bool IsSet => !string.IsNullOrEmpty(prefabName);

    /// The catalogue record itself, for comparisons; never hand it out.
    internal BaseItem? Record
    {
        get
        {
            if (prefabName is null) return null;
            if (item is not null && string.Equals(item.PickUpPath, prefabName, StringComparison.Ordinal)) return item;
            item = Find(prefabName);
            return item;
        }
    }

    static BaseItem? Find(string path)
    {
        int hash = TextHash.Of(path);
        foreach (var record in Inventory.AllItems)
            if (record.PickupPathHash == hash && string.Equals(record.PickUpPath, path, StringComparison.Ordinal)) return record;
        return null;
    }

    /// Whether the two items have the same pickup path (the hash first, then the text).
    internal static bool SamePickup(BaseItem a, BaseItem b)
        => a.PickupPathHash == b.PickupPathHash && string.Equals(a.PickUpPath, b.PickUpPath, StringComparison.Ordinal);
}
