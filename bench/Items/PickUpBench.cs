/*
 * Measures loading and saving a scene's pickups through the game's own manager and a SQLite file,
 * each against a plainer baseline in the same category. Setup builds the database from the schema
 * script, packs it, copies it to the path the game runs on and places the pickups once. Those
 * first pickups stay lying for the whole run: Store and BareInserts write them out. Place and
 * Spawn add a second set on top and destroy it before returning, so each invocation starts from
 * the same scene.
 */
using System.Numerics;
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

/// A scene's 200 pickups placed from the item database (rows read, templates made, bodies released) beside
/// making the same 200 objects from their templates; and the same pickups stored back into the running game's
/// database (old rows and the item rows they own deleted, new ones written, in one transaction) beside bare
/// inserts of the same rows. Target: placing and storing each under 50 ms.
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PickUpBench
{
    const string Scene = "Bench";
    /// <summary>
    /// The order must match the records array in Setup, because the same index picks from both:
    /// pickup 7 gives 7 % 5 = 2, which is CannedMeat here and the FoodItem row there. Out of step,
    /// Spawn would make other objects than Place.
    /// </summary>
    static readonly string[] Kinds = { "Pistol", "Ammo_9x19", "CannedMeat", "Medkit", "LightVest" };

    [Params(200)]
    public int Pickups;

    string folder = null!;
    HeadlessHost host = null!;
    PickUpManager manager = null!;
    List<PickUpItem> lying = null!;
    List<(SceneObject Template, Vector3 Position, Quaternion Rotation)> poses = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The Guid gives each run its own folder, which Cleanup deletes again.
        folder = Path.Combine(Path.GetTempPath(), "fallow-bench-" + Guid.NewGuid().ToString("N"));
        Files.UsePersistentFolder(folder);
        Log.ToConsole = false;
        GameAssembly.Include();
        host = new HeadlessHost();
        var floor = new SceneObject("Floor") { IsStatic = true };
        // Half the 1 m thickness down puts the floor's top at y = 0, just under the pickups'
        // height of 0.2.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<Fallow.Engine.Physics.BoxCollider>().Size = new Vector3(200, 1, 200);

        // The shipped schema; one row of each kind, and Pickups pickup rows naming them in turn on a grid.
        string sql = File.ReadAllText(Path.Combine(Assets.Root, "Data.sql"));
        // Takes just the CREATE statements, each from a line start to its first semicolon, across
        // line breaks. Rows the script may insert are left out, so the tables hold nothing but the
        // rows added below.
        var text = new StringBuilder(string.Join("\n", Regex.Matches(sql, @"^CREATE [^;]*;", RegexOptions.Multiline).Select(m => m.Value)));
        // Yields two quoted SQL values with a comma between them, so one call fills two
        // neighbouring columns of an INSERT.
        string Paths(string name) => $"'assets/Resources/Items/Icons/{name}.object', 'assets/Resources/Items/Pickups/{name}.object'";
        text.Append($"\nINSERT INTO \"AmmoItem\" VALUES (1, 'Rounds', '', 0.01, 2, 1, 1, {Paths("Ammo_9x19")}, 16, 1, 0, 0);");
        text.Append($"\nINSERT INTO \"AmmoItem\" VALUES (2, 'Rounds', '', 0.01, 2, 1, 1, {Paths("Ammo_9x19")}, 8, 1, 0, 0);");
        text.Append($"\nINSERT INTO \"WeaponItem\" VALUES (1, 'Pistol', '', 0.9, 300, 2, 2, {Paths("Pistol")}, 'assets/Resources/Weapons/Pistol.object', 1, 1, 8, 70, 80, 25, 300, 256, 0, 2, -1);");
        text.Append($"\nINSERT INTO \"FoodItem\" VALUES (1, 'Canned meat', '', 0.35, 20, 1, 1, {Paths("CannedMeat")}, 1, '', 300, 64, 0, -1);");
        text.Append($"\nINSERT INTO \"DrugItem\" VALUES (1, 'Medkit', '', 0.4, 50, 1, 1, {Paths("Medkit")}, 1, 'include:Medkit', 64, 0, -1);");
        text.Append($"\nINSERT INTO \"ArmorItem\" VALUES (1, 'Vest', '', 4, 600, 2, 3, {Paths("LightVest")}, 1, 20, '[]', 4, 0);");
        // Each record names an item row by table and Id, so these tables need the row with Id 1
        // inserted above.
        string[] records = { "{\"Id\":1,\"Table\":\"WeaponItem\",\"Data\":\"{}\"}", "{\"Id\":1,\"Table\":\"AmmoItem\",\"Data\":\"{}\"}",
            "{\"Id\":1,\"Table\":\"FoodItem\",\"Data\":\"{}\"}", "{\"Id\":1,\"Table\":\"DrugItem\",\"Data\":\"{}\"}", "{\"Id\":1,\"Table\":\"ArmorItem\",\"Data\":\"{}\"}" };
        // Integer division makes rows of 20, 0.8 apart: i = 47 lands at x = 7 * 0.8 = 5.6 and z =
        // 2 * 0.8 = 1.6, with record 47 % 5 = 2, the food. Row ids start at 1.
        for (int i = 0; i < Pickups; i++)
            text.Append($"\nINSERT INTO \"PickUpData\" VALUES ({i + 1}, {i % 20 * 0.8f}, 0.2, {i / 20 * 0.8f}, 0, 0, 0, 1, '{records[i % records.Length]}', '{Scene}');");
        Directory.CreateDirectory(Path.GetDirectoryName(ItemDatabase.DefaultDatabasePath)!);
        Directory.CreateDirectory(Path.GetDirectoryName(ItemDatabase.DatabasePath)!);
        var fault = DataPacker.Pack(text.ToString(), "bench.sql", ItemDatabase.DefaultDatabasePath);
        // Pack reports failure by returning a text, not by throwing; null means the database was
        // written.
        if (fault is not null) throw new InvalidOperationException(fault);
        File.Copy(ItemDatabase.DefaultDatabasePath, ItemDatabase.DatabasePath, overwrite: true);

        manager = new SceneObject("Pickups").Add<PickUpManager>();
        manager.CreatePickUp(Scene, true);
        // A copy, because Place makes the manager's own list grow while it runs.
        lying = manager.PickUpItems.ToList();
        // Templates are looked up here, outside the timed code, and paired with the poses the
        // pickups really got. Pairing by index relies on the manager listing pickups in row order.
        poses = lying.Select((p, i) => (ObjectManager.Instance.GetPrefab($"assets/Resources/Items/Pickups/{Kinds[i % Kinds.Length]}.object")!, p.Transform.Position, p.Transform.Rotation)).ToList();
        // With fewer pickups than rows the benchmarks would time less work than they claim, so the
        // run stops and shows the logged errors, which the console doesn't print.
        if (lying.Count != Pickups)
            throw new InvalidOperationException($"placed {lying.Count} of {Pickups} pickups: " + string.Join("; ", Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // A file that is still held open leaves the temporary folder behind instead of failing the
        // finished run.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Description = "place the scene's pickups"), BenchmarkCategory("place")]
    public int Place()
    {
        // Everything below this index belongs to Setup and must survive, since Store saves it.
        var before = manager.PickUpItems.Count;
        manager.CreatePickUp(Scene, true);
        int placed = manager.PickUpItems.Count - before;
        // Going from the end keeps the lower indices valid even when an object's destruction takes
        // its entry out of the list.
        for (int i = manager.PickUpItems.Count - 1; i >= before; i--) EngineObject.DestroyNow(manager.PickUpItems[i].Object);
        host.Step();   // the physics world lets go of the removed bodies at its next step
        return placed;
    }

    [Benchmark(Baseline = true, Description = "make the same objects"), BenchmarkCategory("place")]
    public int Spawn()
    {
        var made = new List<SceneObject>(poses.Count);
        foreach (var (template, position, rotation) in poses) made.Add(EngineObject.Spawn(template, position, rotation));
        foreach (var o in made) EngineObject.DestroyNow(o);
        // Place ends with a step too, so its cost is on both sides of the comparison.
        host.Step();
        return made.Count;
    }

    [Benchmark(Description = "store the scene's pickups"), BenchmarkCategory("store")]
    public bool Store() => manager.SavePickUpItems(Scene);

    [Benchmark(Baseline = true, Description = "bare inserts of the rows"), BenchmarkCategory("store")]
    public int BareInserts()
    {
        using var connection = new SqliteConnection(ItemDatabase.ConnectionString);
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to execute a command that doesn't carry the connection's
        // open transaction.
        command.Transaction = transaction;
        // The scene name 'Bare' keeps these rows apart from those Store replaces, and deleting
        // them first stops the table from growing with every invocation.
        command.CommandText = "DELETE FROM \"PickUpData\" WHERE \"SceneName\" = 'Bare'";
        command.ExecuteNonQuery();
        command.CommandText = "INSERT INTO \"PickUpData\" VALUES (NULL, @X, @Y, @Z, 0, 0, 0, 1, @Item, 'Bare')";
        // The parameters are created once and only their values change per row, so the loop
        // measures inserts and not command building.
        var x = command.Parameters.Add("@X", SqliteType.Real);
        var y = command.Parameters.Add("@Y", SqliteType.Real);
        var z = command.Parameters.Add("@Z", SqliteType.Real);
        var item = command.Parameters.Add("@Item", SqliteType.Text);
        foreach (var pickup in lying)
        {
            var p = pickup.Transform.Position;
            (x.Value, y.Value, z.Value, item.Value) = (p.X, p.Y, p.Z, "{\"Id\":1,\"Table\":\"FoodItem\",\"Data\":\"{}\"}");
            command.ExecuteNonQuery();
        }
        // Without the commit, disposing the transaction would roll back the delete and the
        // inserts.
        transaction.Commit();
        return lying.Count;
    }
}
