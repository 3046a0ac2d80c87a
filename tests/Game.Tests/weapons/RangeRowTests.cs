/*
 * Takes weapons from the row beside the shooting range in a loaded TestLevel1 and checks what they
 * do in the player's hands: the sniper rifle for its scope, the shotgun for its damage. Each test
 * gets a running game from Level, collects the gun and its ammunition with Take, puts the gun in
 * the right hand with Wear, then waits for the weapon holder to report it Idle before firing or
 * zooming. Wear finds the icon by the very item object that Take returned, so that result has to
 * be kept. The helpers hold no state of their own and reach the level through singletons, so Level
 * must run first.
 */
using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.weapons;

/// The weapons lying in the row beside the shooting range: taken with F, worn from the inventory, used.
public class RangeRowTests
{
    /// <summary>
    /// Compares English names, so the lookup does not depend on the language the game runs in.
    /// First throws when no pickup carries the name.
    /// </summary>
    static PickUpItem Pickup(string englishName)
        => PickUpManager.Instance!.PickUpItems.First(p => LocalizationManager.GetLocalized(p.Item!.Name, Language.English) == englishName);

    static TestGame Level()
    {
        Inventory.UseCatalogue(null);
        var game = TestGame.Load("TestLevel1");
        // Pickups may appear only some frames after the load, so the list is polled for up to 3
        // seconds; Pickup would throw on an empty one.
        Assert.True(game.RunUntil(() => PickUpManager.Instance != null && PickUpManager.Instance.PickUpItems.Count > 0, 3), "no pickups were placed");
        game.Run(1);
        return game;
    }

    static void LookAt(TestGame game, Vector3 point)
    {
        var camera = game.Player.Camera;
        var d = point - camera.Transform.Position;
        // Positive pitch looks down, hence the minus: a point 1 m ahead and 1 m above the camera
        // gives pitch -45. Yaw is measured from +Z towards +X, so a point straight along +X gives
        // 90.
        camera.SetRotation(new Vector2(-MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180 / MathF.PI, MathF.Atan2(d.X, d.Z) * 180 / MathF.PI));
    }

    /// Steps up to the pickup from the south, looks at it until the look button names it, then takes it with F.
    static BaseItem Take(TestGame game, string englishName)
    {
        var pickup = Pickup(englishName);
        // The item is read now because the pickup is destroyed once F takes it.
        var item = pickup.Item!;
        var look = game.Find("LevelServices/HUD/LookButton").Transform.Find("Name")!.Object.Get<Label>()!;
        var at = pickup.Transform.Position;
        // Standing 0.9 m lower on Z with yaw 0 puts the pickup straight ahead. The steps that
        // follow come before LookAt, which measures from the camera's position at that moment.
        game.Player.TeleportTo(new Vector3(at.X, 0.05f, at.Z - 0.9f), yaw: 0);
        game.Step(10);
        LookAt(game, pickup.Transform.Position);
        Assert.True(game.RunUntil(() => look.Enabled && look.Text == englishName, 1), $"the look button reads \"{look.Text}\"");
        game.Press(Key.F).Step(2);
        // The variable still holds its reference; the engine's own equality makes a destroyed
        // object equal to null.
        Assert.True(pickup == null, englishName + " was not taken");
        return item;
    }

    /// Opens the inventory, wears the item in the right hand as its action menu's "wear" does, and closes it.
    static void Wear(TestGame game, BaseItem item)
    {
        game.Run(0.3);
        game.Press(Key.I).Step(2);
        Assert.True(Inventory.Instance!.isActive);
        // Matches by reference, so another item of the same name cannot be picked up by mistake;
        // Single throws unless exactly one icon holds this item.
        var icon = Inventory.Instance.GetIcons(false).Single(i => ReferenceEquals(i.Item, item));
        ItemActions.Equip(icon, WearTypes.RightHand);
        var hand = game.Find("LevelServices/HUD/Equipment/Panel/Body/RightHand").Get<EqupmentFrame>()!;
        Assert.Same(icon, hand.IconItem);
        game.Press(Key.I).Step(2);
        Assert.False(Inventory.Instance.isActive);
    }

