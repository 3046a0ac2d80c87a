using Fallow.Engine.Resources;

namespace Fallow.Game;

/// A loot set: weighted groups of catalogue items, of which a holder without an id takes one at random.
public class ItemsGroupSet : RecordAsset
{
    public List<WeighedItemsGroup> groups = new();

    /// A group picked with a chance proportional to its weight, or none (no groups, all weights 0, or a pick
    /// that lands exactly on the sum).
    public ItemsGroup? GetRandomGroup() => GetGroupAt(zu_MathUtility.RandomInclusive(0, TotalWeight));

    /// As GetRandomGroup, drawing from the given generator (seeded runs).
    public ItemsGroup? GetRandomGroup(Random random) => GetGroupAt((float)(random.NextDouble() * TotalWeight));

    float TotalWeight
    {
        get
        {
            float sum = 0;
            foreach (var group in groups) if (group is not null) sum += group.Weight;
            return sum;
        }
    }

    /// The first group whose running total of weights is strictly above the pick.
    public ItemsGroup? GetGroupAt(float pick)
    {
        float running = 0;
        foreach (var group in groups)
        {
            if (group is null) continue;
            running += group.Weight;
            if (running > pick) return group;
        }
        return null;
    }
}
