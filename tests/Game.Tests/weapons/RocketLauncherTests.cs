/*
 * Fires, reloads and empties the rocket launcher at the range and checks the rocket's life from
 * tube to burst. Ready equips the launcher with a chosen number of spares, and Flying tells
 * launched rockets from the one still sitting in the tube. The firing tests wait for a launched
 * rocket, then attach to its onBang event to learn whether it burst. Tests set AmmoHolder.Ammo
 * directly where they need a known load, which avoids going through a reload. The last test covers
 * the launcher lying as a pickup.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.weapons;

/// The rocket launcher in the player's hands at the range.
public class RocketLauncherTests
{
    /// <summary>
    /// The rocket in the tube shares the launcher's root and is left out; a launched one has no
    /// parent and so is its own root. A rocket that has burst still counts until its object is
    /// destroyed.
    /// </summary>
    static List<RPGRocket> Flying(RPG launcher)
        => EngineObject.FindAll<RPGRocket>().Where(r => r.Transform.Root != launcher.Transform.Root).ToList();

    static RPG Ready(ArmedPlayer range, int spare)
    {
        // Spares are carried before the launcher is equipped; with 0 nothing is added to the
        // inventory.
        if (spare > 0) range.Carry("40 mm rockets", spare);
        var launcher = (RPG)range.Equip("Rocket launcher");
        range.UntilReady();
        return launcher;
    }

    [Fact]
    public void A_rocket_from_a_clear_tube_bursts_where_it_strikes_and_a_spare_loads_as_the_reload_starts()
    {
        using var range = new ArmedPlayer();
        var launcher = Ready(range, spare: 1);
        // The tube starts loaded in addition to the one spare, so this test has two rockets to
        // account for.
        Assert.Equal(1, launcher.AmmoHolder!.Ammo);
        Assert.True(launcher.rocket!.Object.ActiveSelf);
        var crates = EngineObject.FindAll<DamageHandler>().Where(d => d.Object.Name.StartsWith("Crate")).ToList();
        Assert.NotEmpty(crates);
        var stack = range.Game.Find("ShootingRange/CrateStack").Transform.Position;
        range.LookAt(stack + new Vector3(0, 0.4f, 0));
        // Health is noted before the shot, keyed by crate, so that each crate can be compared with
        // itself after the burst.
        var before = crates.ToDictionary(c => c, c => c.CurrentHealth);
        range.Game.Run(0.5);   // the weapon swings after the camera

        range.Game.Press(Key.Mouse0);
        Assert.True(range.Game.RunUntil(() => Flying(launcher).Count == 1, 1), "no rocket left the tube");
        var rocket = Flying(launcher)[0];
        Assert.Null(rocket.Transform.Parent);
        Assert.Equal(zu_Layer.Projectile, rocket.Object.Layer);
        Assert.Equal(40, rocket.Get<RigidBody>()!.Velocity.Length(), 1);
        Assert.Equal(0, launcher.AmmoHolder.Ammo);
        Assert.False(launcher.rocket.Object.ActiveSelf);

        bool burst = false;
        // Attached while the rocket is still in flight; a burst before this point would go
        // unnoticed and the wait below would time out.
        rocket.onBang.AddListener(() => burst = true);
        Assert.True(range.Game.RunUntil(() => burst, 2), "the rocket never burst");
        Assert.True(rocket.Get<RigidBody>()!.IsKinematic);
        Assert.True(Vector3.Distance(rocket.Transform.Position, stack) < 3, $"it burst at {rocket.Transform.Position}");
        // A crate destroyed by the blast counts as hit. The null test comes first so that health
        // is not read from a destroyed one.
        Assert.Contains(crates, c => c == null || c.CurrentHealth < before[c]);

        // The spare goes in as the reload starts; the rocket shows during the reload animation.
        range.Game.Press(Key.R);
        // Two steps are far shorter than the reload animation, so the round has to move from spare
        // to tube at its start: 0 and 1 become 1 and 0.
        range.Game.Step(2);
        Assert.Equal(1, launcher.AmmoHolder.Ammo);
        Assert.Equal(0, launcher.AmmoHolder.PlayerAmmo.Count);
        Assert.True(range.Game.RunUntil(() => launcher.rocket.Object.ActiveSelf, 2), "the reload never showed the rocket");
        range.Game.Run(5.5);
        Assert.Empty(Flying(launcher));   // the burst copy lives 5 s more
    }

    [Fact]
    public void A_blocked_tube_bursts_at_the_fail_point_and_a_miss_goes_at_ten_seconds()
    {
        using var range = new ArmedPlayer();
        var launcher = Ready(range, spare: 0);
        var camera = range.Game.Player.Camera.Transform;
        var wall = new SceneObject("Wall", range.Game.Scene);
        // The wall stands half a metre ahead of the camera and shares its rotation, so it squarely
        // blocks the tube whichever way the player faces.
        wall.Transform.Position = camera.Position + camera.Forward * 0.5f;
        wall.Transform.Rotation = camera.Rotation;
        wall.Add<BoxCollider>().Size = new Vector3(3, 3, 0.1f);
        // The collider has just been added, so a frame runs before the launcher is asked whether
        // it is blocked.
        range.Game.Step();
        Assert.True(launcher.IsPenetrated);
        var failPoint = launcher.failExplosionPosition!.Position;

        launcher.AmmoHolder!.Ammo = 1;
        range.Click(0.1);
        var rocket = Assert.Single(Flying(launcher));
        Assert.Equal(0, launcher.AmmoHolder.Ammo);
        Assert.False(rocket.Get<RPGRocket>()!.trigger!.Enabled);
        // A rocket in normal flight at 40 m/s could cover up to 4 m in the 0.1 s after the click,
        // so staying within 0.2 m shows that it burst without flying off.
        Assert.True(Vector3.Distance(failPoint, rocket.Transform.Position) < 0.2f, $"it burst at {rocket.Transform.Position}, not {failPoint}");

        // Into the sky: no burst, gone at 10 s.
        EngineObject.DestroyNow(wall);
        // Outlasts the 5 seconds a burst rocket remains. Otherwise Flying would still count the
        // old one and the next shot could not be told apart.
        range.Game.Run(6);
        launcher.AmmoHolder.Ammo = 1;
        // Three up for one across aims about 72 degrees above the horizon, clear of anything the
        // rocket could strike.
        range.LookAt(camera.Position + new Vector3(1, 3, 0));
        range.Game.Run(0.5);
        range.Game.Press(Key.Mouse0);
        Assert.True(range.Game.RunUntil(() => Flying(launcher).Count == 1, 1));
        var miss = Flying(launcher)[0];
        bool burst = false;
        miss.onBang.AddListener(() => burst = true);
        // Time runs from when the rocket was first seen: it must exist after 9.7 s and be gone
        // after 10.2 s, which brackets the ten seconds.
        range.Game.Run(9.7);
        Assert.True(miss != null && !burst);
        range.Game.Run(0.5);
        Assert.True(miss == null);
        Assert.False(burst);
    }

    [Fact]
    public void Without_a_spare_there_is_no_reload_the_zoom_ends_and_an_empty_tube_launches_nothing()
    {
        using var range = new ArmedPlayer();
        var launcher = Ready(range, spare: 0);
        launcher.AmmoHolder!.Ammo = 0;
        launcher.Zoom(true);
        Assert.True(launcher.IsZoomed);
        Assert.False(launcher.CanReload());
        // No frame has run since the tube was emptied, so the trigger must have been set directly
        // by the calls above and not by a later update.
        Assert.True(launcher.Animator!.GetBool(WeaponAnimationParameters.ZoomOffTrigger));

        // The fire state entered again on an empty tube: nothing leaves, the count stays at 0.
        EventManager.Instance.EnterFireState(default);
        // The event is raised by hand, without a click, so the launch code itself has to refuse an
        // empty tube.
        Assert.Empty(Flying(launcher));
        Assert.Equal(0, launcher.AmmoHolder.Ammo);

        launcher.AmmoHolder.Ammo = 1;
        Assert.False(launcher.CanReload());   // full
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_lying_launcher_shows_its_rocket_only_when_loaded(int loaded, bool shown)
    {
        using var range = new ArmedPlayer();
        var template = Fallow.Engine.Resources.Assets.Load<SceneObject>("Items/Pickups/RocketLauncher")!;
        var pickup = EngineObject.Spawn(template, new Vector3(9, 1, -31), Quaternion.Identity);
        var rpgPickup = pickup.Get<RPGPickup>()!;
        var item = ArmedPlayer.Item<WeaponItem>("Rocket launcher");
        // The load is set before Initialize hands the item to the pickup, which shows or hides its
        // rocket by that count.
        item.Ammo!.Count = loaded;
        pickup.Get<PickUpItem>()!.Initialize(item);
        range.Game.Step(2);
        Assert.Equal(shown, rpgPickup.rocket!.Object.ActiveSelf);
    }
}
