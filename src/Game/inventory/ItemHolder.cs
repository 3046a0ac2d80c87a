using System.Collections;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Base of every item container. Its list is filled on first use from exactly one source: its saved contents,
/// else its default contents by id, else (without an id) a random group of its loot set. While enabled it stands
/// in the event hub's holder registry (GetBox), through which the item-holder saver reaches every loaded holder.
public abstract class ItemHolder : Behaviour
{
    /// The loot set a holder without an id fills itself from; may be absent.
    public ItemsGroupSet? loot;
    /// Whether the list has been filled from its source.
    [Transient] public bool isLoaded;
    /// The contents; none until loaded. An element is empty where a saved item's catalogue item was gone.
    [Transient] public List<BaseItem?>? m_holder;
    /// The holder's identity: a record of the "Mapping" folder, or a pair given at run time; none for holders
    /// without saved or default contents.
    public IDKeyPair? id;

    // Made with the holder: a dead character's box enables at the death.
    readonly EventManager.GetItemHolder m_Get;

    protected ItemHolder() => m_Get = Get;

    public IDKeyPair? Id => id;

    /// The contents, loaded when there is no list yet (which may leave it absent).
    public List<BaseItem?>? Items
    {
        get
        {
            if (m_holder is null) LoadItemsImmediately(false, null);
            return m_holder;
        }
        set => m_holder = value;
    }

    /// The id's key, a blank and its number; none without an id.
    public string? SaveKey => id == null ? null : id!.Key + " " + id.Id;

    /// The number of quest items held; loads the holder first when it is not loaded.
    public int QuestItemsCount
    {
        get
        {
            if (!isLoaded) LoadItemsImmediately(false, null);
            int n = 0;
            if (m_holder is not null)
                foreach (var item in m_holder)
                    if (item is not null && item.IsQuestItem) n++;
            return n;
        }
    }

    /// Whether the key is the holder's own id asset (two absent values count as the same).
    public virtual bool IsOwnerOf(IDKeyPair? key) => key == null ? id == null : ReferenceEquals(key, id);

    /// The holder itself while its items are loaded, else none: the callable the registry holds.
    public ItemHolder? Get() => isLoaded ? this : null;

    protected override void OnEnabled() => EventManager.Instance.GetBox += m_Get;

    protected override void OnDisabled()
    {
        EventManager.Instance.GetBox -= m_Get;
    }

    /// Waits until the item database is ready, then loads (unless there is nothing to load from). A database
    /// that failed to prepare files fit to read ends it with one error line: the holder stays unloaded, so a save
    /// keeps what was stored for it.
    public IEnumerator LoadItems(bool useDefault, IDKeyPair? exactKey)
    {
        yield return WaitForDatabaseIsReady();
        if (exactKey == null && id == null && loot == null) yield break;
        var database = ItemDatabase.Instance;
        if (database != null && !database!.FilesReadable)
        {
            Log.Error("The items of " + Object.Name + " were not loaded: " + database.FailureText);
            yield break;
        }
        LoadItemsImmediately(useDefault, exactKey);
    }

    /// Ends once the item database is ready, testing now and then at the end of every frame.
    public IEnumerator WaitForDatabaseIsReady()
    {
        while (true)
        {
            var database = ItemDatabase.Instance;
            if (database != null && database!.Ready) yield break;
            yield return Wait.EndOfFrame;
        }
    }

    /// Loads the list now from the key given, else the holder's id: unless useDefault, the key's entry of the
    /// saved holder contents when the store has one; otherwise the key's contents in the running game's item
    /// database, else its default contents. Without a key, a random group of the loot set. With neither, the
    /// holder keeps the list it has (a new empty one when it has none), so items put into it stay. The holder is
    /// then loaded.
    public void LoadItemsImmediately(bool useDefault, IDKeyPair? exactKey)
    {
        var key = exactKey != null ? exactKey : id;
        if (key == null && loot == null)
        {
            m_holder ??= new List<BaseItem?>();
            isLoaded = true;
            return;
        }
        if (key == null)
        {
            TrySetFromLootGroup();
            return;
        }
        int holderId = key!.Id;
        List<BaseItem?>? items = null;
        if (!useDefault)
        {
            var record = ItemSaveInfo.Stored();
            if (record is not null && record.HasHolder(holderId)) items = record.GetHolderForId(holderId).Items;
        }
        // The running game's row first: a world-machine step may have changed a holder of an unloaded scene.
        items ??= SQLite.Instance.GetItems(holderId, useDefault).ConvertAll<BaseItem?>(i => i);
        m_holder = items;
        isLoaded = true;
    }

    /// Replaces the contents by a random group of the loot set (an empty list when none is picked); nothing
    /// without a loot set.
    public void TrySetFromLootGroup()
    {
        if (loot == null) return;
        var group = loot!.GetRandomGroup();
        m_holder = group is null ? new List<BaseItem?>() : group.GetItems().ConvertAll<BaseItem?>(i => i);
        isLoaded = true;
    }

    /// Adds an item, merging a stackable one into an equal entry's count.
    public void AddItem(BaseItem? item)
    {
        if (item is null) return;
        if (!isLoaded || m_holder is null) LoadItemsImmediately(false, null);
        if (m_holder is null)
        {
            Log.Error("Key has not been assigned to " + Object.Name);
            return;
        }
        if (item.IsStackable)
        {
            foreach (var entry in m_holder)
            {
                if (entry is null || !entry.Equals(item)) continue;
                entry.Count += item.Count;
                return;
            }
        }
        m_holder.Add(item);
    }

    /// Takes an item out: a stackable one by count from the first equal entry (the entry goes when no more is
    /// left), any other the first equal entry.
    public void RemoveItem(BaseItem? item)
    {
        if (item is null) return;
        if (!isLoaded || m_holder is null) LoadItemsImmediately(false, null);
        if (m_holder is null) return;
        int at = m_holder.FindIndex(entry => entry is not null && entry.Equals(item));
        if (!item.IsStackable)
        {
            if (at >= 0) m_holder.RemoveAt(at);
            return;
        }
        if (at < 0)
        {
            Log.Error("Item dosn't exsist");
            return;
        }
        var held = m_holder[at]!;
        // Taking more than is held empties the entry rather than leaving a negative count.
        if (held.Count <= item.Count) m_holder.RemoveAt(at);
        else held.Count -= item.Count;
    }

    /// Unloaded, with a new empty list: Items answers it as it is, while the operations that test the loaded
    /// flag load again.
    public void Unload()
    {
        isLoaded = false;
        m_holder = new List<BaseItem?>();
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
