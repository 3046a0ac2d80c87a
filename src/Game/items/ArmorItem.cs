using System.Globalization;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;

namespace Fallow.Game;

/// Wearable armour: its strength against physical damage and its typed protections.
public class ArmorItem : BaseItem
{
    /// The armour value against physical damage while worn.
    public int Strength { get; set; }
    /// The protections; absent when the armour was made without any.
    public List<ArmorFeature>? Features { get; set; }

    public ArmorItem() { }

    public ArmorItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int strength, WearTypes wearType, WearState wearState, ArmorFeature[]? features)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, wearType, wearState)
    {
        StoreCount(1);
        Strength = strength;
        Features = features is { Length: > 0 } ? new List<ArmorFeature>(features) : null;
    }

    /// A new armour built from this one's values (the same feature objects in a new list), with its own property
    /// map; no listeners.
    public override BaseItem Copy()
    {
        var copy = new ArmorItem(Table, Id, Name, Description, Weight, Price, IconSize, IconPath, PickUpPath, Strength, WearType, wearState, Features?.ToArray());
        copy.Properties = ItemPropertyMap.Copy(Properties);
        return copy;
    }

    // The features as a JSON array of {"Type", "Power"}; the literal null for none.
    string FeaturesJson => JsonConvert.SerializeObject(Features);

    public override string Values => "(@Id, @Name, @Description, @Weight, @Price, @IconColumn, @IconRow, @IconPath, @PickUpPath, @Count, @Strength, @Features, @WearType, @WearState)";

    public override SqliteParameter[] GetParameters()
        => RowParameters(("@Count", Count), ("@Strength", Strength), ("@Features", FeaturesJson), ("@WearType", (int)WearType), ("@WearState", (int)wearState));

    public override string ToString()
        => base.ToString() + string.Format(CultureInfo.InvariantCulture, "Protection:{0}, WearOn:{1}, CanWearOn:{2}", Strength, wearState, WearType.Text());
}
