/*
 * Adds no data to a stackable item, only its copy and its database row, which has no slot column.
 */
using Microsoft.Data.Sqlite;

namespace Fallow.Game;

/// Junk with no use of its own; it stacks and sells.
public class GarbageItem : StackableItem
{
    public GarbageItem() { }

    public GarbageItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, WearTypes wearType, WearState wearState)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, wearType, wearState) { }

    public override BaseItem Copy() => FieldCopy();

    public override string Values => "(@Id, @Name, @Description, @Weight, @Price, @IconColumn, @IconRow, @IconPath, @PickUpPath, @Count, @WearType, @WearState)";

    public override SqliteParameter[] GetParameters()
        => RowParameters(("@Count", Count), ("@WearType", (int)WearType), ("@WearState", (int)wearState));
}
