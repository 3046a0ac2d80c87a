using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's figure on the item screens: a consumable dropped on it is used.
public class PlayerDropHandler : Behaviour, IDropHandler
{
    public bool IsAllowed(IconItem item, bool fromFastSlot) => item != null && item.Item is UsedItem used && used.IsOwnedByPlayer;

    public void OnItemDrop(IconItem item, bool fromFastSlot)
    {
        if (item != null && item.Item is not null && item.Item.IsOwnedByPlayer) ItemActions.UseItem(item);
    }
}
