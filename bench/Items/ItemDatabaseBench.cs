using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Tools.DataPack;
using Microsoft.Data.Sqlite;

namespace Fallow.Bench.Items;

/// The item database at a first start (the shipped packed database written as the catalogue copy and as the
/// running game's database, emptied of holder contents and pickups) beside copying the same bytes twice, and
/// the catalogue read of 2,000 rows beside a bare reader walking the same rows. Target: the catalogue read
/// under 50 ms.
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ItemDatabaseBench
{
    [Params(2_000)]
    public int Rows;

    string folder = null!;
    HeadlessHost host = null!;
    ItemDatabase database = null!;
    byte[] packed = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "fallow-bench-" + Guid.NewGuid().ToString("N"));
        Files.UsePersistentFolder(folder);
        Log.ToConsole = false;
        host = new HeadlessHost();
        database = new SceneObject("Item database").Add<ItemDatabase>();
        packed = File.ReadAllBytes(ItemDatabase.DefaultDBPath);

        // A catalogue of the shipped schema with Rows rows: a tenth weapons (each with its ammunition row).
        string sql = File.ReadAllText(Path.Combine(Assets.Root, "Data.sql"));
        var text = new StringBuilder(string.Join("\n", Regex.Matches(sql, @"^CREATE [^;]*;", RegexOptions.Multiline).Select(m => m.Value)));
        const string icon = "'assets/Resources/Items/Icons/Ammo_9x19.object', 'assets/Resources/Items/Pickups/Ammo_9x19.object'";
        int weapons = Rows / 10;
        for (int i = 1; i <= weapons; i++)
        {
            text.Append($"\nINSERT INTO \"AmmoItem\" VALUES ({i}, 'Rounds {i}', 'Loaded', 0.01, 2, 1, 1, {icon}, 8, 1, 0, 0);");
            text.Append($"\nINSERT INTO \"WeaponItem\" VALUES ({i}, 'Gun {i}', 'A gun', 1, 300, 2, 2, {icon}, 'assets/Resources/Weapons/Pistol.object', 1, 1, 8, 70, 80, 25, 300, 256, 0, {i}, -1);");
        }
        for (int i = 1; i <= Rows - 2 * weapons; i++)
            text.Append($"\nINSERT INTO \"FoodItem\" VALUES ({i}, 'Food {i}', 'Food', 0.5, 20, 1, 1, {icon}, 1, '', 300, 64, 0, -1);");
        string catalogue = Path.Combine(folder, "catalogue.db");
        var fault = DataPacker.Pack(text.ToString(), "bench.sql", catalogue);
        if (fault is not null) throw new InvalidOperationException(fault);
        // The catalogue benchmarks read it as the default database (each benchmark case has its own setup).
        Directory.CreateDirectory(Path.GetDirectoryName(ItemDatabase.DefaultDatabasePath)!);
        File.Copy(catalogue, ItemDatabase.DefaultDatabasePath, overwrite: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    // A first start: no catalogue copy and no running game, their folders already there.
    static void ForgetFiles()
    {
        foreach (var path in new[] { ItemDatabase.DefaultDatabasePath, ItemDatabase.DatabasePath })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.Delete(path);
        }
    }

    [Benchmark(Description = "first-start preparation"), BenchmarkCategory("prepare")]
    public bool FirstStart()
    {
        ForgetFiles();
        // The preparation's waits are for frames; here the steps follow each other at once.
        for (IEnumerator steps = database.WriteDatabase(); steps.MoveNext();) { }
        return database.Failed;
    }

    [Benchmark(Baseline = true, Description = "copy the packed bytes twice"), BenchmarkCategory("prepare")]
    public void CopyTwice()
    {
        ForgetFiles();
        File.WriteAllBytes(ItemDatabase.DefaultDatabasePath, packed);
        File.WriteAllBytes(ItemDatabase.DatabasePath, packed);
    }

    [Benchmark(Description = "GetAllItems"), BenchmarkCategory("catalogue")]
    public int GetAllItems() => SQLite.GetAllItems(false).Count;

    [Benchmark(Baseline = true, Description = "bare reader"), BenchmarkCategory("catalogue")]
    public int BareRead()
    {
        using var connection = new SqliteConnection(ItemDatabase.DefaultConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        int n = 0;
        foreach (var table in new[] { "SELECT * FROM \"WeaponItem\", \"AmmoItem\" WHERE \"AmmoItem\".\"Id\" = \"WeaponItem\".\"AmmoId\"", "SELECT * FROM \"AmmoItem\"", "SELECT * FROM \"FoodItem\"" })
        {
            command.CommandText = table;
            using var reader = command.ExecuteReader();
            var values = new object[reader.FieldCount];
            while (reader.Read()) { reader.GetValues(values); n++; }
        }
        return n;
    }
}
