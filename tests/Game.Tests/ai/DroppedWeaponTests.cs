using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

/// The bandits of the first location drop their rifles as pickups when they die.
public class DroppedWeaponTests
{
    static WeaponItem Catalogue() => (WeaponItem)Inventory.AllItems.First(i => i.PickUpPath == "assets/Resources/Items/Pickups/AssaultRifle.object");

    static PickUpItem[] Rifles() => PickUpManager.Instance!.PickUpItems.Where(p => p != null && p.Item is WeaponItem w && w.PickUpPath == "assets/Resources/Items/Pickups/AssaultRifle.object").ToArray();

    [Fact]
    public void A_bandit_killed_with_7_rounds_left_drops_the_catalogue_rifle_holding_7_and_hides_its_model()
    {
        using var game = TestGame.Load("TestLevel1");
        var bandit = game.Find("AI/BanditWest");
        var rifle = bandit.Body().Find("Hips/Spine/Chest/Rifle")!.Object;
        var handler = bandit.Body().Object.Get<WeaponStateHandler>()!;
        Assert.True(handler.HasWeapon);
        int catalogueRounds = Catalogue().Ammo?.Count ?? 0;
        int before = Rifles().Length;

        bandit.Get<GunScript>()!.currentBulletsUntilReload = 7;
        bandit.Get<HealthScript>()!.TryKillAI(false);
        game.Step(2);

        Assert.False(rifle.ActiveInHierarchy);
        Assert.False(handler.HasWeapon);
        var dropped = Rifles();
        Assert.Equal(before + 1, dropped.Length);
        var item = (WeaponItem)dropped[^1].Item!;
        Assert.Equal(7, item.Ammo!.Count);
        Assert.Equal(catalogueRounds, Catalogue().Ammo?.Count ?? 0);
        Assert.True(System.Numerics.Vector3.Distance(dropped[^1].Transform.Position, rifle.Transform.Position) < 1.5f);
    }

    [Fact]
    public void A_bandit_restored_dead_drops_nothing_and_a_gun_naming_no_catalogue_weapon_logs_one_line()
    {
        using var game = TestGame.Load("TestLevel1");
        int before = Rifles().Length;
        var east = game.Find("AI/BanditEast");
        var model = east.Body().Object.GetInChildren<GunBehaviour>(true)!;
        model.OnAiDied(true);
        Assert.False(model.Object.ActiveInHierarchy);

        var west = game.Find("AI/BanditWest");
        var gun = west.Body().Object.GetInChildren<GunBehaviour>(true)!;
        gun.gunItem = new ItemReference { prefabName = "assets/Resources/Items/Pickups/Bandage.object" };
        gun.OnAiDied(false);
        Assert.False(gun.Object.ActiveInHierarchy);
        game.Step();
        Assert.Equal(before, Rifles().Length);
        Assert.Single(combat.CombatStage.Warnings(), l => l.Contains("names no weapon"));
    }
}
