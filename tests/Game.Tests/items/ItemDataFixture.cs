using System.Text.RegularExpressions;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.services;
using Fallow.Tools.DataPack;
using Microsoft.Data.Sqlite;

namespace Fallow.Game.Tests.items;

/// The item database of one test: a fresh data folder, a packed database of its own made from SQL (the shipped
/// schema with rows of the test's choosing), and the engine that runs the database's preparation. The loaded
/// catalogue starts empty and the one before comes back afterwards.
public sealed class ItemData : IDisposable
{
    /// The shipped source of the packed database.
    public static string ShippedSql => File.ReadAllText(Path.Combine(Assets.Root, "Data.sql"));

    /// The CREATE statements of the shipped source: the schema every file shares.
    public static string Schema => string.Join("\n", Regex.Matches(ShippedSql, @"^CREATE [^;]*;", RegexOptions.Multiline).Select(m => m.Value));

    static string Icon(string name) => $"'assets/Resources/Items/Icons/{name}.object'";
    static string Pick(string name) => $"'assets/Resources/Items/Pickups/{name}.object'";

    /// A small catalogue: a 9x19 stack, the pistol's loaded rounds, a pistol, a weapon whose ammunition row is
    /// gone, food with an apostrophe in its name, an armour, a scope, scrap, and two holders' default contents.
    public static readonly string Rows = $$"""
        INSERT INTO "AmmoItem" VALUES (1, 'Rounds 9x19', 'old', 0.01, 2, 2, 1, {{Icon("Ammo_9x19")}}, {{Pick("Ammo_9x19")}}, 16, 1, 0, 0);
        INSERT INTO "AmmoItem" VALUES (2, 'Rounds 9x19', 'old', 0.01, 2, 2, 1, {{Icon("Ammo_9x19")}}, {{Pick("Ammo_9x19")}}, 8, 1, 0, 0);
        INSERT INTO "WeaponItem" VALUES (1, 'Pistol', 'old', 0.9, 300, 2, 2, {{Icon("Pistol")}}, {{Pick("Pistol")}}, 'assets/Resources/Weapons/Pistol.object', 5, 1, 8, 70, 80, 25, 300, 256, 0, 2, -1);
        INSERT INTO "WeaponItem" VALUES (2, 'Broken gun', 'old', 2, 10, 2, 2, {{Icon("Revolver")}}, {{Pick("Revolver")}}, 'assets/Resources/Weapons/Revolver.object', 1, 22, 6, 70, 80, 25, 300, 256, 0, 99, -1);
        INSERT INTO "FoodItem" VALUES (1, 'Soldier''s ration', 'old', 0.6, 60, 1, 1, {{Icon("SoldiersRation")}}, {{Pick("SoldiersRation")}}, 1, '', 900, 64, 0, -1);
        INSERT INTO "ArmorItem" VALUES (1, 'Vest', 'old', 4, 600, 2, 3, {{Icon("LightVest")}}, {{Pick("LightVest")}}, 7, 20, '[{"Type":4,"Power":2}]', 4, 0);
        INSERT INTO "SpecialItem" VALUES (1, 'Scope', 'old', 0.4, 400, 2, 1, {{Icon("Scope")}}, {{Pick("Scope")}}, 1, 'attachment slot=1', 'assets/Resources/Devices/Scope.object', 0, 0);
        INSERT INTO "GarbageItem" VALUES (1, 'Scrap', 'old', 1, 5, 2, 2, {{Icon("ScrapMetal")}}, {{Pick("ScrapMetal")}}, 1, 0, 0);
        INSERT INTO "SceneData" VALUES (1, 1, '[{"Id":1,"Table":"FoodItem","Data":"{}"},{"Id":1,"Table":"WeaponItem","Data":"{}"}]');
        INSERT INTO "SceneData" VALUES (2, 2, '[{"Id":1,"Table":"GarbageItem","Data":"{}"}]');
        INSERT INTO "PickUpData" VALUES (1, 1, 0, 2, 0, 0, 0, 1, '{"Id":1,"Table":"FoodItem","Data":"{}"}', 'TestLevel1');
        """;

    readonly TestData data;
    readonly string packaged;
    readonly List<BaseItem>? catalogueBefore;
    SceneObject? holder;

    public HeadlessHost Host { get; }
    public ItemDatabase? Database { get; private set; }

    /// Packs the schema and the rows (the small catalogue by default) as the test's packed database.
    public ItemData(string? rows = null)
    {
        data = new TestData();
        packaged = data.At("package");
        Directory.CreateDirectory(packaged);
        Files.UsePackagedFolder(packaged);
        catalogueBefore = Inventory.UseCatalogue(null);
        Host = new HeadlessHost();
        Pack(Schema + "\n" + (rows ?? Rows));
    }

    /// Replaces the packed database with the one this SQL makes.
    public void Pack(string sql) => Assert.Null(DataPacker.Pack(sql, "test.sql", PackedPath));

    public string PackedPath => Path.Combine(packaged, ItemDatabase.PackedName);

    /// A new item database starts (as at a new load of its scene) and runs until Ready.
    public ItemDatabase Start()
    {
        if (holder != null) EngineObject.DestroyNow(holder);
        holder = new SceneObject("Item database");
        Database = holder.Add<ItemDatabase>();
        Assert.True(Host.RunUntil(() => Database.Ready, 2), "the item database never became ready");
        return Database;
    }

    /// Runs the statement on the file and answers its first value.
    public static object? Query(string path, string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = new SqliteConnection(ItemDatabase.ConnectionTo(path, SqliteOpenMode.ReadWrite));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command.ExecuteScalar();
    }

    public static long Count(string path, string table) => (long)Query(path, $"SELECT COUNT(*) FROM \"{table}\"")!;

    public static string Md5Of(string path) => Md5.Hex(Md5.OfFile(path)!);

    public static string[] Errors() => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        Inventory.UseCatalogue(catalogueBefore);
        Files.UsePackagedFolder(AppContext.BaseDirectory);
        data.Dispose();
    }
}
