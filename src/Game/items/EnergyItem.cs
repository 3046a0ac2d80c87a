/*
 * Keeps a duration in seconds with the common item data and maps both to one database row. The
 * constructors fill the fields, Copy duplicates them through FieldCopy, and Values and
 * GetParameters describe the row together: each placeholder in the first needs a value from the
 * second.
 */
using Microsoft.Data.Sqlite;

namespace Fallow.Game;

/// An energy item: for Energy seconds it raises the player's energy growth.
public class EnergyItem : UsedItem
{
    /// Seconds the raised energy growth lasts.
    public float Energy { get; set; }

    public EnergyItem() { }

    /// <summary>
    /// Without a slot argument the item gets slot -1.
    /// </summary>
    public EnergyItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, float energy, WearTypes wearType, WearState wearState)
        : this(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, energy, wearType, wearState, -1) { }

    public EnergyItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, float energy, WearTypes wearType, WearState wearState, int slot)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, wearType, wearState, slot)
        => Energy = energy;

    public override BaseItem Copy() => FieldCopy();

    public override string Values => "(@Id, @Name, @Description, @Weight, @Price, @IconColumn, @IconRow, @IconPath, @PickUpPath, @Count, @Energy, @WearType, @WearState, @CurrentSlot)";

    /// <summary>
    /// Wear type and state are stored as their enum numbers, so renumbering either enum would
    /// change what existing rows mean.
    /// </summary>
    public override SqliteParameter[] GetParameters()
        => RowParameters(("@Count", Count), ("@Energy", Energy), ("@WearType", (int)WearType), ("@WearState", (int)wearState), ("@CurrentSlot", currentSlot));
}
