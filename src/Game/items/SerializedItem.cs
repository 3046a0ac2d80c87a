using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game;

/// One saved entry of a holder: the catalogue item it names (pickup path and kind) and what changes during
/// play. Everything else comes back from the catalogue.
[StoreRecord]
public class SerializedItem
{
    [JsonProperty("pickupPath", Order = 1)] string? pickupPath;
    [JsonProperty("table", Order = 2)] string? table;
    [JsonProperty("count", Order = 3)] int count;
    [JsonProperty("wearState", Order = 4)] WearState wearState;
    [JsonProperty("wearType", Order = 5)] WearTypes wearType;
    [JsonProperty("currentSlot", Order = 6)] int currentSlot = -1;
    [JsonProperty("ammoCount", Order = 7)] int ammoCount;
    // Read entry by entry: a value of a refused type loses that value only, not the whole saved record.
    [JsonProperty("properies", Order = 8), JsonConverter(typeof(PropertiesReader))] Dictionary<string, object?> properies = new();
    // The catalogue name, for when a catalogue refresh has moved the item's pickup path; entries written before
    // it was kept have none.
    [JsonProperty("name", Order = 9)] string? name;

    /// The defaults; what the store's reader makes.
    public SerializedItem() { }

    /// The entry for an item. It keeps its own copy of the item's property map, so later changes to the live
    /// item do not reach the saved record until it is saved again.
    public SerializedItem(BaseItem item)
    {
        pickupPath = item.PickUpPath;
        table = item.Table;
        name = item.Name;
        count = item.Count;
        wearState = item.wearState;
        wearType = item.WearType;
        if (item is UsedItem used) currentSlot = used.currentSlot;
        else if (item is WeaponItem weapon)
        {
            currentSlot = weapon.currentSlot;
            ammoCount = weapon.Ammo is null ? 0 : weapon.Ammo.Count;
        }
        properies = ItemPropertyMap.Copy(item.Properties);
    }

    /// A new item: a copy of the catalogue item the entry names with the saved values and its own copy of the
    /// saved property map; none, with an error line, when the catalogue has no such item.
    [JsonIgnore]
    public BaseItem? Item
    {
        get
        {
            var source = Find();
            if (source is null)
            {
                Log.Error($"The saved item {name ?? pickupPath} ({table}, {pickupPath}) is not in the catalogue: dropped");
                return null;
            }
            var copy = source.Copy(count);
            copy.WearType = wearType;
            copy.wearState = wearState;
            copy.Properties = ItemPropertyMap.Copy(properies);
            if (copy is UsedItem used) used.currentSlot = currentSlot;
            else if (copy is WeaponItem weapon)
            {
                weapon.currentSlot = currentSlot;
                weapon.Ammo = weapon.Ammo is null ? null : weapon.Ammo.Copy() as AmmoItem;
                if (weapon.Ammo is not null) weapon.Ammo.Count = ammoCount;
            }
            return copy;
        }
    }

    // The catalogue item of the entry's pickup path and kind; when a catalogue refresh moved the path, the one
    // of its name and kind.
    BaseItem? Find()
    {
        int hash = TextHash.Of(pickupPath);
        var catalogue = Inventory.AllItems;
        foreach (var item in catalogue)
            if (item.PickupPathHash == hash && string.Equals(item.PickUpPath, pickupPath, StringComparison.Ordinal)
                && string.Equals(item.Table, table, StringComparison.Ordinal))
                return item;
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var item in catalogue)
            if (string.Equals(item.Name, name, StringComparison.Ordinal) && string.Equals(item.Table, table, StringComparison.Ordinal))
                return item;
        return null;
    }

    /// Reads the map through the item properties' own reader; writing is the serialiser's own.
    sealed class PropertiesReader : JsonConverter
    {
        public override bool CanWrite => false;
        public override bool CanConvert(Type objectType) => objectType == typeof(Dictionary<string, object?>);

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            var token = JToken.Load(reader);
            if (token.Type != JTokenType.Object) return new Dictionary<string, object?>();
            return ItemPropertyMap.Read(token.ToString(Formatting.None));
        }

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
    }
}
