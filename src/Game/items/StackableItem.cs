namespace Fallow.Game;

/// An item that stacks in one inventory cell. Stackable items are the same item when their icon paths are equal,
/// whatever their pickup paths.
public abstract class StackableItem : BaseItem, IEquatable<StackableItem>
{
    protected StackableItem() { }

    protected StackableItem(string? table, int id, string? name, string? description, float weight, float price, ItemSize iconSize,
        string? iconPath, string? pickUpPath, int count, WearTypes wearType, WearState wearState)
        : base(table, id, name, description, weight, price, iconSize, iconPath, pickUpPath, wearType, wearState)
        => StoreCount(count);

    public override bool Equals(object? obj) => obj is StackableItem other && Equals(other);

    public override int GetHashCode() => Engine.TextHash.Of(IconPath);

    public virtual bool Equals(StackableItem? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        return string.Equals(IconPath, other.IconPath, StringComparison.Ordinal);
    }
}
