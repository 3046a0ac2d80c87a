/*
 * Decides whether an item may move from its current list into the one this area stands for, and
 * carries out that move. OnItemDrop asks IsAllowed first, then picks the ItemActions call from the
 * target list and, where it matters, the source list. Both methods switch on state, so a new
 * target list needs a case in each.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// An area of an item screen that stands for one list of items (the inventory, the container, the trade
/// lists): an item dropped on it moves into that list.
public class WindowDropHandler : Behaviour, IDropHandler
{
    /// The list the area stands for; Player and None take nothing.
    public WearState state;

    public bool IsAllowed(IconItem item, bool fromFast)
    {
        if (item == null || item.Item is not BaseItem it) return false;
        var from = it.wearState;
        switch (state)
        {
            case WearState.Inventory:
                // Container items are taken regardless of fromFast; a worn or inventory UsedItem
                // is taken only with it. An AntiradinItem from the inventory is refused when
                // fromFast is false and accepted when it is true.
                return from == WearState.Bag || from is WearState.Player or WearState.Inventory && (fromFast || it is not UsedItem);
            case WearState.Bag:
                return from is WearState.Player or WearState.Inventory && !it.IsQuestItem;
            case WearState.AllBuyItems: return from == WearState.ItemsForBuy;
            case WearState.ItemsForBuy: return from == WearState.AllBuyItems;
            case WearState.AllSaleItems: return from is WearState.Player or WearState.AllSaleItems or WearState.ItemsForSale;
            case WearState.ItemsForSale:
                var ui = UIManager.Instance;
                var npc = ui == null ? null : ui!.CurrentShopNPC;
                // The quest and trader conditions apply to both sources; without a current shop
                // NPC nothing is accepted.
                return from is WearState.Player or WearState.AllSaleItems && !it.IsQuestItem && npc != null && npc!.WouldBuyItem(it);
            default: return false;
        }
    }

    public void OnItemDrop(IconItem item, bool fromFast)
    {
        if (!IsAllowed(item, fromFast)) return;
        // IsAllowed has passed, so Item is a BaseItem and from is a source accepted for this
        // state.
        var from = item.Item!.wearState;
        switch (state)
        {
            case WearState.Inventory:
                // An item already in the inventory passes the check but matches neither branch, so
                // nothing is moved.
                if (from == WearState.Bag) ItemActions.BagTake(item, false);
                else if (from == WearState.Player) ItemActions.EqupmentTakeOff(item, true, true);
                break;
            case WearState.Bag:
                ItemActions.MoveFromInventoryToDropBag(item, () => ItemActions.EqupmentTakeOff(item, true, true));
                break;
            case WearState.AllBuyItems: ItemActions.RemoveFromBuy(item); break;
            case WearState.ItemsForBuy: ItemActions.MoveForBuy(item); break;
            case WearState.AllSaleItems:
                if (from == WearState.ItemsForSale) ItemActions.RemoveFromSale(item, false);
                else ItemActions.EqupmentTakeOff(item, true, true);
                break;
            case WearState.ItemsForSale: ItemActions.MoveForSale(item); break;
        }
    }
}
