namespace Fallow.Game;

/// An item's footprint in inventory cells. Made with the row first.
public struct ItemSize : IEquatable<ItemSize>
{
    /// The width in cells.
    public int column;
    /// The height in cells.
    public int row;

    public ItemSize(int row, int column)
    {
        this.column = column;
        this.row = row;
    }

    public static readonly ItemSize Zero = new(0, 0);

    public readonly bool Equals(ItemSize other) => column == other.column && row == other.row;
    public override readonly bool Equals(object? obj) => obj is ItemSize other && Equals(other);
    public override readonly int GetHashCode() => unchecked((17 * 23 + column) * 23 + row);
    public override readonly string ToString() => "Column :" + column + " Row: " + row;

    public static bool operator ==(ItemSize a, ItemSize b) => a.Equals(b);
    public static bool operator !=(ItemSize a, ItemSize b) => !a.Equals(b);
}
