using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Game.Localization;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Bench.Weapons;

/// The assault rifle in the player's hands at the shooting range of the first location, its trigger held for
/// 1,000 frames: the fire animation paces the "Shoot" events (about 11 shots a second, one every five or six
/// frames), each shot a bullet resolved against the back wall, with its sound and round taken. Its magazine
/// never runs dry. The peer is the same frames with the rifle drawn and the trigger released; a third run fires
/// with the player's shot resolver switched off, which leaves the weapon's own part of the frame (the bullets are
/// still raised, to the misfire roll).
/// Target: under 0.2 ms a frame, and no allocation.
/// Run: dotnet run -c Release --project bench -- --filter *RifleFire*
[MemoryDiagnoser]
public class RifleFireBench
{
    const int Frames = 1000;

    public enum Trigger { Released, Held, HeldUnresolved }

    [Params(Trigger.Released, Trigger.Held, Trigger.HeldUnresolved)]
    public Trigger Mode;

    HeadlessHost host = null!;
    string folder = "";
    PlayerWeapon holder = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Include();
        folder = Path.Combine(Path.GetTempPath(), "fallow-bench-" + Guid.NewGuid().ToString("N"));
        Files.UsePersistentFolder(folder);
        Log.ToConsole = false;
        host = new HeadlessHost();
        PhysicsApi.MultiThreaded = false;
        Scenes.Load("TestLevel1");
        host.RunUntil(() => ItemDatabase.Instance != null && ItemDatabase.Instance.Ready, 5);

        var player = Fallow.Game.Player.Instance!;
        holder = player.WeaponHolder!;
        var rifle = (WeaponItem)Inventory.AllItems
            .First(i => i is WeaponItem && LocalizationManager.GetLocalized(i.Name, Language.English) == "Assault rifle").Copy();
        rifle.AmmoCount = 1_000_000;
        rifle.Ammo!.Count = 1_000_000;
        rifle.Accuracy = 100;
        var icon = new SceneObject("Rifle icon").Add<IconItem>();
        icon.Item = rifle;
        holder.EquipWeapon(icon, false);

        // At the bench, facing the range's back wall.
        var bus = player.FPPlayer!;
        bus.Position.Set(new Vector3(8.8f, 0, -29.5f));
        bus.Stop.Send();
        player.FPCamera!.SetRotation(new Vector2(0, 90));
        host.Run(120);
        player.HitMaker!.Enabled = Mode != Trigger.HeldUnresolved;
        holder.FireWeapon(Mode != Trigger.Released);
        host.Run(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) host.Step();
    }
}
