/*
 * Gives the player one catalogue item when a state is entered. OnEnter checks the reference, finds
 * the first catalogue entry that passes ItemMatches and hands a copy to the inventory, so the
 * shared entry isn't the one carried.
 */
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Puts a copy of a catalogue item into the player's inventory; with a count, only the catalogue entry of
/// that count matches.
[MenuLocation("Items/Add item to inventory")]
public class AddItemToInventory : WorldMachine.Action, IOnEnterHandler
{
    public ItemReference? item;
    public IntegerVariable? count;

    public void OnEnter(Transition? transition)
    {
        var path = item is null ? null : item.PrefabName;
        if (string.IsNullOrEmpty(path)) { Log.Error("No prefab name was set"); return; }
        var inventory = Inventory.Instance;
        if (inventory == null) return;
        _ = inventory!.Items;
        var entry = Inventory.AllItems.FirstOrDefault(ItemMatches);
        if (entry is null) { Log.Error("No item with name " + path + " was found"); return; }
        inventory.CreateIcon(entry.Copy(), true);
    }

    public bool ItemMatches(BaseItem inItem)
    {
        var path = item is null ? null : item.PrefabName;
        // The hash rules out most entries cheaply; the ordinal comparison then settles equal
        // hashes, and is case-sensitive.
        if (path is null || inItem.PickupPathHash != Engine.TextHash.Of(path) || !string.Equals(inItem.PickUpPath, path, StringComparison.Ordinal)) return false;
        // Without a variable the first entry with the path wins; with 5 in it, only an entry whose
        // own count is 5.
        return count == null || inItem.Count == count!.IntegerValue;
    }
}
