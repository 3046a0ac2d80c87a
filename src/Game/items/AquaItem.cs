/*
 * Adds no state or overrides to EdibleItem, so copying and row values are inherited, and the
 * constructors only pass on arguments and set the slot.
 */
namespace Fallow.Game;

/// Drink: drinking it feeds the thirst meter.
public class AquaItem : EdibleItem
{
    /// <summary>
    /// The base constructor takes healpower and calories after the wear values, not before them as
    /// here.
    /// </summary>
    public AquaItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, string? healpower, float calories, WearTypes wearType, WearState wearState)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, wearType, wearState, healpower, calories) { }

    /// <summary>
    /// The base call receives no slot, so currentSlot is assigned after it returns.
    /// </summary>
    public AquaItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, string? healpower, float calories, WearTypes wearType, WearState wearState, int slot)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, count, wearType, wearState, healpower, calories)
        => currentSlot = slot;
}
