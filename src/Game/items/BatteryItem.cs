/*
 * Carries a battery's charge beside the common item data and turns the whole into one database
 * row. Values gives the row's placeholders and GetParameters the values bound to them, so a column
 * changed in one must change in the other.
 */
using Microsoft.Data.Sqlite;

namespace Fallow.Game;

/// A battery: one use recharges the flashlight.
public class BatteryItem : UsedItem
{
    /// The capacity shown in the item properties.
    public float Capacity { get; set; }

    public BatteryItem() { }

    /// <summary>
    /// Passes -1 as the slot, for a battery created without one.
    /// </summary>
    public BatteryItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, float capacity, WearTypes wearType, WearState wearState)
        : this(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, capacity, wearType, wearState, -1) { }

    public BatteryItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, float capacity, WearTypes wearType, WearState wearState, int slot)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, wearType, wearState, slot)
        => Capacity = capacity;

    public override BaseItem Copy() => FieldCopy();

    /// Unlike the other kinds, a battery's copy with a count keeps its listeners.
    public override BaseItem Copy(int count)
    {
        // Goes through the parameterless Copy, so Capacity comes along from FieldCopy; only the
        // count is then replaced, on the copy.
        var copy = Copy();
        copy.StoreCount(count);
        return copy;
    }

    public override string Values => "(@Id, @Name, @Description, @Weight, @Price, @IconColumn, @IconRow, @IconPath, @PickUpPath, @Count, @Capacity, @WearType, @WearState, @CurrentSlot)";

    public override SqliteParameter[] GetParameters()
        => RowParameters(("@Count", Count), ("@Capacity", Capacity), ("@WearType", (int)WearType), ("@WearState", (int)wearState), ("@CurrentSlot", currentSlot));
}
