using System.Globalization;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;

namespace Fallow.Game;

/// An item record of one of the kinds: a catalogue record, or a copy of one held by a holder, a pickup or a
/// trade list. Catalogue records are shared and only read and copied; every copy owns its property map and the
/// values in it.
public abstract class BaseItem
{
    /// The property key of the attachment state.
    public const string AttachmentsKey = "Attachments";

    const string PreviewMarker = "--preview--";
    const string PageStart = "[page]";
    const string PageEnd = "[end]";

    /// Shared by every copy made with a count, so the source item's listener is never called for the copy.
    static readonly Action<int> NoListener = _ => { };

    /// The item's kind as the name of its database table.
    public string? Table { get; set; }
    /// The item's row in its table; copies keep it.
    public int Id { get; set; }
    /// The catalogue name: the key of catalogue refreshes and of the localised name shown.
    public string? Name { get; set; }
    /// The whole description as stored, preview part included.
    public string? Description { get; set; }
    /// The description before the preview marker.
    public string? ItemDescription { get; set; }
    /// The preview pages; absent (not empty) when the description has no preview marker.
    public List<string>? Preview { get; set; }
    int m_price;
    /// The weight of one unit.
    public float Weight { get; set; }
    public ItemSize IconSize { get; set; }
    /// The asset path of the inventory icon object.
    public string? IconPath { get; set; }
    /// The asset path of the pickup template: the item's identity. Setting it leaves PickupPathHash alone.
    public string? PickUpPath { get; set; }
    /// The hash of the pickup path, taken when the item is built with its values.
    public int PickupPathHash { get; set; }
    /// The slots the item may be worn in (low 16 bits) and, while worn, the worn flag.
    public WearTypes WearType { get; set; }
    Dictionary<string, object?>? properties;
    /// Called with the new count after every write of Count (also when it did not change).
    [JsonIgnore] public Action<int>? OnUpdateCount;
    string? prefabName;
    /// Where the item is now.
    public WearState wearState;
    int m_count;

    protected BaseItem() => properties = new Dictionary<string, object?>();

