/*
 * Extends the drug's row with calories, while copying and script lookup stay those of DrugItem.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fallow.Game;

/// Food and drink: eating feeds hunger, drinking thirst, by Calories; the effect script runs as for a drug.
public class EdibleItem : DrugItem
{
    public float Calories { get; set; }

    /// <summary>
    /// Wear arguments come before healpower here but after it in the base call; the base
    /// constructor without a slot sets -1.
    /// </summary>
    public EdibleItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, WearTypes wearType, WearState wearState, string? healpower, float calories)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, healpower, wearType, wearState)
        => Calories = calories;

    public override string Values => "(@Id, @Name, @Description, @Weight, @Price, @IconColumn, @IconRow, @IconPath, @PickUpPath, @Count, @HealPower, @Calories, @WearType, @WearState, @CurrentSlot)";

    public override SqliteParameter[] GetParameters()
        => RowParameters(("@Count", Count), ("@HealPower", HealPower), ("@Calories", Calories), ("@WearType", (int)WearType), ("@WearState", (int)wearState), ("@CurrentSlot", currentSlot));

    /// <summary>
    /// Invariant formatting writes 2.5 with a point under any system language; an absent HealPower
    /// prints as nothing.
    /// </summary>
    public override string ToString() => base.ToString() + string.Format(CultureInfo.InvariantCulture, "Healpower: {0}, Calories: {1}", HealPower, Calories);
}
