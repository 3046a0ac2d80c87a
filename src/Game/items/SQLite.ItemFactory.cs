using System.Globalization;
using Fallow.Engine.Platform;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;

namespace Fallow.Game;

public sealed partial class SQLite
{
    /// Builds an item of one kind from the current row of a reader, by column position.
    public abstract class ItemFactory
    {
        public abstract BaseItem MakeItem(SqliteDataReader sqReader, string table);

        // An empty cell reads as 0 or no text, so one empty cell does not lose the row; a number outside the range
        // its column is read in makes the row unreadable.
        internal static int Int(SqliteDataReader r, int column)
        {
            if (r.IsDBNull(column)) return 0;
            long value = r.GetInt64(column);
            if (value is < int.MinValue or > int.MaxValue) throw new UnreadableRowException(r, column, "the 32-bit range");
            return (int)value;
        }

        internal static float Float(SqliteDataReader r, int column)
        {
            if (r.IsDBNull(column)) return 0;
            float value = (float)r.GetDouble(column);
            if (!float.IsFinite(value)) throw new UnreadableRowException(r, column, "the range of a 32-bit real");
            return value;
        }

        protected static string? Text(SqliteDataReader r, int column) => r.IsDBNull(column) ? null : r.GetString(column);

        /// The footprint stored as its column extent, then its row extent.
        protected static ItemSize Size(SqliteDataReader r, int columnColumn) => new(Int(r, columnColumn + 1), Int(r, columnColumn));

        /// An ammunition row whose columns start at the given one (0 in its own table, 21 joined to a weapon).
        internal static AmmoItem Ammo(SqliteDataReader r, int at, string table)
            => new(table, Int(r, at), Text(r, at + 1), Text(r, at + 2), Float(r, at + 3), Float(r, at + 4), Size(r, at + 5),
                Text(r, at + 7), Text(r, at + 8), Int(r, at + 9), (CALIBER)Int(r, at + 10), (WearTypes)Int(r, at + 11), (WearState)Int(r, at + 12));
    }

    sealed class MakeAmmo : ItemFactory
    {
        public override BaseItem MakeItem(SqliteDataReader r, string table) => Ammo(r, 0, table);
    }

    sealed class MakeAntiradin : ItemFactory
    {
        public override BaseItem MakeItem(SqliteDataReader r, string table)
            => new AntiradinItem(table, Int(r, 0), Text(r, 1), Text(r, 2), Float(r, 3), Float(r, 4), Size(r, 5), Text(r, 7), Text(r, 8),
                Int(r, 9), Float(r, 10), (WearTypes)Int(r, 11), (WearState)Int(r, 12), Int(r, 13));
    }

    sealed class MakeAqua : ItemFactory
    {
        public override BaseItem MakeItem(SqliteDataReader r, string table)
            => new AquaItem(table, Int(r, 0), Text(r, 1), Text(r, 2), Float(r, 3), Float(r, 4), Size(r, 5), Text(r, 7), Text(r, 8),
                Int(r, 9), Text(r, 10), Float(r, 11), (WearTypes)Int(r, 12), (WearState)Int(r, 13), Int(r, 14));
    }

    sealed class MakeFood : ItemFactory
    {
        public override BaseItem MakeItem(SqliteDataReader r, string table)
            => new FoodItem(table, Int(r, 0), Text(r, 1), Text(r, 2), Float(r, 3), Float(r, 4), Size(r, 5), Text(r, 7), Text(r, 8),
                Int(r, 9), Text(r, 10), Float(r, 11), (WearTypes)Int(r, 12), (WearState)Int(r, 13), Int(r, 14));
    }

    sealed class MakeArmor : ItemFactory
    {
        // The count column is not read: an armour is always one.
        public override BaseItem MakeItem(SqliteDataReader r, string table)
            => new ArmorItem(table, Int(r, 0), Text(r, 1), Text(r, 2), Float(r, 3), Float(r, 4), Size(r, 5), Text(r, 7), Text(r, 8),
                Int(r, 10), (WearTypes)Int(r, 12), (WearState)Int(r, 13), Features(Text(r, 11), Text(r, 1)));

