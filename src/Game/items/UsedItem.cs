using Newtonsoft.Json;

namespace Fallow.Game;

/// A consumable: each use takes one from the count. What a use does to the player is the player object's part.
public abstract class UsedItem : StackableItem
{
    /// Called after each use; the inventory icon that shows the item sets it.
    [JsonIgnore] public Action? OnUseItem;
    /// The quick-select slot the item sits in; -1 for none.
    public int currentSlot;

    protected UsedItem() { }

    protected UsedItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, WearTypes wearType, WearState wearState, int slot)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, wearType, wearState)
        => currentSlot = slot;

    /// Takes one from the count (its listener hears it), then tells OnUseItem.
    public void UseItem()
    {
        Count = Count - 1;
        if (OnUseItem is not null) OnUseItem();
    }
}
