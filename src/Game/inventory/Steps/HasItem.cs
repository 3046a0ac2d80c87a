using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Compares the player's count of one item with a number; during a trade the pieces in the sell window count too.
[MenuLocation("Items/Has item")]
public class HasItem : Condition
{
    public enum ComparingType { Simple = 0, Less = 1, LessOrEqual = 2, Equal = 3, GreaterOrEqual = 4, Greater = 5 }

    public ComparingType comparingType;
    public ItemReference? item;
    public IntegerVariable? count;
    [Engine.Scene.Transient] public List<BaseItem> itemsToCheck = new();

    public override int Complexity => 250;

    public override bool IsSatisfied
    {
        get
        {
            itemsToCheck.Clear();
            var path = ItemCounting.CheckedPath(item, count == null, comparingType == ComparingType.Simple);
            if (path is null) return false;
            var inventory = Inventory.Instance;
            // The list as it stands: asking before the inventory has loaded must not load it from a database not ready yet.
            if (inventory == null || !inventory!.isLoaded || inventory.m_holder is not { } items) return false;
            foreach (var held in items) if (held is not null) itemsToCheck.Add(held);
            if (UIManager.ShopOpen) UIManager.Instance!.FillPlayerShopItems(itemsToCheck);
            int n = count == null ? 0 : count!.IntegerValue;
            return ItemCounting.Compare((int)comparingType, ItemCounting.Total(itemsToCheck, path), n);
        }
    }
}
