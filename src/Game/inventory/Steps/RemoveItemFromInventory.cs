using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Takes an item out of the player's inventory: a whole item, or part of a stack when a count is set.
[MenuLocation("Items/Remove item from inventory")]
public class RemoveItemFromInventory : WorldMachine.Action, IOnEnterHandler
{
    public ItemReference? item;
    public IntegerVariable? count;   // absent: the whole stack

    public void OnEnter(Transition? transition)
    {
        var path = item is null ? null : item.PrefabName;
        if (string.IsNullOrEmpty(path)) { Log.Error("No prefab name was set"); return; }
        if (count != null && count!.IntegerValue < 1)
        {
            // Taking away fewer than one would add to the stack.
            Log.Error($"Can't remove {count.IntegerValue} of {path}: the count must be at least 1");
            return;
        }
        var inventory = Inventory.Instance;
        if (inventory == null) return;
        var entry = inventory!.GetItem(path);
        if (entry is null) return;
        if (!entry.IsStackable) inventory.RemoveItemFromInventory(entry);
        else
        {
            int n = count == null ? entry.Count : count!.IntegerValue;
            bool whole = n >= entry.Count;
            entry.Count -= Math.Min(entry.Count, n);
            if (whole) inventory.RemoveItemFromInventory(entry);
        }
        inventory.RemoveAllEmptyIcons();
    }
}
