using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Takes items of any of the listed kinds, in order of preference, until an integer database variable that
/// counts what was taken on earlier entries reaches the target.
[MenuLocation("Items/Remove any item from inventory")]
public class RemoveAnyItemFromInventory : WorldMachine.Action, IOnEnterHandler
{
    public List<ItemReference?> itemsToRemove = new();
    public DatabaseVaribleReference? variableToAdd;
    public int targetCount = 1;
    public int itemsCountToRemove;   // still to be taken during one entry

    public void OnEnter(Transition? transition)
    {
        if (variableToAdd is null || !variableToAdd.IsSet) { Log.Error("Variable should be set!"); return; }
        if (variableToAdd.Variable is not IntegerDatabaseVariable variable) return;
        var inventory = Inventory.Instance;
        if (inventory == null) return;
        itemsCountToRemove = Math.Max(0, targetCount - variable.Value);
        int taken = 0;
        foreach (var reference in itemsToRemove)
        {
            if (itemsCountToRemove < 1) break;
            taken += RemoveItem(reference);
            itemsCountToRemove = targetCount - variable.Value - taken;
        }
        variable.Value += taken;
        inventory!.RemoveAllEmptyIcons();
    }

    /// Takes up to itemsCountToRemove of the first carried entry of that kind; answers how many it took.
    public int RemoveItem(ItemReference? reference)
    {
        var inventory = Inventory.Instance;
        if (inventory == null || reference is null) return 0;
        var entry = inventory!.GetItem(reference.PrefabName);
        if (entry is null) return 0;
        if (!entry.IsStackable)
        {
            inventory.RemoveItemFromInventory(entry);
            return 1;
        }
        int n = Math.Min(entry.Count, itemsCountToRemove);
        entry.Count -= n;
        if (entry.Count <= 0) inventory.RemoveItemFromInventory(entry);
        return n;
    }
}
