/*
 * Counts one kind of item in the ItemHolder on a referenced scene object and compares the count
 * with a number. Each ask checks the setup first, then refills itemsToCheck from the holder and
 * leaves matching and comparison to ItemCounting; a missing path, target or holder logs an error
 * and answers false.
 */
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Compares one holder's count of one item with a number.
[MenuLocation("Items/Has item in holder")]
public class HasItemInHolder : Condition
{
    public enum ComparingType { Simple = 0, Less = 1, LessOrEqual = 2, Equal = 3, GreaterOrEqual = 4, Greater = 5 }

    public ComparingType comparingType;
    public ItemReference? item;
    public IntegerVariable? count;
    public SceneObjectReference? target;
    [Engine.Scene.Transient] public List<BaseItem> itemsToCheck = new();

    public override int Complexity => 200;

    public override bool IsSatisfied
    {
        get
        {
            itemsToCheck.Clear();
            var path = ItemCounting.CheckedPath(item, count == null, comparingType == ComparingType.Simple);
            if (path is null) return false;
            var obj = target is null ? null : target.Object;
            if (obj == null) { Log.Error("You should set your target to check items"); return false; }
            var holder = obj!.Get<ItemHolder>();
            if (holder == null) { Log.Error("Object has no item holder on it"); return false; }
            // A holder without a list counts as empty: the total is 0, so Equal with a count of 0
            // holds.
            if (holder!.Items is { } items) foreach (var held in items) if (held is not null) itemsToCheck.Add(held);
            // Only Simple gets here without a count, and it ignores n.
            int n = count == null ? 0 : count!.IntegerValue;
            return ItemCounting.Compare((int)comparingType, ItemCounting.Total(itemsToCheck, path), n);
        }
    }
}
