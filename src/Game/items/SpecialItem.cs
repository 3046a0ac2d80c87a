using System.Globalization;
using Fallow.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Fallow.Game;

/// Devices, weapon attachments, kits and the like: what the item does is in its feature text, lines of the form
/// name "=" number, parsed once.
public class SpecialItem : BaseItem
{
    /// The feature that makes a special item stack.
    public const string StackableFeature = "stackable";

    ItemInfo? infos;
    /// The feature text as stored.
    public string? Info { get; set; }
    /// The asset path of the template of the item's device; kept and written back with the item.
    public string? PrefabPath { get; set; }

    public SpecialItem() { }

    public SpecialItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, string? info, string? prefabPath, WearTypes wearType, WearState wearState, int count)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, wearType, wearState)
    {
        StoreCount(count);
        Info = info;
        PrefabPath = prefabPath;
    }

    /// The features of Info, parsed on first use and kept (a later change of Info is not parsed again). A line
    /// that is not one name, one "=" and a number is reported and left out; the other lines still count.
    public ItemInfo Infos
    {
        get
        {
            if (infos is not null) return infos;
            infos = new ItemInfo();
            if (string.IsNullOrEmpty(Info)) return infos;
            var lines = Info.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                string line = lines[i];
                if (line.Length == 0) continue;
                var parts = line.Split('=');
                // A value that is no finite number (NaN, infinity) would poison every effect that reads it.
                if (parts.Length == 2 && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
                    infos.features.Add(new SpecialItemFeature { featureName = parts[0], featureValue = value });
                else
                    Log.Error("Error in info of the special item. Line index " + i + " " + line);
            }
            return infos;
        }
    }

    /// A new special item built from this one's values, with its own property map; it parses its features anew
    /// and has no listeners.
    public override BaseItem Copy()
    {
        var copy = new SpecialItem(Table, Id, Name, Description, Weight, Price, IconSize, IconPath, PickUpPath, Info, PrefabPath, WearType, wearState, Count);
        copy.Properties = ItemPropertyMap.Copy(Properties);
        return copy;
    }

    public override string Values => "(@Id, @Name, @Description, @Weight, @Price, @IconColumn, @IconRow, @IconPath, @PickUpPath, @Count, @Info, @PrefabPath, @WearType, @WearState)";

    public override SqliteParameter[] GetParameters()
        => RowParameters(("@Count", Count), ("@Info", Info), ("@PrefabPath", PrefabPath), ("@WearType", (int)WearType), ("@WearState", (int)wearState));
}
