namespace Fallow.Game;

/// The player's inventory, an item holder; here the item catalogue it keeps for the whole game.
public class Inventory : ItemHolder
{
    static List<BaseItem>? allItems;

    /// The item catalogue: one shared record per catalogue row, only read and copied. It is made once and kept
    /// for the process; until the item database fills it, it is empty.
    public static List<BaseItem> AllItems => allItems ??= new List<BaseItem>();
}
