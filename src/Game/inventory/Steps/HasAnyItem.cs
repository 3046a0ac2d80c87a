/*
 * Adds up how many of the listed items the inventory holds, reading its list directly, and lets
 * ItemCounting compare the sum with the wanted number.
 */
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Compares the inventory's total count of any of several items with a number (an item listed twice counts twice).
[MenuLocation("Items/Has any item")]
public class HasAnyItem : Condition
{
    public enum ComparingType { Simple = 0, Less = 1, LessOrEqual = 2, Equal = 3, GreaterOrEqual = 4, Greater = 5 }

    public ComparingType comparingType;
    public List<ItemReference?> items = new();
    public IntegerVariable? count;

    public override int Complexity => 250;

    public override bool IsSatisfied
    {
        get
        {
            var inventory = Inventory.Instance;
            // With no loaded inventory the total stays 0 and is still compared, so Less with a
            // count of 1 holds.
            var held = inventory == null || !inventory!.isLoaded ? null : inventory.m_holder;
            int total = 0;
            if (held is not null)
                foreach (var reference in items)
                    if (reference is not null) total += ItemCounting.Total(held, reference.PrefabName);
            int n = count == null ? 0 : count!.IntegerValue;
            // The cast needs ComparingType to keep the numbering that Compare switches on.
            return ItemCounting.Compare((int)comparingType, total, n);
        }
    }
}
