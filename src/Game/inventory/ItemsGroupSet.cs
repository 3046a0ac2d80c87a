using Fallow.Engine.Resources;

namespace Fallow.Game;

/// A loot set: weighted groups of catalogue items, of which a holder without an id takes one at random.
public class ItemsGroupSet : RecordAsset
{
    public List<WeighedItemsGroup> groups = new();

    /// A group picked with a chance proportional to its weight, or none (no groups, or all weights 0).
    public ItemsGroup? GetRandomGroup() => GetRandomGroup(zu_MathUtility.Source);

    /// As GetRandomGroup, drawing from the given generator (seeded runs). The pick lies in [0, sum): a pick
    /// landing on the sum would choose no group and leave the holder empty.
    public ItemsGroup? GetRandomGroup(Random random)
    {
        float sum = TotalWeight;
        if (!(sum > 0)) return null;
        float pick = (float)(random.NextDouble() * sum);
        if (pick >= sum) pick = MathF.BitDecrement(sum);
        return GetGroupAt(pick);
    }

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
