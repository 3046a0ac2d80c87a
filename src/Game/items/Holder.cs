using System.Runtime.Serialization;
using Fallow.Engine.Platform;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game;

/// The saved contents of one item holder: its entries in the holder's order.
[StoreRecord]
public class Holder
{
    /// The entries, read one by one: an entry naming a type the save store does not allow, or one that can't
    /// be read, is left out with an error line and the others still load.
    [JsonProperty("items"), JsonConverter(typeof(EntryReader))] public List<SerializedItem> items = new();

    /// The entries turned back into new items, in order; an entry whose catalogue item is gone gives an empty
    /// element.
    [JsonIgnore]
    public List<BaseItem?> Items
    {
        get
        {
            var list = new List<BaseItem?>(items.Count);
            foreach (var entry in items) list.Add(entry is null ? null : entry.Item);
            return list;
        }
    }

    /// Replaces the entries with one new entry per item, in order. An empty element (a catalogue item that was
    /// gone when the holder loaded) has nothing to save: a warning, and it is left out.
    public void UpdateItems(IEnumerable<BaseItem?> list)
    {
        items.Clear();
        int index = 0;
        foreach (var item in list)
        {
            if (item is null) Log.Warning($"An empty element at {index} of a holder's items is not saved");
            else items.Add(new SerializedItem(item));
            index++;
        }
    }

    [OnDeserialized]
    void AfterReading(StreamingContext _) => items ??= new List<SerializedItem>();

    /// Reads the list entry by entry; writing is the serialiser's own.
    sealed class EntryReader : JsonConverter
    {
        public override bool CanWrite => false;
        public override bool CanConvert(Type objectType) => objectType == typeof(List<SerializedItem>);

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            var list = new List<SerializedItem>();
            var token = JToken.Load(reader);
            if (token is JObject wrapped) token = wrapped["$values"] ?? new JArray();
            if (token is not JArray entries)
            {
                if (token.Type != JTokenType.Null) Log.Error("Saved holder items are not a list: skipped");
                return list;
            }
            foreach (var entry in entries)
            {
                try
                {
                    var item = entry.ToObject<SerializedItem>(serializer);
                    if (item is not null) list.Add(item);
                }
                catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
                {
                    Log.Error("A saved item is skipped: " + e.Message);
                }
            }
            return list;
        }

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
    }
}
