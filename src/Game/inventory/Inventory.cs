using Fallow.Engine.Platform;

namespace Fallow.Game;

/// The player's inventory, an item holder; here the item catalogue it keeps for the whole game.
public class Inventory : ItemHolder
{
    static Inventory? instance;

    /// The player's inventory; none while no inventory exists.
    public static Inventory? Instance => instance == null ? null : instance;

    /// An item entered the inventory.
    public static event EventManager.ItemAction? OnAddItem;
    /// An item was dropped from the inventory.
    public static event EventManager.ItemAction? OnDropItem;
    /// An item left the inventory for good.
    public static event EventManager.ItemAction? OnRemoveItem;

    // Raised by the inventory's own operations (adding, dropping and removing items, which come with the
    // inventory screens).
    internal static void SendAddItem(BaseItem item) => OnAddItem?.Invoke(item);
    internal static void SendDropItem(BaseItem item) => OnDropItem?.Invoke(item);
    internal static void SendRemoveItem(BaseItem item) => OnRemoveItem?.Invoke(item);

    /// Whether the inventory's item list holds the item (items are equal by pickup path).
    public bool HasItem(BaseItem? item) => item is not null && m_holder is not null && m_holder.Contains(item);

    protected override void OnWake()
    {
        if (instance == null) instance = this;
    }

    static List<BaseItem>? allItems;

    /// The item catalogue: every row of the default item database, read on first use once the item database is
    /// ready and kept for the rest of the process. Its records are shared: callers copy an item before changing
    /// it. Asked for earlier it is an error line and an empty list, and nothing is kept.
    public static List<BaseItem> AllItems
    {
        get
        {
            if (allItems is not null) return allItems;
            var database = ItemDatabase.Instance;
            if (database == null || !database.Ready)
            {
                Log.Error("The item catalogue was asked for before the item database was ready");
                return new List<BaseItem>();
            }
            return allItems = SQLite.GetAllItems(false);
        }
    }

    /// Puts a catalogue in place of the loaded one (none: the next use reads it again); answers the one before.
    internal static List<BaseItem>? UseCatalogue(List<BaseItem>? items)
    {
        var before = allItems;
        allItems = items;
        return before;
    }
}
