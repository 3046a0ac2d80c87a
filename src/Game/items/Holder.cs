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

    sealed class EntryReader : EntryListReader<SerializedItem>
    {
        protected override string NotAList => "Saved holder items are not a list: skipped";
        protected override string Skipped(JToken entry, Exception e) => "A saved item is skipped: " + e.Message;
    }
}
