using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The drop place over the inventory's view of the world: an owned, non-quest item dropped here is thrown away.
public class ViewDropHandler : Behaviour, IDropHandler
{
    public bool IsAllowed(IconItem item, bool fromFastSlot)
        => item != null && item.Item is not null && item.Item.IsOwnedByPlayer && !item.Item.IsQuestItem;

    public void OnItemDrop(IconItem item, bool fromFastSlot)
    {
        if (IsAllowed(item, fromFastSlot)) ItemActions.DropItem(item);
    }
}
