using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's inventory, an item holder; here the item catalogue it keeps for the whole game.
public class Inventory : ItemHolder
{
    static Inventory? instance;

    /// The player's inventory; none while no inventory exists.
    public static Inventory? Instance => instance == null ? null : instance;

    /// An item entered the inventory.
    public static event EventManager.ItemAction? OnAddItem;
    /// An item was dropped from the inventory.
    public static event EventManager.ItemAction? OnDropItem;
    /// An item left the inventory for good.
    public static event EventManager.ItemAction? OnRemoveItem;
    /// An item's icon was made while the inventory loaded its contents.
    public static event EventManager.ItemAction? OnItemLoaded;

    // Raised by the inventory's own operations (adding, dropping and removing items, which come with the
    // inventory screens).
    internal static void SendAddItem(BaseItem item) => OnAddItem?.Invoke(item);
    internal static void SendDropItem(BaseItem item) => OnDropItem?.Invoke(item);
    internal static void SendRemoveItem(BaseItem item) => OnRemoveItem?.Invoke(item);
    internal static void SendItemLoaded(BaseItem item) => OnItemLoaded?.Invoke(item);

    /// Whether the inventory's item list holds the item (items are equal by pickup path).
    public bool HasItem(BaseItem? item) => item is not null && m_holder is not null && m_holder.Contains(item);

    /// The icons of the inventory's grid, in grid order; the grid itself comes with the inventory screen.
    internal readonly List<IconItem> icons = new();
    /// Kilograms carried.
    [Transient] public float weight;

    /// Kilograms carried.
    public float Weight => weight;

    /// The maximum carried weight of a new inventory.
    public const int DefaultMaxWeight = 70;
    /// The maximum carried weight; special items raise and restore it.
    public int maxWeight = DefaultMaxWeight;

    /// The maximum carried weight; setting it announces the weight again, so the load state follows at once.
    public int MaxWeight
    {
        get => maxWeight;
        set
        {
            maxWeight = value;
            UpdateWeight();
        }
    }

    /// The weight above which the player is overloaded: 80 % of the maximum, whole part (56 for 70).
    public float OverloadWeight => OverloadWeightOf(maxWeight);

    /// 80 % of a maximum weight in single precision, truncated toward zero.
    public static float OverloadWeightOf(int max)
    {
        float part = max * 0.8f;
        return MathF.Truncate(part);
    }

    /// Announces the carried weight to its listeners (the player's load state among them).
    public void UpdateWeight() => EventManager.Instance.UpdatePlayerItemsWeight(weight);

    /// A copy of the list of the inventory's icons, worn items included; with false nothing is cleared.
    public List<IconItem> GetIcons(bool clearHolderAndCell) => new(icons);

    /// The first icon of the grid whose item equals the weapon's loaded ammunition (stackable items are equal by
    /// icon path), or none.
    public IconItem? GetAmmoIcon(WeaponItem? weapon)
    {
        var ammo = weapon?.Ammo;
        if (ammo is null) return null;
        foreach (var icon in icons)
            if (icon != null && icon.Item is not null && ammo.Equals(icon.Item)) return icon;
        return null;
    }

    /// Removes an emptied icon's item from the item list and its icon from the grid; nothing for none.
    public void DestroyEmptyItem(IconItem? icon)
    {
        if (icon == null) return;
        if (icon!.Item is not null && m_holder is not null)
        {
            int at = m_holder.FindIndex(i => ReferenceEquals(i, icon.Item));
            if (at >= 0) m_holder.RemoveAt(at);
        }
        icons.Remove(icon);
        Destroy(icon.Object);
    }

    /// Adds the item's total weight (unit weight times count, plus attachments) to the carried weight.
    public void AddWeightOf(BaseItem? item)
    {
        if (item is null) return;
        ChangeWeight(item.TotalWeight);
    }

    /// Takes the item's total weight off the carried weight.
    public void RemoveWeightOf(BaseItem? item)
    {
        if (item is null) return;
        ChangeWeight(-item.TotalWeight);
    }

    /// Takes the weight of that many such items off the carried weight.
    public void RemoveWeightOf(BaseItem? item, int count)
    {
        if (item is null) return;
        ChangeWeight(-item.Weight * count);
    }

    void ChangeWeight(float change)
    {
        weight += change;
        UpdateWeight();
    }

    protected override void OnWake()
    {
        if (instance == null) instance = this;
    }

    static List<BaseItem>? allItems;

    /// The item catalogue: every row of the default item database, read on first use once the item database is
    /// ready and kept for the rest of the process. Its records are shared: callers copy an item before changing
    /// it. Asked for earlier it is an error line and an empty list, and nothing is kept.
    public static List<BaseItem> AllItems
    {
        get
        {
            if (allItems is not null) return allItems;
            var database = ItemDatabase.Instance;
            if (database == null || !database.Ready)
            {
                Log.Error("The item catalogue was asked for before the item database was ready");
                return new List<BaseItem>();
            }
            return allItems = SQLite.GetAllItems(false);
        }
    }

    /// Puts a catalogue in place of the loaded one (none: the next use reads it again); answers the one before.
    internal static List<BaseItem>? UseCatalogue(List<BaseItem>? items)
    {
        var before = allItems;
        allItems = items;
        return before;
    }
}
