namespace Fallow.Game;

public sealed partial class SQLite
{
    /// The statement texts. Table names come from the item kinds only and are quoted; row ids, holder ids and
    /// names go in as parameters.
    public static class Cmd
    {
        /// The parameter of a row id.
        public const string RowId = "@RowId";
        /// The parameter of a holder id.
        public const string BoxId = "@BoxId";

        static string Quoted(string table)
        {
            if (!IsItemTable(table)) throw new ArgumentException("Not an item table: " + table, nameof(table));
            return "\"" + table + "\"";
        }

        /// Every row of the table; weapons joined with their ammunition rows.
        public static string GetAllFromTable(string table) => table == WeaponTable
            ? "SELECT * FROM \"WeaponItem\", \"AmmoItem\" WHERE \"AmmoItem\".\"Id\" = \"WeaponItem\".\"AmmoId\""
            : GetRows(table);

        /// Every row of the item table as it stands; a weapon row alone, without its ammunition.
        public static string GetRows(string table) => "SELECT * FROM " + Quoted(table);

        /// No row of one of the tables the game reads: only what its columns are.
        public static string GetNoRows(string table)
        {
            if (!Array.Exists(Tables, t => t.Name == table)) throw new ArgumentException("Not a table of the item database: " + table, nameof(table));
            return "SELECT * FROM \"" + table + "\" LIMIT 0";
        }

        /// The row of the table with the id @RowId.
        public static string GetItem(string table) => "SELECT * FROM " + Quoted(table) + " WHERE \"Id\" = " + RowId;

        /// The weapon row @RowId joined with its ammunition row.
        public const string GetWeapon =
            "SELECT * FROM \"WeaponItem\", \"AmmoItem\" WHERE \"WeaponItem\".\"Id\" = " + RowId + " AND \"AmmoItem\".\"Id\" = \"WeaponItem\".\"AmmoId\"";

        /// The ammunition row id of the weapon row @RowId.
        public const string GetWeaponAmmoId = "SELECT \"AmmoId\" FROM \"WeaponItem\" WHERE \"Id\" = " + RowId;

        /// Deletes the row @RowId of the table.
        public static string DeleteItem(string table) => "DELETE FROM " + Quoted(table) + " WHERE \"Id\" = " + RowId;

        /// Inserts a row of the item's kind from its parameters, in column order.
        public static string InsertItem(string table, BaseItem item) => "INSERT INTO " + Quoted(table) + " VALUES " + item.Values;

        /// The contents text of the holder @BoxId.
        public const string GetBoxItems = "SELECT \"Item\" FROM \"SceneData\" WHERE \"BoxId\" = " + BoxId;

        /// Whether the holder @BoxId has a contents row.
        public const string HasBoxItems = "SELECT EXISTS(SELECT \"Item\" FROM \"SceneData\" WHERE \"BoxId\" = " + BoxId + ")";

        /// How many contents rows the holder @BoxId has.
        public const string CountBoxItems = "SELECT COUNT(*) FROM \"SceneData\" WHERE \"BoxId\" = " + BoxId;

        /// A new contents row.
        public const string InsertBoxItems = "INSERT INTO \"SceneData\" VALUES (@Id, " + BoxId + ", @Item)";

        /// Replaces the contents of the holder @BoxId.
        public const string UpdateBoxItems = "UPDATE \"SceneData\" SET \"Item\" = @Item WHERE \"BoxId\" = " + BoxId;

        /// The id the last insert gave its row.
        public const string LastInsertRowId = "SELECT last_insert_rowid()";

        /// The parameter of a scene name.
        public const string SceneName = "@SceneName";

        /// Whether the scene @SceneName has pickup rows.
        public const string HasPickUps = "SELECT EXISTS(SELECT 1 FROM \"PickUpData\" WHERE \"SceneName\" = " + SceneName + ")";

        /// The pickup rows of the scene @SceneName.
        public const string GetPickUps = "SELECT * FROM \"PickUpData\" WHERE \"SceneName\" = " + SceneName;

        /// The item records of the scene @SceneName's pickup rows.
        public const string GetPickUpItems = "SELECT \"Item\" FROM \"PickUpData\" WHERE \"SceneName\" = " + SceneName;

        /// Deletes the pickup rows of the scene @SceneName.
        public const string DeletePickUp = "DELETE FROM \"PickUpData\" WHERE \"SceneName\" = " + SceneName;

        /// A new pickup row.
        public const string InsertPickUp = "INSERT INTO \"PickUpData\" VALUES (@Id, @PositionX, @PositionY, @PositionZ, @RotationX, @RotationY, @RotationZ, @RotationW, @Item, " + SceneName + ")";
    }
}
