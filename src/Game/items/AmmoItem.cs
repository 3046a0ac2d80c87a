/*
 * Adds a calibre to a stackable item and includes it in copies, the database row and the text
 * form.
 */
using Microsoft.Data.Sqlite;

namespace Fallow.Game;

/// Stackable ammunition of one calibre.
public class AmmoItem : StackableItem
{
    public CALIBER Caliber { get; set; }

    public AmmoItem() { }

    public AmmoItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, CALIBER caliber, WearTypes wearType, WearState wearState)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, wearType, wearState)
        => Caliber = caliber;

    /// <summary>
    /// The field-by-field clone brings Caliber along and gets its own property map, but it also
    /// keeps the source's OnUpdateCount listener.
    /// </summary>
    public override BaseItem Copy() => FieldCopy();

    public override string Values => "(@Id, @Name, @Description, @Weight, @Price, @IconColumn, @IconRow, @IconPath, @PickUpPath, @Count, @Caliber, @WearType, @WearState)";

    /// <summary>
    /// Parameters bind by name, so their order may differ from Values, but each placeholder there
    /// needs a parameter here.
    /// </summary>
    public override SqliteParameter[] GetParameters()
        => RowParameters(("@Caliber", (int)Caliber), ("@Count", Count), ("@WearType", (int)WearType), ("@WearState", (int)wearState));

    public override string ToString() => base.ToString() + "Caliber: " + Caliber;
}
