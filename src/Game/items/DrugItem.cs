using Microsoft.Data.Sqlite;

namespace Fallow.Game;

/// A drug: one use runs the item effect script its HealPower names.
public class DrugItem : UsedItem
{
    public const string includeString = "include:";

    /// The effect text: "include:" and the name of an item effect script.
    public string? HealPower { get; set; }

    public DrugItem() { }

    public DrugItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, string? healpower, WearTypes wearType, WearState wearState)
        : this(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, healpower, wearType, wearState, -1) { }

    public DrugItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, string? healpower, WearTypes wearType, WearState wearState, int slot)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, wearType, wearState, slot)
        => HealPower = healpower;

    /// The script HealPower names, trimmed; absent when it does not start with "include:".
    public string? ScriptName
        => HealPower is not null && HealPower.StartsWith(includeString, StringComparison.Ordinal) ? HealPower[includeString.Length..].Trim() : null;

    public override BaseItem Copy() => FieldCopy();

    public override string Values => "(@Id, @Name, @Description, @Weight, @Price, @IconColumn, @IconRow, @IconPath, @PickUpPath, @Count, @HealPower, @WearType, @WearState, @CurrentSlot)";

    public override SqliteParameter[] GetParameters()
        => RowParameters(("@Count", Count), ("@HealPower", HealPower), ("@WearType", (int)WearType), ("@WearState", (int)wearState), ("@CurrentSlot", currentSlot));
}
