/*
 * Fires a pistol and an assault rifle through simulated input at a shooting range, and checks
 * shots, ammunition, reloads, misfires, spread and the point a shot starts from. A test builds its
 * own ArmedPlayer, carries spare rounds before equipping where a reload should be possible, and
 * waits in UntilReady before it touches the trigger. Game time moves on in Run, Step, RunUntil and
 * Click, so a limit passed to them is in simulated seconds. The results are read from the range's
 * list of bullets, from its recorded notices with their times, and from the weapon's own magazine.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.weapons;

/// Firearms in the player's hands at the shooting range of the first location, fired through the input layer.
public class FirearmTests
{
    /// <summary>
    /// Covers a whole pistol magazine from the first press to the end of the automatic reload. The
    /// 16 spare rounds matter: without them the empty pistol would click and not reload.
    /// </summary>
    [Fact]
    public void The_pistol_fires_once_per_press_hits_the_dummy_and_reloads_its_last_round_after_the_fire_state_ends()
    {
        using var range = new ArmedPlayer();
        range.Carry("9x19 rounds", 16);
        var pistol = range.Equip("Pistol");
        range.UntilReady();
        // Notices are read back by name and time further down, so recording has to begin before
        // the first shot.
        range.RecordNotices();
        var dummy = range.Health("Dummy/Figure");

        // Held for a second, the button still fires one shot.
        range.Game.Hold(Key.Mouse0).Run(1).Release(Key.Mouse0).Run(0.3);
        var (bullet, origin) = Assert.Single(range.Bullets);
        Assert.Equal(1, range.Resolved);
        Assert.Same(((Firearm)pistol).shootingPlace, origin);
        Assert.Equal(25, bullet.damage);                              // the item's damage, no perk without a skills holder
        Assert.Equal(0, bullet.dispersion);
        // The dummy starts with 100 health, and one bullet of 25 leaves 75.
        Assert.Equal(75, dummy.CurrentHealth);
        Assert.Equal(7, pistol.AmmoHolder!.Ammo);
        // The pair is the count before and after the shot. One entry shows that the change was
        // announced once, although the button was held for a second.
        Assert.Equal(new[] { (8, 7) }, range.AmmoNotices);
        // The counter holds loaded rounds, capacity and spare rounds, in that order.
        Assert.Equal((7, 8, 16), UIManager.Instance!.AmmoCountShown);

        // Seven clicks after the first shot make eight, the whole magazine. Four hits of 25
        // already use up the dummy's 100 health, so it is dead well before the last one.
        for (int i = 0; i < 7; i++) range.Click(0.3);
        Assert.Equal(8, range.Bullets.Count);
        Assert.Equal(0, pistol.AmmoHolder.Ammo);
        Assert.True(dummy.IsDead);
        // R is not pressed here: the reload must come by itself from the emptied magazine, and the
        // test waits for its end before it counts the rounds.
        Assert.True(range.Game.RunUntil(() => range.Notices.Any(n => n.Notice == "exit reload"), 4), "the pistol never reloaded");
        // Compares the times of the latest notices: the pistol enters its reload 0.8 seconds after
        // it leaves the fire state, give or take 0.02.
        Assert.Equal(0.8, range.Last("enter reload") - range.Last("exit fire"), 0.02);
        // Eight of the 16 spare rounds moved into the magazine, so 8 are loaded and 8 remain.
        Assert.Equal((8, 8), (pistol.AmmoHolder.Ammo, pistol.AmmoHolder.PlayerAmmo.Count));
        Assert.False(range.Game.Player.Activity("Reload").Active);
        Assert.Empty(TestGame.Errors());
    }

    /// <summary>
    /// No spare rounds are carried here. The first half therefore tests the refusal for a full
    /// magazine, and the second half the refusal for want of rounds.
    /// </summary>
    [Fact]
    public void R_on_a_full_magazine_does_nothing_and_without_spare_rounds_the_empty_gun_clicks_and_the_attack_stops()
    {
        using var range = new ArmedPlayer();
        var pistol = (Pistol)range.Equip("Pistol");
        range.UntilReady();
        range.RecordNotices();
        range.Game.Press(Key.R).Run(1);
        Assert.Empty(range.Notices);
        Assert.False(range.Game.Player.Activity("Reload").Active);

        // Seven of the eight rounds go in separate clicks, which leaves one for the held press
        // that follows.
        for (int i = 0; i < 7; i++) range.Click(0.3);
        // The last round with the button held: the weapon tries to reload, can't, clicks and stops the attack.
        range.Game.Hold(Key.Mouse0).Run(0.5);
        // Half a second is enough to fire the last round but ends before the pistol's 0.8 second
        // wait for a reload, so the attack is still running at this point.
        Assert.Equal(0, pistol.AmmoHolder!.Ammo);
        Assert.True(range.Game.Player.Activity("Attack").Active);
        // The limit of 1.5 seconds leaves room for that wait before the failed reload gives its
        // click.
        Assert.True(range.Game.RunUntil(() => ArmedPlayer.Playing(pistol, pistol.audioSound.empty), 1.5), "no dry click");
        Assert.False(range.Game.Player.Activity("Attack").Active);
        range.Game.Release(Key.Mouse0).Run(1);
        // With nothing to load, the reload state must not be entered at all, not merely left
        // early.
        Assert.DoesNotContain(range.Notices, n => n.Notice == "enter reload");
        Assert.Equal(8, range.Bullets.Count);

        // A press on the empty magazine is refused with the click, and fires nothing.
        range.Game.Run(0.5);
        // The empty sound is recognised by whether it is playing, so the pauses above keep this
        // press apart from the earlier click.
        range.Game.Press(Key.Mouse0);
        Assert.True(range.Game.RunUntil(() => ArmedPlayer.Playing(pistol, pistol.audioSound.empty), 0.5));
        Assert.Equal(8, range.Bullets.Count);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(11)]      // above the capacity (a catalogue refresh that lowered it): full all the same
    public void A_magazine_holding_its_capacity_or_more_is_full_and_R_with_spare_rounds_does_not_reload(int loaded)
    {
        using var range = new ArmedPlayer();
        range.Carry("9x19 rounds", 16);
        var pistol = (Pistol)range.Equip("Pistol");
        range.UntilReady();
        // Sets the count directly. The value 11 passes the pistol's capacity of 8 and is kept as
        // it is, which the last assertion of the test confirms, so Full has to hold above the
        // capacity too.
        pistol.AmmoHolder!.Ammo = loaded;
        Assert.True(pistol.AmmoHolder.Full);
        range.RecordNotices();
        range.Game.Press(Key.R).Run(1.5);
        Assert.Empty(range.Notices);
        Assert.False(range.Game.Player.Activity("Reload").Active);
        // Neither side of the exchange moved: the loaded rounds are not cut down to the capacity
        // and the 16 spare ones are untouched.
        Assert.Equal((loaded, 16), (pistol.AmmoHolder.Ammo, pistol.AmmoHolder.PlayerAmmo.Count));
    }

    [Fact]
    public void A_jam_in_automatic_fire_stops_the_fire_at_once_and_the_held_trigger_fires_no_more()
    {
        using var range = new ArmedPlayer();
        // Spare rounds are at hand, so neither an empty magazine nor a lack of ammunition can be
        // what ends the fire.
        range.Carry("5.45x39 rounds", 40);
        var rifle = (AssaultRifle)range.Equip("Assault rifle");
        range.UntilReady();
        range.Game.Hold(Key.Mouse0);
        // Three bullets prove that automatic fire is under way before the jam is provoked.
        Assert.True(range.Game.RunUntil(() => range.Bullets.Count >= 3, 1), "the rifle never fired");
        // A chance of 1 makes the next misfire check certain, so the test does not depend on luck.
        rifle.misfireChance = 1;
        Assert.True(range.Game.RunUntil(() => rifle.HadMissfire, 0.5), "the rifle never jammed");
        int fired = range.Bullets.Count;
        // These are read in the very step in which the jam is first seen, with the button still
        // held: the animator flag and the weapon's use must already be off.
        Assert.False(rifle.Animator!.GetBool("Fire"));
        Assert.False(rifle.IsUsing);
        Assert.True(range.Game.RunUntil(() => ArmedPlayer.Playing(rifle, rifle.audioSound.empty), 0.5), "the jam did not click");
        range.Game.Run(1.5);
        // At 650 rounds a minute, 1.5 seconds of unbroken fire would add about 16 bullets.
        Assert.InRange(range.Bullets.Count - fired, 0, 1);    // at most the shot of the fire cycle under way
        // A bullet costs one round and the jam costs none beyond that: 4 bullets, for example,
        // leave 26 of 30.
        Assert.Equal(30 - range.Bullets.Count, rifle.AmmoHolder!.Ammo);
        range.Game.Release(Key.Mouse0);
    }

    [Fact]
    public void The_rifle_fires_while_held_at_its_fire_rate_reloads_at_once_when_empty_and_fires_on_after_the_reload()
    {
        using var range = new ArmedPlayer();
        range.Carry("5.45x39 rounds", 40);
        var rifle = range.Equip("Assault rifle");
        range.UntilReady();
        range.RecordNotices();
        var crate = range.Game.Find("ShootingRange/CrateStack/Crate2");
        // Vector3 is a value type, so this copy stays put when the crate moves and can serve as
        // the reference for the push.
        var before = crate.Transform.Position;
        range.LookAt(before);
        range.Game.Step();

        range.Game.Hold(Key.Mouse0).Run(1);
        // 650 / 60 is about 10.8 shots in the second, and the range allows for where the first and
        // last shot fall.
        Assert.InRange(range.Bullets.Count, 10, 12);                  // 650 rounds a minute
        Assert.True(crate.Get<DamageHandler>()!.IsDead);
        Assert.True(Vector3.Distance(before, crate.Transform.Position) > 0.1f, "the crate was not pushed");

        Assert.True(range.Game.RunUntil(() => range.Notices.Any(n => n.Notice == "enter reload"), 3), "the rifle never reloaded");
        // The whole magazine of 30 must be gone when the reload begins.
        Assert.Equal(30, range.Bullets.Count);
        // In contrast to the pistol's 0.8 seconds, the rifle goes from fire to reload within 0.02
        // seconds.
        Assert.InRange(range.Last("enter reload") - range.Last("exit fire"), 0, 0.02);
        // The button has been down since the first shot, so the bullet after the 30th comes from
        // the held trigger and not from a new press.
        Assert.True(range.Game.RunUntil(() => range.Bullets.Count > 30, 3), "a held trigger did not fire on after the reload");
        // The reload took 30 of the 40 carried rounds.
        Assert.Equal(10, rifle.AmmoHolder!.PlayerAmmo.Count);
        range.Game.Release(Key.Mouse0).Run(0.3);
        // The count is taken a little after the release, so a shot already under way is included
        // and any later one shows up as a difference.
        int fired = range.Bullets.Count;
        range.Game.Run(0.5);
        Assert.Equal(fired, range.Bullets.Count);
        // The first 30 bullets belong to the first magazine. With 33 fired, for example, 3 came
        // from the second and 27 are left.
        Assert.Equal(30 - (fired - 30), rifle.AmmoHolder.Ammo);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void With_a_misfire_chance_of_1_the_first_bullet_still_hits_then_presses_click_with_the_message_until_a_reload()
    {
        using var range = new ArmedPlayer();
        range.Carry("9x19 rounds", 16);
        var pistol = (Pistol)range.Equip("Pistol");
        // Set before the first shot, so that very shot causes the jam. The bullet still leaves and
        // hits, because the misfire blocks the presses after it.
        pistol.misfireChance = 1;
        range.UntilReady();
        var dummy = range.Health("Dummy/Figure");
        string message = range.Game.Player.Object.Strings.WeaponMisfire;
        var ui = UIManager.Instance!;

        range.Click(0.1);
        Assert.Single(range.Bullets);
        Assert.Equal(75, dummy.CurrentHealth);
        Assert.True(pistol.HadMissfire);
        Assert.Equal(message, ui.ShownText);

        // The text is cleared so that finding the message again below proves that the second press
        // showed it.
        ui.ShowText("");
        range.Game.Run(0.5);
        range.Game.Press(Key.Mouse0);
        Assert.True(range.Game.RunUntil(() => ArmedPlayer.Playing(pistol, pistol.audioSound.empty), 0.5), "a jammed press did not click");
        Assert.Equal(message, ui.ShownText);
        range.Game.Run(0.5);
        Assert.Single(range.Bullets);

        // Without this the shot after the reload would jam the pistol again.
        pistol.misfireChance = 0;
        range.RecordNotices();
        range.Game.Press(Key.R);
        // The jam ends on the way into the reload, before its exit notice. Firing again still has
        // to wait for that notice, which the next line does.
        Assert.True(range.Game.RunUntil(() => !pistol.HadMissfire, 1), "entering the reload did not clear the jam");
        Assert.True(range.Game.RunUntil(() => range.Notices.Any(n => n.Notice == "exit reload"), 2));
        range.Click();
        Assert.Equal(2, range.Bullets.Count);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_shot_leaves_from_the_camera_while_zoomed_or_with_a_wall_close_ahead_else_from_the_muzzle()
    {
        using var range = new ArmedPlayer();
        var rifle = (Firearm)range.Equip("Assault rifle");
        range.UntilReady();
        // The reference case: not zoomed and nothing close ahead, so shots start at the muzzle.
        Assert.False(rifle.ShouldShootFromCamera);

        Assert.True(range.Holder.Zoom(true));
        Assert.True(range.Game.RunUntil(() => ArmedPlayer.State(rifle) == "Zoomed", 1), "the rifle never zoomed");
        Assert.True(rifle.ShouldShootFromCamera);
        range.Click(0.2);
        // Compares the transform object itself and not a position, so a muzzle that happens to be
        // near the camera would not pass.
        Assert.Same(range.Game.Player.Camera.Transform, range.Bullets[^1].Origin);
        range.Holder.Zoom(false);
        // The zoom has to be over before the wall is tested, or it would make the property true by
        // itself.
        Assert.True(range.Game.RunUntil(() => !rifle.IsZoomed, 1));

        // Three metres before the range's back wall.
        var wall = range.Game.Find("ShootingRange/BackWall").Transform.Position;
        // A yaw of 90 faces along positive X, towards the wall that lies 3 metres further on that
        // axis.
        range.Game.Player.TeleportTo(new Vector3(wall.X - 3, 0, wall.Z), yaw: 90);
        range.Game.Step(3);
        Assert.True(rifle.ShouldShootFromCamera);
    }

    [Fact]
    public void A_shot_at_the_ground_at_his_feet_passes_the_shooters_own_body()
    {
        using var range = new ArmedPlayer();
        range.Equip("Pistol");
        range.UntilReady();
        var segments = new List<float>();
        // Secondary segments are left out, so the list holds one distance for each shot proper.
        range.Game.Player.Object.HitMaker!.OnMakeShoot += (_, _, distance, secondary) => { if (!secondary) segments.Add(distance); };
        var camera = range.Game.Player.Camera.Transform.Position;
        var ground = range.Game.Player.Position + new Vector3(-1, 0.02f, 0);  // a metre away from the bench, steeply down
        range.LookAt(ground);
        range.Game.Step(2);
        range.Click();
        float shot = Assert.Single(segments);
        // If the ray struck the shooter's own body it would end well short of the ground. The
        // tolerance of 0.4 below and 0.2 above still accepts the ground itself.
        Assert.InRange(shot, Vector3.Distance(camera, ground) - 0.4f, Vector3.Distance(camera, ground) + 0.2f);
    }

    [Fact]
    public void Spread_damage_and_fire_rate_follow_the_item_and_the_weapon()
    {
        using var range = new ArmedPlayer();
        var pistol = (Firearm)range.Equip("Pistol", accurate: false);
        var item = pistol.Item!;
        Assert.Equal(30, pistol.fireRate, 3);                         // 300 rounds a minute times 0.1
        Assert.Equal(30, pistol.Animator!.GetFloat("FireRate"), 3);

        // The rows hold item accuracy, the weapon's own dispersion and the expected sum. They fit
        // (1 - accuracy / 100) * 0.1 plus the weapon's own value, never below 0: accuracy 70 gives
        // 0.03, while 0 with -0.25 would give -0.15 and becomes 0.
        foreach (var (accuracy, own, expected) in new[] { (100f, 0f, 0f), (0f, 0f, 0.1f), (70f, 0f, 0.03f), (150f, 0f, 0f), (0f, -0.25f, 0f), (100f, 0.02f, 0.02f) })
        {
            item.Accuracy = accuracy;
            pistol.dispersion = own;
            Assert.Equal(expected, pistol.Dispersion, 5);
        }
        // Goes back to the full spread of 0.1, which the zoom then halves to 0.05.
        item.Accuracy = 0;
        pistol.dispersion = 0;
        range.UntilReady();
        range.Holder.Zoom(true);
        Assert.True(range.Game.RunUntil(() => pistol.IsZoomed, 1));
        Assert.Equal(0.05f, pistol.Dispersion, 5);
        Assert.Equal(1, pistol.DamageFactor);
        Assert.Equal(1, pistol.AccuracyFactor);

        // An item fire rate of 5 gives 0.5; one of 0 leaves the designer value.
        var slow = ArmedPlayer.Item<WeaponItem>("Sniper rifle");
        slow.FireRate = 5;
        var zero = ArmedPlayer.Item<WeaponItem>("Assault rifle");
        zero.FireRate = 0;
        range.Holder.EquipWeapon(range.Icon(slow), false);
        range.Holder.EquipWeapon(range.Icon(zero), false);
        // The pistol holds slot 0, so the two weapons equipped after it are found in slots 1 and 2
        // in that order.
        Assert.Equal(0.5f, ((Firearm)range.Holder.GetWeapon(1)!).fireRate, 5);
        Assert.Equal(1f, ((Firearm)range.Holder.GetWeapon(2)!).fireRate, 5);

        // An empty magazine makes no shot and no sound.
        pistol.AmmoHolder!.Ammo = 0;
        // Called directly, past the trigger and the animation, so the method's own check of the
        // magazine is what is tested.
        pistol.OnShoot();
        Assert.Empty(range.Bullets);
        Assert.Equal(0, pistol.AmmoHolder.Ammo);
        Assert.False(ArmedPlayer.Playing(pistol, ((Pistol)pistol).audioSound.fire));
    }
}
