namespace Fallow.Game;

/// Stores the contents of every loaded item holder into the saved holder contents of the save store, when the
/// game is saved and before every scene transfer. Holders that are not visited keep their entries.
public static class ItemHolderSaveHandler
{
    public static void Save() => UpdateItemHolderItems();

    /// Walks the hub's holder registry in order: each loaded holder with an id gives its list (the open container
    /// panel's list instead while it shows that holder); the record from the store, or a new one, takes them and
    /// goes back into the store. Nothing is touched when no holder is registered.
    public static void UpdateItemHolderItems()
    {
        var events = EventManager.Instance;
        if (!events.AnyHolderRegistered) return;
        var pairs = new List<(int Id, List<BaseItem?> Items)>();
        foreach (var holder in events.Holders())
        {
            if (holder.id == null) continue;
            int id = holder.id!.Id;
            var list = holder.m_holder;
            if (list is null)
            {
                holder.LoadItemsImmediately(false, null);
                list = holder.m_holder;
            }
            var bag = DropBag.Instance;
            if (bag != null && bag!.isActive && bag.CurrentlyUsingId(id)) list = bag.GetCurrentItems();
            pairs.Add((id, list ?? new List<BaseItem?>()));
        }
        var record = ItemSaveInfo.Stored() ?? new ItemSaveInfo();
        foreach (var (id, items) in pairs) record.GetHolderForId(id).UpdateItems(items);
        PlayerSaveManager.AddSave(ItemSaveInfo.SavePath, record);
    }
}
