using System.Numerics;
using Fallow.Engine.Physics;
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

    static HealthScript[] Bandits() => EngineObject.FindAll<HealthScript>().Where(h => h.Get<GunScript>() != null).ToArray();

    // The pickups made ready for drops that have not happened: inactive, holding no item yet.
    static PickUpItem[] ReadyDrops() => EngineObject.FindAll<PickUpItem>(includeInactive: true).Where(p => !p.Object.ActiveInHierarchy).ToArray();

    /// Each bandit's weapon model holds its drop ready from the level's load: a pickup nothing lists, saves or finds
    /// until the death switches it on. Killed, the bandit's drop is that one, with the rounds left; saved and
    /// continued in a new sitting, the rifle lies there once with them, and neither the dead bandit (loaded
    /// dead) nor the living ones' unused drops add another.
    [Fact]
    public void A_dropped_rifle_saved_and_continued_in_the_next_sitting_lies_there_once_with_its_rounds_and_no_ready_drop_is_saved()
    {
        using var sittings = new world.Sittings();
        int before;
        Vector3 lying;
        {
            var game = sittings.Start();
            world.Sittings.NewGame(game);
            var west = Bandits()[0];
            var ready = ReadyDrops();
            Assert.Equal(EngineObject.FindAll<GunBehaviour>(includeInactive: true).Count, ready.Length);   // a holstered model too
            Assert.All(ready, p => Assert.Null(p.Item));
            Assert.DoesNotContain(PickUpManager.Instance!.PickUpItems, p => ready.Contains(p));
            Assert.DoesNotContain(EngineObject.FindAll<PickUpItem>(), p => ready.Contains(p));
            before = Rifles().Length;

            west.Get<GunScript>()!.currentBulletsUntilReload = 7;
            west.TryKillAI(false);
            game.Step(60);
            var dropped = Rifles();
            Assert.Equal(before + 1, dropped.Length);
            Assert.Contains(dropped[^1], ready);
            Assert.Equal(7, ((WeaponItem)dropped[^1].Item!).Ammo!.Count);
            Assert.Equal(ready.Length - 1, ReadyDrops().Length);
            lying = dropped[^1].Transform.Position;
            world.Sittings.SaveInSlot(game, 1);
        }

        var next = sittings.Start();
        world.Sittings.ClickMenu(next, "Continue");
        Assert.True(next.RunUntil(() => world.Sittings.InLevel("TestLevel1") && Player.Instance != null, 30), "continue never resumed TestLevel1");
        next.Step(3);
        var rifles = Rifles();
        Assert.Equal(before + 1, rifles.Length);
        var found = rifles.Single(p => Vector3.Distance(p.Transform.Position, lying) < 0.5f);
        Assert.Equal(7, ((WeaponItem)found.Item!).Ammo!.Count);
        // The living bandits hold their drops ready again, unlisted; none left over.
        Assert.NotEmpty(ReadyDrops());
        Assert.True(ReadyDrops().Length <= EngineObject.FindAll<GunBehaviour>(includeInactive: true).Count);
        Assert.All(ReadyDrops(), p => Assert.Null(p.Item));
        Assert.DoesNotContain(PickUpManager.Instance!.PickUpItems, p => ReadyDrops().Contains(p));
        Assert.Equal(rifles.Length, EngineObject.FindAll<PickUpItem>().Count(p => p.Item is WeaponItem w && w.PickUpPath == found.Item!.PickUpPath));
    }

    /// The rifle of a bandit killed on a slope of the south-west field lands there, and trodden into the ground
    /// (a kinematic block, as a walking character's hit box, pressed 8 cm below the surface and lifted away) it
    /// comes back up and rests on the terrain. Past the middle of the bare triangle the 6 cm thick rifle used to
    /// be pushed on down through it, and fell for ever.
    [Fact]
    public void A_dropped_rifle_trodden_into_the_terrain_comes_back_up_and_rests_on_it()
    {
        using var game = TestGame.Load("TestLevel1");
        var bandit = game.Find("AI/BanditWest");
        bandit.Transform.Position = Ground(-60, -50);
        game.Step(30);
        int before = Rifles().Length;
        bandit.Get<HealthScript>()!.TryKillAI(false);
        game.Step();
        var body = Rifles()[before].Get<RigidBody>()!;
        game.Step(300);
        var lying = body.Transform.Position;
        float top = Ground(lying.X, lying.Z).Y;
        Assert.True(lying.Y > top - 0.05f && lying.Y < top + 0.2f, $"the rifle did not land: {lying}, the terrain at {top}");

        var foot = new SceneObject("Foot");
        foot.Add<BoxCollider>().Size = new Vector3(1.2f, 0.3f, 1.2f);
        foot.Add<RigidBody>().IsKinematic = true;
        for (int i = 0; i <= 20; i++)
        {
            // from 0.5 m above to 8 cm into the ground, held there, then lifted away
            float bottom = i < 15 ? top + 0.5f - 0.58f * i / 14f : top + 0.5f * (i - 14);
            foot.Transform.Position = new Vector3(lying.X, bottom + 0.15f, lying.Z);
            game.Step(3);
        }
        foot.Transform.Position += new Vector3(20, 0, 0);
        game.Step(180);
        var p = body.Transform.Position;
        float ground = Ground(p.X, p.Z).Y;
        Assert.True(p.Y > ground - 0.05f && p.Y < ground + 0.3f, $"rifle at {p}, the terrain at {ground}");
        Assert.True(body.Velocity.Length() < 0.05f, $"the rifle still moves at {body.Velocity}");
    }

    /// The terrain's surface there.
    static Vector3 Ground(float x, float z)
    {
        var top = new Vector3(x, 100, z);
        int layer = EngineObject.FindFirst<TerrainCollider>()!.Object.Layer;
        Assert.True(Physics.Raycast(top, -Vector3.UnitY, out var hit, 300, 1 << layer, TriggerRule.Ignore));
        return hit.Point;
    }
}