    [Fact]
    public void The_sniper_rifle_and_its_rounds_are_taken_from_the_row_and_the_scope_steps_through_its_zooms()
    {
        using var game = Level();
        var rifle = Take(game, "Sniper rifle");
        var rounds = (AmmoItem)Take(game, "7.62x54 rounds");
        Assert.True(Inventory.Instance!.HasItem(rounds));
        Wear(game, rifle);

        var holder = game.Player.Object.WeaponHolder!;
        Assert.True(game.RunUntil(() => holder.UsedWeapon is SniperRifle s && ArmedPlayer.State(s) == "Idle", 3), "the rifle was never drawn");
        var ui = UIManager.Instance!;
        var camera = game.Player.Camera.Camera;
        var weaponCamera = WeaponCamera.Instance!.Camera!;
        // Remembered before zooming, to prove at the end that the same layers are drawn again. It
        // must not be 0, or the check for 0 inside the scope would prove nothing.
        int drawn = weaponCamera.CullingMask;
        Assert.NotEqual(0, drawn);

        // A click of the right button zooms in: the scope at its first step, the weapon no longer drawn.
        game.Press(Key.Mouse1);
        Assert.True(game.RunUntil(() => ui.sniperView.isActive, 3), "the scope never opened");
        game.Step();
        Assert.Equal(20, camera.FieldOfView, 1);
        Assert.Equal(0, weaponCamera.CullingMask);

        // The wheel steps through the sight's zooms and stops at the last.
        foreach (var (notch, fov) in new[] { (1, 10f), (1, 5f), (1, 5f), (-1, 10f) })
        {
            // The scope opened at 20, so the notches read 20 to 10, 10 to 5, 5 held at 5, then
            // back to 10. The held step shows that extra notches are not stored up, since one
            // notch back is enough to leave the last zoom.
            InputFeed.Scroll(new Vector2(0, notch));
            game.Step(2);
            Assert.Equal(fov, camera.FieldOfView, 1);
        }

        // The same button closes the scope, here from the middle zoom, so leaving has to clear the
        // offset whatever step the wheel left it on.
        game.Press(Key.Mouse1);
        Assert.True(game.RunUntil(() => !ui.sniperView.isActive, 3), "the scope never closed");
        game.Step(2);
        Assert.Equal(0, game.Player.Camera.ZoomOffset);
        Assert.Equal(drawn, weaponCamera.CullingMask);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void One_close_shot_of_the_shotgun_from_the_row_does_far_more_than_a_pistol_round()
    {
        using var game = Level();
        var shotgun = (WeaponItem)Take(game, "Shotgun");
        Take(game, "12-gauge shells");
        var pistol = Inventory.AllItems.OfType<WeaponItem>().First(w => LocalizationManager.GetLocalized(w.Name, Language.English) == "Pistol");
        Assert.True(shotgun.Damage >= 3 * pistol.Damage, $"a whole shot does {shotgun.Damage}, a pistol round {pistol.Damage}");
        Wear(game, shotgun);
        var holder = game.Player.Object.WeaponHolder!;
        Assert.True(game.RunUntil(() => holder.UsedWeapon is Shotgun s && ArmedPlayer.State(s) == "Idle", 3), "the shotgun was never drawn");

        // Two metres from the range's dummy: its eight pellets land together.
        var dummy = game.Find("ShootingRange/Dummy/Figure").Get<DamageHandler>()!;
        var torso = game.Find("ShootingRange/Dummy/Figure/Torso").Transform.Position;
        // The player stands 2 m away on the lower X side, and yaw 90 turns the view along +X to
        // the torso.
        game.Player.TeleportTo(torso with { X = torso.X - 2, Y = 0.05f }, yaw: 90);
        game.Step(20);
        var pellets = new List<Bullet>();
        // Subscribed after the gun is ready and just before the single click, so the list holds
        // the pellets of that one shot.
        EventManager.Instance.OnFireBullet += (b, _) => pellets.Add(b);
        LookAt(game, torso);
        game.Press(Key.Mouse0).Run(0.5);
        Assert.Equal(8, pellets.Count);
        // The item's damage is for the whole shot and is shared equally among the eight pellets.
        Assert.All(pellets, p => Assert.Equal(shotgun.Damage / 8, p.damage, 3));
        // The dummy is reckoned from a full health of 100, so it must be left with 40 or less.
        Assert.True(100 - dummy.CurrentHealth >= 60, $"the dummy lost only {100 - dummy.CurrentHealth}");
    }
}
