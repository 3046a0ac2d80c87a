using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game;

namespace Fallow.Bench.Items;

/// The save broadcast with 20 loaded holders of 10 items each, alone and among 180 more holders that were never
/// loaded; and the holders' own part of it (their lists into the saved holder contents). Target: a broadcast
/// under 2 ms, the unloaded holders adding nothing measurable. The asset unload it asks for runs at the end of
/// the frame: the frame after a broadcast is measured beside a frame without one.
[MemoryDiagnoser]
public class HolderSaveBench
{
    [Params(20, 200)]
    public int Holders;

    const int Loaded = 20;
    string folder = null!;
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "fallow-bench-" + Guid.NewGuid().ToString("N"));
        Files.UsePersistentFolder(folder);
        Log.ToConsole = false;
        GameAssembly.Include();
        host = new HeadlessHost();
        PlayerSaveManager.Reload();
        for (int h = 0; h < Holders; h++)
        {
            var box = new SceneObject("Box " + h).Add<Box>();
            box.id = new IDKeyPair("Key " + h, 5000 + h);
            if (h >= Loaded) continue;
            box.m_holder = new List<BaseItem?>();
            for (int i = 0; i < 10; i++)
                box.m_holder.Add(new GarbageItem("GarbageItem", i, "Scrap " + i, "", 1, 5, new ItemSize(1, 1),
                    "assets/Resources/Items/Icons/ScrapMetal.object", "assets/Resources/Items/Pickups/Scrap" + i + ".object", 1 + i, WearTypes.None, WearState.None));
            box.isLoaded = true;
        }
        EventManager.Instance.OnSaveGame += ItemHolderSaveHandler.Save;
        host.Step();
        EventManager.Instance.SaveGame();
    }

    [Benchmark]
    public void SaveBroadcast() => EventManager.Instance.SaveGame();

    [Benchmark]
    public void HoldersPart() => ItemHolderSaveHandler.Save();

    [Benchmark]
    public void StoreWrite() => PlayerSaveManager.WriteSave();

    [Benchmark]
    public void BroadcastAndItsFrame() { EventManager.Instance.SaveGame(); host.Step(); }

    [Benchmark(Baseline = true)]
    public void FrameAlone() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
