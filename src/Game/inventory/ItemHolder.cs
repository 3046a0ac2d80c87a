using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Base of every item container. While enabled it stands in the event hub's holder registry (GetBox), through
/// which the item-holder saver reaches every loaded holder.
public abstract class ItemHolder : Behaviour
{
    /// Whether the list has been filled from its source.
    [Transient] public bool isLoaded;
    /// The contents; none until loaded. An element is empty where a saved item's catalogue item was gone.
    [Transient] public List<BaseItem?>? m_holder;
    /// The holder's identity: a record of the "Mapping" folder, or a pair given at run time; none for holders
    /// without saved or default contents.
    public IDKeyPair? id;

    public IDKeyPair? Id => id;

    /// How many of the contents are quest items (none before loading).
    public int QuestItemsCount
    {
        get
        {
            int n = 0;
            if (m_holder is not null) foreach (var item in m_holder) if (item is not null && item.IsQuestItem) n++;
            return n;
        }
    }

    /// The holder itself while its items are loaded, else none: the callable the registry holds.
    public ItemHolder? Get() => isLoaded ? this : null;

    protected override void OnEnabled() => EventManager.Instance.GetBox += Get;

    protected override void OnDisabled() => EventManager.Instance.GetBox -= Get;

    /// Loads the list now from the key given, else the holder's id (nothing without either): unless useDefault,
    /// the key's entry of the saved holder contents when the store has one; otherwise the key's default contents
    /// in the default item database. The holder is then loaded.
    public void LoadItemsImmediately(bool useDefault, IDKeyPair? exactKey)
    {
        var key = exactKey != null ? exactKey : id;
        if (key == null) return;
        int holderId = key!.Id;
        List<BaseItem?>? items = null;
        if (!useDefault)
        {
            var record = ItemSaveInfo.Stored();
            if (record is not null && record.HasHolder(holderId)) items = record.GetHolderForId(holderId).Items;
        }
        items ??= SQLite.Instance.GetItems(holderId, true).ConvertAll<BaseItem?>(i => i);
        m_holder = items;
        isLoaded = true;
    }

    /// Forgets the holder's saved contents and unloads it, so its next use reads its default contents; nothing
    /// without an id.
    public void ClearSave()
    {
        if (id == null) return;
        var record = ItemSaveInfo.Stored();
        if (record is not null) record.RemoveHolder(id!.Id);
        m_holder = null;
        isLoaded = false;
    }
}
