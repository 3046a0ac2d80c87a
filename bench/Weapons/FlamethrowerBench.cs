using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Game.Localization;

namespace Fallow.Bench.Weapons;

/// The flamethrower in the player's hands 5 m before the range's back wall, its trigger held for 600 frames: its
/// flame keeps about 500 live particles, each tested against the world every frame, most of them striking the
/// wall and telling the flame. The tank never runs dry. The peer is the same frames with the trigger released; a
/// third run flames with the particles' collisions switched off, which leaves the cost of the collisions apart.
/// Target: under 1 ms a frame.
/// Run: dotnet run -c Release --project bench -- --filter *Flamethrower*
[MemoryDiagnoser]
public class FlamethrowerBench : HeadlessBench
{
    const int Frames = 600;

    public enum Trigger { Released, Flaming, FlamingWithoutCollisions }

    [Params(Trigger.Released, Trigger.Flaming, Trigger.FlamingWithoutCollisions)]
    public Trigger Mode;

    ParticleSystem flame = null!;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Scenes.Load("TestLevel1");
        host.RunUntil(() => ItemDatabase.Instance != null && ItemDatabase.Instance.Ready, 5);

        var player = Fallow.Game.Player.Instance!;
        var holder = player.WeaponHolder!;
        var item = (WeaponItem)Inventory.AllItems
            .First(i => i is WeaponItem && LocalizationManager.GetLocalized(i.Name, Language.English) == "Flamethrower").Copy();
        item.AmmoCount = 1_000_000;
        item.Ammo!.Count = 1_000_000;
        var icon = new SceneObject("Flamethrower icon").Add<IconItem>();
        icon.Item = item;
        holder.EquipWeapon(icon, false);

        var bus = player.FPPlayer!;
        bus.Position.Set(new Vector3(18.8f, 0, -27f));
        bus.Stop.Send();
        player.FPCamera!.SetRotation(new Vector2(5, 90));
        host.Run(120);
        var flamer = (LightFlamer)holder.UsedWeapon!;
        flame = flamer.shootingSystems[0]!;
        flame.emissionRate = 1000;   // the system's cap of 500 live particles
        flame.lifetimeLoss = 0;      // particles that struck the wall live on beside it, testing the world each frame
        flame.collision = Mode != Trigger.FlamingWithoutCollisions;
        holder.FireWeapon(Mode != Trigger.Released);
        host.Run(120);
        if (Mode != Trigger.Released && flame.ParticleCount < 450) throw new InvalidOperationException($"only {flame.ParticleCount} particles");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) host.Step();
    }
}
