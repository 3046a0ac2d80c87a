namespace Fallow.Game;

/// The player's inventory, an item holder; here the item catalogue it keeps for the whole game.
public class Inventory : ItemHolder
{
    static Inventory? instance;

    /// The player's inventory; none while no inventory exists.
    public static Inventory? Instance => instance == null ? null : instance;

    /// Whether the inventory's item list holds the item (items are equal by pickup path).
    public bool HasItem(BaseItem? item) => item is not null && m_holder.Contains(item);

    protected override void OnWake()
    {
        if (instance == null) instance = this;
    }

    static List<BaseItem>? allItems;

    /// The item catalogue: one shared record per catalogue row, only read and copied. It is made once and kept
    /// for the process; until the item database fills it, it is empty.
    public static List<BaseItem> AllItems => allItems ??= new List<BaseItem>();
}
