using System.Runtime.Serialization;
using Fallow.Engine.Platform;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game;

/// The saved contents of every item holder by holder id, kept in the save store under SavePath. One object is
/// shared by everything that takes it from the store until the store replaces it.
[StoreRecord]
public class ItemSaveInfo
{
    /// The store key of the record.
    public const string SavePath = "Game items save data";

    /// The saved contents by holder id (IDKeyPair.Id).
    [JsonProperty("holdes")] public Dictionary<int, Holder> holdes = new();

    /// Whether the record has an entry for the holder id.
    public bool HasHolder(int id) => holdes.ContainsKey(id);

    /// The entry for the holder id; a new empty one is added when there is none.
    public Holder GetHolderForId(int id)
    {
        if (!holdes.TryGetValue(id, out var holder) || holder is null)
        {
            holder = new Holder();
            holdes[id] = holder;
        }
        return holder;
    }

    /// Forgets the entry for the holder id; nothing when there is none.
    public void RemoveHolder(int id) => holdes.Remove(id);

    [OnDeserialized]
    void AfterReading(StreamingContext _) => holdes ??= new Dictionary<int, Holder>();

    /// The record in the save store, or none when the store has no such key. A value of another kind under the
    /// key is an error line and none.
    internal static ItemSaveInfo? Stored()
        => PlayerSaveManager.TryLoad(SavePath, nameof(ItemSaveInfo), out ItemSaveInfo record) ? record : null;
}