    protected BaseItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, WearTypes wearType, WearState wearState)
    {
        properties = new Dictionary<string, object?>();
        Table = table;
        Id = id;
        Name = name;
        string text = description ?? "";
        int cut = text.IndexOf(PreviewMarker, StringComparison.Ordinal);
        if (cut < 0) cut = text.Length;
        else Preview = ReadPages(text[(cut + PreviewMarker.Length)..]);
        Description = description;
        ItemDescription = text[..cut];
        Price = price;
        Weight = weight;
        IconSize = iconSize;
        IconPath = iconPath;
        PickUpPath = pickUpPath;
        PickupPathHash = TextHash.Of(pickUpPath);
        WearType = wearType;
        this.wearState = wearState;
    }

    /// The pages between "[page]" and "[end]", in order; an unfinished page ends the list.
    static List<string> ReadPages(string text)
    {
        var pages = new List<string>();
        int from = 0;
        while (true)
        {
            int start = text.IndexOf(PageStart, from, StringComparison.Ordinal);
            if (start < 0) break;
            int end = text.IndexOf(PageEnd, start, StringComparison.Ordinal);
            if (end < 0) break;
            pages.Add(text[(start + PageStart.Length)..end]);
            from = end;
        }
        return pages;
    }

    // ---- values

    /// The price of one unit: a whole number (written values are truncated toward zero), negative for quest items.
    public float Price
    {
        get => m_price;
        // Kept within ±int.MaxValue, so the quest toggle can always flip the sign.
        set => m_price = float.IsNaN(value) ? 0 : (int)Math.Clamp(Math.Truncate((double)value), -int.MaxValue, int.MaxValue);
    }

    /// A quest item has a negative price; a price of 0 is never one.
    public bool IsQuestItem
    {
        get => m_price < 0;
        set => m_price = value ? -Math.Abs(m_price) : Math.Abs(m_price);
    }

    /// The count; writing it calls OnUpdateCount with the new value.
    public virtual int Count
    {
        get => m_count;
        set
        {
            m_count = value;
            if (OnUpdateCount is not null) OnUpdateCount(value);
        }
    }

    /// Stores the count without calling any listener (constructors and copies).
    internal void StoreCount(int count) => m_count = count;

    /// The weight of the whole stack with its attachments, each attached item counted once.
    public virtual float TotalWeight => SumOverAttached(i => i.Weight) is float sum ? sum + Weight * (IsStackable ? Count : 1) : Weight * Count;

    /// The price of the whole stack with its attachments.
    public virtual float TotalPrice => SumOverAttached(i => i.Price) is float sum ? sum + Price * Count : Price * Count;

    // The sum of a value over the attached items; absent when the item has no attachment state.
    float? SumOverAttached(Func<BaseItem, float> value)
    {
        var attachments = Attachments;
        if (attachments is null) return null;
        float sum = 0;
        foreach (var item in attachments.AttachedItems) sum += value(item);
        return sum;
    }

    /// The charisma perk's price factor at the player's charisma level; 1 where the scene has no skills holder.
    public static float CharismaFactor
    {
        get
        {
            var skills = StatStateHolder.Instance;
            if (skills == null) return 1f;
            return skills.Factor("charisma", static (p, l) => p.charisma[l]);
        }
    }

    /// The price the player sees: a trader's goods cost the open shop's markup times the charisma factor.
    public float ScaledPrice
    {
        get
        {
            if (wearState is not (WearState.AllBuyItems or WearState.ItemsForBuy)) return TotalPrice;
            return TotalPrice * ShopMarkup * CharismaFactor;
        }
    }

    // Only asked while a shop is open; without one the goods are priced as they stand (markup 1).
    static float ShopMarkup
    {
        get
        {
            var ui = UIManager.Instance;
            if (ui == null) return 1f;
            var trader = ui.CurrentShopNPC;
            return trader == null ? 1f : trader.Markup;
        }
    }

    /// The icon file's name without its folders and its seven-character extension; computed once.
    public string PrefabName
    {
        get
        {
            if (prefabName is not null) return prefabName;
            string path = IconPath ?? "";
            int slash = path.LastIndexOf('/');
            if (slash < 0)
            {
                Log.Error("No slashes in path");
                return "";
            }
            if (ObjectManager.LeavesFolder(path))
            {
                Log.Error("An icon path outside the resources is refused: " + path);
                return "";
            }
            string file = path[(slash + 1)..];
            prefabName = file.Length <= 7 ? "" : file[..^7];
            return prefabName;
        }
    }

    /// Stackable kinds, and special items with the feature "stackable".
    public bool IsStackable => this is StackableItem || (this is SpecialItem special && special.Infos.HasFeature(SpecialItem.StackableFeature));

    // ---- properties

    /// The item's attachment state; reading it adds an empty one when the map has none or holds another kind.
    public AttachmentsState? Attachments
    {
        get
        {
            properties ??= new Dictionary<string, object?>();
            if (properties.TryGetValue(AttachmentsKey, out var value) && value is AttachmentsState state) return state;
            // A value of another kind (a damaged save) becomes a fresh state, so that attaching works again.
            if (value is not null) Log.Error($"The item {Name} held an \"{AttachmentsKey}\" value of another kind ({value.GetType().Name}); it starts without attachments");
            state = new AttachmentsState();
            properties[AttachmentsKey] = state;
            return state;
        }
    }

    /// The open map of named properties other parts fill ("Attachments", "turned on").
    public Dictionary<string, object?>? Properties
    {
        get => properties;
        set => properties = value;
    }

    /// The value under the key as T; the default when the key is missing, and also (with an error line) when the
    /// value is not a T. Numbers are read at the width asked for, as the save store gives them back wider.
    public T GetPropertyOrDefault<T>(string key, T defaultValue)
    {
        if (properties is null || !properties.TryGetValue(key, out var value)) return defaultValue;
        if (value is T typed) return typed;
        try
        {
            if (value is null)
            {
                if (default(T) is null) return default!;
                throw new InvalidCastException($"The property {key} is absent and can't be read as {typeof(T).Name}");
            }
            if (IsNumber(value.GetType()) && IsNumber(Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T)))
                return Engine.Serialization.StoreValue.ConvertTo<T>(value);
            throw new InvalidCastException($"The property {key} holds a {value.GetType().Name}, not a {typeof(T).Name}");
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException)
        {
            Log.Error("Error getting property " + e.Message);
            return defaultValue;
        }
    }

    static bool IsNumber(Type t) => t.IsEnum || (t.IsPrimitive && t != typeof(bool) && t != typeof(char));

    /// Replaces the value under the key, or adds it.
    public void SetProperty<T>(string key, T value)
    {
        properties ??= new Dictionary<string, object?>();
        properties[key] = value;
    }

    // ---- wearing and ownership

    /// Marks the item worn in the slot: the worn flag of the slot replaces any earlier one.
    public void MarkWeared(WearTypes type) => WearType = (WearTypes)(((int)WearType & 0xFFFF) | ((int)type << 15));

    /// Keeps only the slots the item may go to.
    public void Unwear() => WearType = (WearTypes)((int)WearType & 0xFFFF);

    /// Whether the two share a flag.
    public static bool IsCompatibleWearTypes(WearTypes a, WearTypes b) => (a & b) != 0;

    /// On the player, or in one of the player's places while a quick-select frame holds this very item.
    public bool IsWeared
    {
        get
        {
            switch (wearState)
            {
                case WearState.Player: return true;
                case WearState.Inventory or WearState.Bag or WearState.AllSaleItems or WearState.ItemsForSale:
                    var equipment = Equpment.Instance;
                    return equipment != null && equipment.HasThisQuickItemEquiped(this);
                default: return false;
            }
        }
    }

    public bool IsQuickSlotWeared => IsWeared && (WearType & WearTypes.QuickSelect) != 0;

    /// The player holds the item: worn, in the inventory, in a looted container or among the goods to sell.
    public bool IsOwnedByPlayer => wearState is WearState.Player or WearState.Inventory or WearState.Bag or WearState.AllSaleItems or WearState.ItemsForSale;

    public bool IsUsableDueToOwnership => IsOwnedByPlayer;

    // ---- copies

    /// A new item of the same kind with the same values and count.
    public abstract BaseItem Copy();

    /// A new item of the same kind holding the count; the source item's count listener is not carried over.
    public virtual BaseItem Copy(int count)
    {
        var copy = FieldCopy();
        copy.m_count = count;
        copy.OnUpdateCount = NoListener;
        return copy;
    }

    /// A field-by-field copy with its own property map, whose values are copies too.
    protected BaseItem FieldCopy()
    {
        var copy = (BaseItem)MemberwiseClone();
        copy.properties = ItemPropertyMap.Copy(properties);
        return copy;
    }

    // ---- database rows

    /// The kind's parenthesised list of named parameters, in the column order of its table.
    public abstract string Values { get; }

    /// The named parameters of Values with this item's values.
    public abstract SqliteParameter[] GetParameters();

    /// The nine parameters every kind's row starts with, followed by the kind's own.
    protected SqliteParameter[] RowParameters(params (string Name, object? Value)[] own)
    {
        var list = new List<SqliteParameter>(9 + own.Length)
        {
            Parameter("@Id", null),   // NULL: the database gives the row its id
            Parameter("@Name", Name),
            Parameter("@Description", Description),
            Parameter("@Weight", Weight),
            Parameter("@Price", Price),
            Parameter("@IconColumn", IconSize.column),
            Parameter("@IconRow", IconSize.row),
            Parameter("@IconPath", IconPath),
            Parameter("@PickUpPath", PickUpPath),
        };
        foreach (var (name, value) in own) list.Add(Parameter(name, value));
        return list.ToArray();
    }

    static SqliteParameter Parameter(string name, object? value) => new(name, value ?? DBNull.Value);

    // ---- identity

    /// Items are the same item when their pickup paths are equal (the hash first, then the text).
    public override bool Equals(object? obj)
        => obj is BaseItem other && other.PickupPathHash == PickupPathHash && string.Equals(other.PickUpPath, PickUpPath, StringComparison.Ordinal);

    public override int GetHashCode() => PickupPathHash;

    public override string ToString()
        => string.Format(CultureInfo.InvariantCulture, "[{0}] Name: {1}, Weight: {2:f2}, Price: {3:f2}, Count: {4} ", GetType().Name, Name, Weight, Price, Count);
}
