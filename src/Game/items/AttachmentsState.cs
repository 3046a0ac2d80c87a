using Fallow.Engine.Platform;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game;

/// The items mounted on an item, kept in its property map under "Attachments". Attachments whose "attachment
/// slot" features share a value exclude each other.
[StoreRecord]
public class AttachmentsState
{
    /// The special-item feature naming the slots an attachment takes.
    public const string SlotFeature = "attachment slot";

    /// The attached items in the order of attaching.
    public List<AttachmentState?> devices = new();

    /// Called after every Attach and Detach; the attachment parts of the weapon in hand listen while they exist.
    public event Action? AttachmentsChanged;

    /// New copies of the attached items; entries the catalogue no longer has are left out.
    [JsonIgnore]
    public List<BaseItem> AttachedItems
    {
        get
        {
            var items = new List<BaseItem>(devices.Count);
            foreach (var device in devices)
            {
                var item = device?.AttachedItem;
                if (item is not null) items.Add(item);
            }
            return items;
        }
    }

    /// Whether an item with the same pickup path is attached.
    public bool IsAttached(BaseItem? item)
    {
        if (item is null) return false;
        foreach (var device in devices)
        {
            var record = device?.Record;
            if (record is not null && ItemReference.SamePickup(record, item)) return true;
        }
        return false;
    }

    /// Only special items attach; with nothing attached any does, otherwise only one whose slots are all free.
    public bool CanBeAttached(BaseItem? item)
    {
        if (item is not SpecialItem special) return false;
        var attached = new List<BaseItem>();
        foreach (var device in devices)
        {
            var record = device?.Record;
            if (record is not null) attached.Add(record);
        }
        if (attached.Count == 0) return true;
        var slots = Slots(special);
        if (slots.Count == 0) return false;
        foreach (var other in attached)
            if (other is SpecialItem s)
                foreach (float taken in Slots(s))
                    if (slots.Contains(taken)) return false;
        return true;
    }

    static List<float> Slots(SpecialItem item)
    {
        var slots = new List<float>();
        foreach (var f in item.Infos.features)
            if (string.Equals(f.featureName, SlotFeature, StringComparison.Ordinal)) slots.Add(f.featureValue);
        return slots;
    }

    /// Appends the item, without checks (callers ask CanBeAttached first), and tells the listeners.
    public void Attach(BaseItem item)
    {
        devices.Add(new AttachmentState(item));
        NotifyOnChange();
    }

    /// Removes every entry of the item and every empty entry, and tells the listeners once. Entries the catalogue
    /// no longer has stay.
    public void Detach(BaseItem? item)
    {
        devices.RemoveAll(device =>
        {
            if (device is null) return true;
            var record = device.Record;
            return item is not null && record is not null && ItemReference.SamePickup(record, item);
        });
        NotifyOnChange();
    }

    /// Tells the listeners; a failing one is logged and the change stands.
    public void NotifyOnChange()
    {
        var listeners = AttachmentsChanged;
        if (listeners is null) return;
        try { listeners(); }
        catch (Exception e) { Log.Error("Error notifying all about attachments changed " + e.Message); }
    }
}
