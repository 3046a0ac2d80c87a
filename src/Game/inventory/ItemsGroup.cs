namespace Fallow.Game;

/// One group of a loot set: catalogue items named by kind and id.
[Serializable]
public class ItemsGroup
{
    public List<GroupItem> items = new();

    static List<BaseItem>? allItems;

    /// Fresh copies of the group's catalogue items, in entry order and then catalogue order; an entry that is
    /// unset (id -1 or no table) or names no catalogue item adds nothing.
    public List<BaseItem> GetItems()
    {
        // The catalogue is read once per process; a failed early read is not kept.
        var catalogue = allItems;
        if (catalogue is null)
        {
            catalogue = Inventory.AllItems;
            if (catalogue.Count > 0) allItems = catalogue;
        }
        var result = new List<BaseItem>();
        foreach (var entry in items)
        {
            if (entry is null || entry.Id == -1 || string.IsNullOrEmpty(entry.Table)) continue;
            foreach (var item in catalogue)
                if (item.Id == entry.Id && string.Equals(item.Table, entry.Table, StringComparison.Ordinal)) result.Add(item.Copy());
        }
        return result;
    }

    /// Forgets the catalogue read (tests that change the catalogue).
    internal static void ForgetCatalogue() => allItems = null;
}

/// A loot group with its weight: the chance of being picked is proportional to it.
[Serializable]
public class WeighedItemsGroup : ItemsGroup
{
    public float weight = 1;

    public float Weight => weight;
}

/// One entry of a loot group: the catalogue item of that kind's table and id; id -1 or no table stands for
/// nothing.
[Serializable]
public class GroupItem
{
    public int id = -1;
    public string? table;

    public int Id => id;
    public string? Table => table;
}
