using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Scene;
using Fallow.Game;
using Fallow.Game.Localization;
using Fallow.Engine.Platform;

namespace Fallow.Bench.Weapons;

/// The mini-gun in the player's hands at the shooting range, firing at the back wall for 600 frames (about 33
/// shots a second): each shot shows the muzzle flash, ejects a pooled shell and leaves a hole; after the
/// warm-up about 200 shells, 20 tracers and 100 holes are alive. The peer is the same frames with the barrels
/// spinning and the trigger released, so the difference is what firing and its effects cost.
/// Target: effects under 1 ms a frame, and no allocation.
/// Run: dotnet run -c Release --project bench -- --filter *MinigunEffects*
[MemoryDiagnoser]
public class MinigunEffectsBench : HeadlessBench
{
    const int Frames = 600;

    [Params(false, true)]
    public bool Firing;

    PlayerWeapon holder = null!;

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        Scenes.Load("TestLevel1");
        host.RunUntil(() => ItemDatabase.Instance != null && ItemDatabase.Instance.Ready, 5);

        var player = Fallow.Game.Player.Instance!;
        holder = player.WeaponHolder!;
        var minigun = (WeaponItem)Inventory.AllItems
            .First(i => i is WeaponItem && LocalizationManager.GetLocalized(i.Name, Language.English) == "Mini-gun").Copy();
        minigun.AmmoCount = 1_000_000;
        minigun.Ammo!.Count = 1_000_000;
        var icon = new SceneObject("Mini-gun icon").Add<IconItem>();
        icon.Item = minigun;
        holder.EquipWeapon(icon, false);

        var bus = player.FPPlayer!;
        bus.Position.Set(new Vector3(8.8f, 0, -29.5f));
        bus.Stop.Send();
        player.FPCamera!.SetRotation(new Vector2(0, 90));
        host.Run(120);
        var gun = (MiniGun)holder.UsedWeapon!;
        // Shells live long enough for about 200 to be alive at once.
        Fallow.Engine.Resources.Assets.Load<Fallow.Engine.Content.Template>("Effects/Shell")!.Root.Get<zu_Shell>()!.LifeTime = 6;
        holder.FireWeapon(true);
        host.Run(60 * 7);
        if (!Firing) { holder.FireWeapon(false); gun.Barrels!.IsActive = true; host.Run(60); }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) host.Step();
    }
}
