using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// Replaces everything the player carries with a fixed set of catalogue items.
[MenuLocation("World/Replace inventory")]
public class ReplaceInventory : Action, IOnEnterHandler
{
    public class ItemToBeAdd
    {
        public ItemReference? reference;
        public int count;
    }

    public List<ItemToBeAdd?> items = new();

    public virtual void OnEnter(Transition? transition)
    {
        var inventory = Inventory.Instance;
        if (inventory == null) { Log.Error("No inventory to replace"); return; }
        foreach (var icon in inventory!.GetIcons(false).ToList()) ItemActions.EqupmentTakeOff(icon, false, false);
        var held = inventory.Items;
        if (held is not null) foreach (var item in held.ToList()) if (item is not null) inventory.Remove(item);
        inventory.RemoveAllEmptyIcons();

        // every entry is looked up; a missing one is reported and skipped, the others still come
        var catalogue = Inventory.AllItems;
        foreach (var entry in items)
        {
            if (entry is null) continue;
            var path = entry.reference is null ? null : entry.reference.PrefabName;
            var found = catalogue.FirstOrDefault(i => i.PickUpPath == path && i.Count == entry.count);
            if (found is null) { Log.Error("No item with name " + path + " was found"); continue; }
            inventory.CreateIcon(found.Copy(), true);
        }
    }
}
