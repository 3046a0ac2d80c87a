/*
 * Edits the contents of the item holder with a given id, wherever they are currently kept. Run
 * tries three places in order and stops at the first that has the holder: a loaded scene, the
 * stored save record, then the database row. Apply holds the rules of the change and works on
 * whichever list it is given. The player's inventory takes a separate path, since its icons and
 * weight must follow the list.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Adds, removes, replaces or clears items of a holder chosen by id, whether its scene is loaded or not.
[MenuLocation("Items/Change item in holder")]
public class ChangeItemInHolder : WorldMachine.Action, IOnEnterHandler
{
    public enum ChangeType { Add = 0, Remove = 1, Replace = 2, Clear = 3 }

    public class ItemChange
    {
        public ItemReference? item;
        /// <summary>
        /// Below 1 it means one piece when adding or replacing, and the whole count when removing.
        /// </summary>
        public int count;
    }

    public string comment = "";
    public ChangeType changeType;
    public int id;
    public List<ItemChange?> itemChanges = new();

    public void OnEnter(Transition? transition) => Run();

    public void Run()
    {
        var holder = FindHolder(id);
        if (holder is Inventory inventory) { ChangeInventory(inventory); return; }
        if (holder != null)
        {
            // This is the holder's own list, edited in place, so nothing is written back, unlike
            // in the two stored cases below.
            var live = holder!.Items;
            if (live is not null) Apply(live);
            return;
        }
        var record = ItemSaveInfo.Stored();
        if (record is not null && record.HasHolder(id))
        {
            var saved = record.GetHolderForId(id);
            var list = saved.Items;
            Apply(list);
            saved.UpdateItems(list);
            return;
        }
        var row = SQLite.Instance.GetItems(id, false).ConvertAll<BaseItem?>(i => i);
        Apply(row);
        // Empty entries are dropped here because the database call takes a list without nulls.
        var written = row.Where(i => i is not null).Select(i => i!).ToList();
        SQLite.Instance.UpdateBoxItems(new[] { new KeyValuePair<int, List<BaseItem>>(id, written) });
    }

    /// The first holder of a loaded scene, active or not, whose id is set and equals holderId.
    public static ItemHolder? FindHolder(int holderId)
    {
        foreach (var holder in EngineObject.FindAll<ItemHolder>(includeInactive: true))
            if (holder.Id != null && holder.Id!.Id == holderId) return holder;
        return null;
    }

    /// The change on a list, in place.
    public void Apply(List<BaseItem?> list)
    {
        // After Clear the list is empty and no entry is created below, so the item changes have no
        // effect in that mode.
        if (changeType is ChangeType.Replace or ChangeType.Clear) list.Clear();
        foreach (var change in itemChanges)
        {
            if (change is null) continue;
            var path = change.item is null ? null : change.item.PrefabName;
            // Only the first entry with the path is changed. Two changes naming the same new item
            // add up on one entry, as the second finds what the first added.
            var target = list.FirstOrDefault(i => i is not null && string.Equals(i.PickUpPath, path, StringComparison.Ordinal));
            if (target is null && changeType is ChangeType.Add or ChangeType.Replace)
            {
                var catalogue = Inventory.AllItems.FirstOrDefault(i => string.Equals(i.PickUpPath, path, StringComparison.Ordinal));
                if (catalogue is null) { Log.Error("No catalogue item " + path); continue; }
                target = catalogue.Copy();
                // Starts from zero so the addition below gives exactly the requested count,
                // whatever the catalogue entry holds: a change of 3 makes 3, and one of 0 makes 1.
                target.Count = 0;
                list.Add(target);
            }
            if (target is null) continue;
            switch (changeType)
            {
                case ChangeType.Add:
                case ChangeType.Replace:
                    target.Count += change.count < 1 ? 1 : change.count;
                    break;
                case ChangeType.Remove:
                    // Removing 2 from 5 leaves 3; removing 5 from 3 gives -2, which the sweep
                    // after the loop drops from the list.
                    target.Count -= change.count < 1 ? target.Count : change.count;
                    break;
            }
        }
        list.RemoveAll(i => i is not null && i.Count < 1);
    }

    // The inventory's icons and weight follow the change: items that left lose their icons, new ones get theirs.
    void ChangeInventory(Inventory inventory)
    {
        var before = (inventory.Items ?? new List<BaseItem?>()).ToList();
        // A second list holding the same item objects: Apply can add and drop entries without
        // touching the first, and comparing by reference then tells which items left and which are
        // new.
        var after = before.ToList();
        Apply(after);
        foreach (var item in before)
            if (item is not null && !after.Any(i => ReferenceEquals(i, item))) inventory.RemoveItemFromInventory(item);
        foreach (var item in after)
            if (item is not null && !before.Any(i => ReferenceEquals(i, item))) inventory.CreateIcon(item, true);
        // An item that stays has its count changed on the shared object and passes neither loop,
        // so the weight is worked out again here.
        inventory.RecalculateWeight();
    }
}