        /// The features text read as a list; a text that is not one is an error line and gives no features.
        internal static ArmorFeature[]? Features(string? text, string? name)
        {
            if (string.IsNullOrWhiteSpace(text)) return null;
            try { return JsonConvert.DeserializeObject<ArmorFeature[]>(text); }
            catch (JsonException e)
            {
                Log.Error($"Can't read the features of the armour {name}: {e.Message}");
                return null;
            }
        }
    }

    sealed class MakeBattery : ItemFactory
    {
        public override BaseItem MakeItem(SqliteDataReader r, string table)
            => new BatteryItem(table, Int(r, 0), Text(r, 1), Text(r, 2), Float(r, 3), Float(r, 4), Size(r, 5), Text(r, 7), Text(r, 8),
                Int(r, 9), Float(r, 10), (WearTypes)Int(r, 11), (WearState)Int(r, 12), Int(r, 13));
    }

    sealed class MakeDrug : ItemFactory
    {
        public override BaseItem MakeItem(SqliteDataReader r, string table)
            => new DrugItem(table, Int(r, 0), Text(r, 1), Text(r, 2), Float(r, 3), Float(r, 4), Size(r, 5), Text(r, 7), Text(r, 8),
                Int(r, 9), Text(r, 10), (WearTypes)Int(r, 11), (WearState)Int(r, 12), Int(r, 13));
    }

    sealed class MakeEnergy : ItemFactory
    {
        public override BaseItem MakeItem(SqliteDataReader r, string table)
            => new EnergyItem(table, Int(r, 0), Text(r, 1), Text(r, 2), Float(r, 3), Float(r, 4), Size(r, 5), Text(r, 7), Text(r, 8),
                Int(r, 9), Float(r, 10), (WearTypes)Int(r, 11), (WearState)Int(r, 12), Int(r, 13));
    }

    sealed class MakeGarbage : ItemFactory
    {
        public override BaseItem MakeItem(SqliteDataReader r, string table)
            => new GarbageItem(table, Int(r, 0), Text(r, 1), Text(r, 2), Float(r, 3), Float(r, 4), Size(r, 5), Text(r, 7), Text(r, 8),
                Int(r, 9), (WearTypes)Int(r, 10), (WearState)Int(r, 11));
    }

    sealed class SpecialItemFactory : ItemFactory
    {
        public override BaseItem MakeItem(SqliteDataReader r, string table)
            => new SpecialItem(table, Int(r, 0), Text(r, 1), Text(r, 2), Float(r, 3), Float(r, 4), Size(r, 5), Text(r, 7), Text(r, 8),
                Text(r, 10), Text(r, 11), (WearTypes)Int(r, 12), (WearState)Int(r, 13), Int(r, 9));
    }

    /// A weapon row alone, as the catalogue refresh reads it: the weapon without ammunition.
    sealed class MakeWeaponAlone : ItemFactory
    {
        public override BaseItem MakeItem(SqliteDataReader r, string table) => MakeWeapon.Weapon(r, table, null);
    }

    /// A weapon row joined with its ammunition row (columns 21 to 33); the weapon's count and AmmoId are not read.
    sealed class MakeWeapon : ItemFactory
    {
        public override BaseItem MakeItem(SqliteDataReader r, string table) => Weapon(r, table, Ammo(r, 21, AmmoTable));

        /// The weapon of the current row holding the ammunition given (none for a weapon row read alone).
        internal static WeaponItem Weapon(SqliteDataReader r, string table, AmmoItem? ammo)
            => new(table, Int(r, 0), Text(r, 1), Text(r, 2), Float(r, 3), Float(r, 4), Size(r, 5), Text(r, 7), Text(r, 8),
                Text(r, 9), (CALIBER)Int(r, 11), Int(r, 12), Float(r, 13), Float(r, 14), Float(r, 15), Float(r, 16),
                (WearTypes)Int(r, 17), (WearState)Int(r, 18), Int(r, 20), ammo);
    }

    /// A row with a cell outside the range its column is read in: that row is not read.
    public sealed class UnreadableRowException : Exception
    {
        internal UnreadableRowException(SqliteDataReader r, int column, string range)
            : base($"row {RowId(r)}: its {r.GetName(column)} {Convert.ToString(r.GetValue(column), CultureInfo.InvariantCulture)} is outside {range}") { }

        static string RowId(SqliteDataReader r) => r.IsDBNull(0) ? "without an id" : Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture)!;
    }
}
