/*
 * Times saving and loading of the same records in two categories, each setting the store against a
 * bare Newtonsoft baseline. Setup fills both the store and a plain dictionary under the same keys,
 * then writes both once, so a load benchmark can run without a save benchmark before it. All four
 * share the temporary folder that Setup names and Cleanup deletes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Fallow.Engine.Platform;
using Fallow.Engine.Serialization;
using Fallow.Game;
using Newtonsoft.Json;

namespace Fallow.Bench.Services;

/// Saving and loading a save store of 5,000 records (the running game's file, written atomically and read
/// entry by entry through the allow-list), beside bare Newtonsoft writing and reading the same table with
/// type names and no store around it. Target: under 100 ms each.
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveStoreBench
{
    /// <summary>
    /// The attribute marks this type for the allow-list, which Setup extends with this assembly's
    /// marked types before it adds a record.
    /// </summary>
    [StoreRecord]
    public sealed class ContainerState
    {
        public string holder = "";
        public int money;
        public float condition;
        public Vector3 position;
        public bool opened;
        public List<string> items = new();
    }

    [Params(5_000)]
    public int Records;

    string folder = null!;
    string barePath = null!;
    Dictionary<string, object?> table = null!;
    JsonSerializerSettings bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "fallow-bench-" + Guid.NewGuid().ToString("N"));
        // The folder is switched before the store is reloaded or filled, so the benchmark works in
        // its own directory, made unique by a new GUID.
        Files.UsePersistentFolder(folder);
        Log.ToConsole = false;
        DataPrefs.AllowList.AllowMarked(typeof(SaveStoreBench).Assembly);
        PlayerSaveManager.Reload();
        table = new Dictionary<string, object?>();
        for (int i = 0; i < Records; i++)
        {
            string key = $"Scene assets/Scenes/TestLevel1.scene.json item {i}";
            // Four kinds of record take turns, 1,250 of each at 5,000. Item 4 is a container with
            // money 12, condition 0.0008 and opened false; item 6 is a string holding 34206.0;
            // item 7 is the number 10.5. The divisor 5000f is fixed, so a larger Records would
            // take condition to 1 and above.
            object record = (i % 4) switch
            {
                0 => new ContainerState
                {
                    holder = "Box " + i, money = i * 3, condition = i / 5000f, position = new Vector3(i, 0.5f, -i), opened = i % 3 == 0,
                    items = { "assets/Resources/Items/Ammo_545.object", "assets/Resources/Items/Bandage.object" },
                },
                1 => new EnablableObject.ObjectState { isEnabled = i % 2 == 0 },
                2 => "{\"previousTime\":34200.0,\"timeSinceStart\":" + (34200 + i) + ".0}",
                _ => (object)(i * 1.5),
            };
            table[key] = record;
            PlayerSaveManager.AddSave(key, record);
        }
        barePath = Path.Combine(folder, "bare.json");
        // The values are typed as object, so without type names a container would come back as a
        // JObject instead of its class.
        bare = new JsonSerializerSettings { TypeNameHandling = TypeNameHandling.All, TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple };
        PlayerSaveManager.WriteSave();
        File.WriteAllText(barePath, JsonConvert.SerializeObject(table, bare));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // An IOException here leaves the folder behind rather than failing a finished run; other
        // exceptions still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Description = "store save"), BenchmarkCategory("save")]
    public bool StoreSave() => PlayerSaveManager.WriteSave();

    [Benchmark(Baseline = true, Description = "bare Newtonsoft save"), BenchmarkCategory("save")]
    public void BareSave() => File.WriteAllText(barePath, JsonConvert.SerializeObject(table, bare));

    [Benchmark(Description = "store load"), BenchmarkCategory("load")]
    public bool StoreLoad()
    {
        // Reload is repeated in each call so that reading is measured every time; the lookup of
        // item 0 gives false if that record is missing.
        PlayerSaveManager.Reload();
        return PlayerSaveManager.HasKey("Scene assets/Scenes/TestLevel1.scene.json item 0");
    }

    [Benchmark(Baseline = true, Description = "bare Newtonsoft load"), BenchmarkCategory("load")]
    public int BareLoad() => JsonConvert.DeserializeObject<Dictionary<string, object?>>(File.ReadAllText(barePath), bare)!.Count;
}
