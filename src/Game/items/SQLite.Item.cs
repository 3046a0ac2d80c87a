using Newtonsoft.Json;

namespace Fallow.Game;

public sealed partial class SQLite
{
    /// A reference to an item's row as the database stores it: its row, its table (the kind's name) and its
    /// property map as JSON text. Holder contents keep a list of them, pickups one each.
    public class Item : IEquatable<Item>
    {
        /// The row id of the item in its table.
        public int Id { get; set; }
        /// The table name, which is the kind's name.
        public string? Table { get; set; }
        /// The item's property map as JSON text with type names, or empty.
        public string? Data { get; set; }

        [JsonConstructor]
        Item() { }

        public Item(int id, string? table, string? additionalData)
        {
            Id = id;
            Table = table;
            Data = additionalData;
        }

        public override bool Equals(object? obj) => obj is Item other && Equals(other);

        public override int GetHashCode()
        {
            unchecked
            {
                int hash = Id + 391;
                if (Table is not null) hash = hash * 23 + StringComparer.Ordinal.GetHashCode(Table);
                return hash;
            }
        }

        public override string ToString() => $"Id: {Id} Table: {Table}";

        /// Equal to a reference of the same class with the same row and table.
        public virtual bool Equals(Item? other)
            => other is not null && other.GetType() == GetType() && other.Id == Id && string.Equals(other.Table, Table, StringComparison.Ordinal);
    }
}
