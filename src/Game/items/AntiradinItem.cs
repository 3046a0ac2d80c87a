/*
 * Adds a radiation dose to a used item and writes it to the database row together with the current
 * slot.
 */
using Microsoft.Data.Sqlite;

namespace Fallow.Game;

/// An anti-radiation drug.
public class AntiradinItem : UsedItem
{
    /// The radiation dose one use removes.
    public float AntiRadiation { get; set; }

    public AntiradinItem() { }

    /// <summary>
    /// Chains to the longer constructor with slot -1, so both share one initialisation path.
    /// </summary>
    public AntiradinItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, float antiRadin, WearTypes wearType, WearState wearState)
        : this(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, antiRadin, wearType, wearState, -1) { }

    public AntiradinItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, float antiRadin, WearTypes wearType, WearState wearState, int slot)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, wearType, wearState, slot)
        => AntiRadiation = antiRadin;

    /// <summary>
    /// The clone keeps AntiRadiation and currentSlot, so a copy starts out with the source's slot.
    /// </summary>
    public override BaseItem Copy() => FieldCopy();

    public override string Values => "(@Id, @Name, @Description, @Weight, @Price, @IconColumn, @IconRow, @IconPath, @PickUpPath, @Count, @Antiradin, @WearType, @WearState, @CurrentSlot)";

    public override SqliteParameter[] GetParameters()
        => RowParameters(("@Count", Count), ("@Antiradin", AntiRadiation), ("@WearType", (int)WearType), ("@WearState", (int)wearState), ("@CurrentSlot", currentSlot));
}
