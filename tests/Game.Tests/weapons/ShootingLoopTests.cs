/*
 * Plays the first stretch of the game from input alone: walking to the bench, taking the pistol
 * and its rounds, wearing it, firing, reloading and loading a save. Road owns the loaded game and
 * steers it with mouse moves and the W key, reading the camera and position back after each move.
 * The long test follows one set of rounds throughout, from 8/16 to 5/16 and 8/13, and expects the
 * same numbers after the save. The other tests run recorded input scripts through Play for a fixed
 * time and check the state they end in.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;
using Fallow.Game.SFX;

namespace Fallow.Game.Tests.weapons;

/// The first playable road, through the input layer only: walk to the range bench, take the pistol and its
/// rounds, wear the pistol from the inventory, fire at the range, reload, and find it all again after a save.
public class ShootingLoopTests
{
    /// <summary>
    /// Loads the level in its constructor and disposes it with itself, so a test needs one using
    /// statement for the whole game.
    /// </summary>
    sealed class Road : IDisposable
    {
        public readonly TestGame Game;
        public Road()
        {
            Inventory.UseCatalogue(null);
            Game = TestGame.Load("TestLevel1");
            Assert.True(Game.RunUntil(() => PickUpManager.Instance != null && PickUpManager.Instance.PickUpItems.Count > 0, 3), "no pickups were placed");
            Game.Run(1);
        }

        public FPCamera Camera => Game.Player.Camera;

        /// Turns the view with mouse moves until it looks along (pitch, yaw), reading the camera between.
        public void Turn(float pitch, float yaw)
        {
            // Each pass closes half the remaining angle, so the view settles without overshooting.
            // For 30 degrees of yaw it moves 30 / 0.15 * 0.5 = 100 pixels, which is 15 degrees,
            // then 50 pixels, and so on. The clamp at 200 pixels limits a single step to 30
            // degrees.
            for (int i = 0; i < 200; i++)
            {
                // Wrapping the yaw difference makes the view turn the short way round: from 350 to
                // 10 it turns 20 degrees, not -340.
                float dYaw = Wrap(yaw - Camera.Yaw), dPitch = pitch - Camera.Pitch;
                if (MathF.Abs(dYaw) < 0.2f && MathF.Abs(dPitch) < 0.2f) return;
                // 0.15 degrees a pixel; a mouse move up looks up
                Game.MoveMouse(Math.Clamp(dYaw / 0.15f * 0.5f, -200, 200), Math.Clamp(-dPitch / 0.15f * 0.5f, -200, 200)).Step();
            }
            Assert.Fail($"the view never turned to ({pitch}, {yaw}); it is at {Camera.Angle}");
        }

        /// <summary>
        /// Pitch grows downwards, so a point above the camera needs a negative one; yaw is 0 along
        /// +Z and 90 along +X.
        /// </summary>
        public void LookAt(Vector3 point)
        {
            var d = point - Camera.Transform.Position;
            Turn(-MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180 / MathF.PI, MathF.Atan2(d.X, d.Z) * 180 / MathF.PI);
        }

        /// <summary>
        /// The remainder keeps its sign in C#, so both ends need a correction: 350 becomes -10 and
        /// -190 becomes 170. Exactly 180 stays as it is.
        /// </summary>
        static float Wrap(float a) { a %= 360; return a > 180 ? a - 360 : a < -180 ? a + 360 : a; }

        /// Walks with W, steering by the mouse, until the player stands within reach of the point on the ground.
        public void WalkTo(Vector3 point, float within)
        {
            // Walks in up to 60 short legs and corrects the heading before each, since one long
            // walk would drift past the point.
            for (int i = 0; i < 60; i++)
            {
                var d = point - Game.Player.Position;
                // Height is ignored, so a point given at ground level can be reached wherever the
                // player's origin lies.
                d.Y = 0;
                // W stays held between legs and is let go only here; the half second lets the
                // player come to rest before the caller aims.
                if (d.Length() < within) { Game.Release(Key.W).Run(0.5); return; }
                Turn(0, MathF.Atan2(d.X, d.Z) * 180 / MathF.PI);
                // The legs shorten near the goal: 0.5 s from 2 m outwards, 0.25 s at 1 m. This
                // keeps the player from running past a small radius.
                Game.Hold(Key.W).Run(Math.Min(0.5, d.Length() / 4));
            }
            Assert.Fail($"the player never reached {point}; it stands at {Game.Player.Position}");
        }

        public void Dispose() => Game.Dispose();
    }

    static PickUpItem Pickup(string englishName)
        => PickUpManager.Instance!.PickUpItems.First(p => LocalizationManager.GetLocalized(p.Item!.Name, Language.English) == englishName);

    static string English(BaseItem item) => LocalizationManager.GetLocalized(item.Name, Language.English);

    [Fact]
    public void The_pistol_is_taken_worn_from_the_inventory_fired_reloaded_and_kept_through_a_save()
    {
        using var road = new Road();
        var game = road.Game;
        var pistolPickup = Pickup("Pistol");
        var boxPickup = Pickup("9x19 rounds");
        var look = game.Find("LevelServices/HUD/LookButton").Transform.Find("Name")!.Object.Get<Label>()!;

        // Walk to the bench and take the pistol, then its box, each named by the look button first.
        road.WalkTo(new Vector3(8.7f, 0, -30), 0.3f);
        road.LookAt(pistolPickup.Transform.Position);
        Assert.True(game.RunUntil(() => look.Enabled && look.Text == "Pistol", 1), $"the look button reads \"{look.Text}\"");
        // Kept before F destroys the pickup, to find the matching icon by reference later.
        var pistolItem = (WeaponItem)pistolPickup.Item!;
        game.Press(Key.F).Step(2);
        Assert.True(pistolPickup == null);
        road.LookAt(boxPickup.Transform.Position);
        Assert.True(game.RunUntil(() => look.Enabled && look.Text == "9x19 rounds", 1), $"the look button reads \"{look.Text}\"");
        game.Press(Key.F).Step(2);
        Assert.True(boxPickup == null);

        // I shows both in the inventory; the pistol is dragged onto the right-hand frame and worn.
        var inventory = Inventory.Instance!;
        game.Run(0.3);
        game.Press(Key.I).Step(2);
        Assert.True(inventory.isActive && Equpment.Instance!.isActive);
        // The drag is played as a touch. The flag is static, so it is switched back before the
        // mouse is needed for aiming and firing.
        InputState.MouseActsAsTouch = true;
        var icons = inventory.GetIcons(false);
        var pistolIcon = icons.Single(i => ReferenceEquals(i.Item, pistolItem));
        // The exact count of 16 picks out the box just taken; its object is kept to check that the
        // reload draws from it.
        var box = (AmmoItem)icons.Single(i => i.Item is AmmoItem a && English(a) == "9x19 rounds" && a.Count == 16).Item!;
        // The pistol goes to the AdditionalWeapon frame, not to the RightHand frame that the
        // mini-gun test reads.
        var hand = game.Find("LevelServices/HUD/Equipment/Panel/Body/AdditionalWeapon").Get<EqupmentFrame>()!;
        game.Drag(TestGame.Centre(pistolIcon.Object), TestGame.Centre(hand.Object));
        Assert.Same(pistolIcon, hand.IconItem);
        Assert.Equal(WearState.Player, pistolItem.wearState);
        InputState.MouseActsAsTouch = false;
        game.Press(Key.I).Step(2);
        Assert.False(inventory.isActive);

        // Drawn, with the HUD counter reading the magazine and the box.
        var holder = game.Player.Object.WeaponHolder!;
        Assert.True(game.RunUntil(() => holder.UsedWeapon is Pistol p && ArmedPlayer.State(p) == "Idle", 3), "the pistol was never drawn");
        var pistol = (Pistol)holder.UsedWeapon!;
        var counter = UIManager.Instance!.playerWeapon.ammo!;
        Assert.True(counter.Enabled);
        Assert.Equal("8/16", counter.Text);

        // Three shots: into the dummy, a crate and the back wall.
        var dummy = game.Find("ShootingRange/Dummy/Figure").Get<DamageHandler>()!;
        var crate = game.Find("ShootingRange/CrateStack/Crate2");
        var crateAt = crate.Transform.Position;
        // Each pair holds a crate's live transform and a copy of its position before the shots, so
        // c.c.Position further down is the current place and c.Position the old one.
        var crates = Enumerable.Range(0, 6).Select(i => game.Find("ShootingRange/CrateStack").Transform.GetChild(i)).Select(c => (c, c.Position)).ToList();
        var wall = game.Find("ShootingRange/BackWall");
        var fired = new List<Bullet>();
        EventManager.Instance.OnFireBullet += (b, _) => fired.Add(b);
        var shots = new List<string>();
        // Collected only to explain a failure: the text lists where each shot started and went.
        game.Player.Object.HitMaker!.OnMakeShoot += (o, d, dist, sec) => shots.Add($"{o}+{d}*{dist} {sec}");
        road.LookAt(game.Find("ShootingRange/Dummy/Figure/Torso").Transform.Position);
        game.Press(Key.Mouse0).Run(0.1);
        // Checked 0.1 s after the click, while the fire sound is still playing.
        Assert.True(ArmedPlayer.Playing(pistol, pistol.audioSound.fire), "the shot was not heard");
        game.Run(0.3);
        road.LookAt(crateAt);
        game.Press(Key.Mouse0).Run(1);   // the second shot's kick settles before the view turns to the wall
        // The spot is offset along the wall, and the decal search below is centred on it, so a
        // hole made elsewhere in the range does not count.
        var wallSpot = wall.Transform.Position + new Vector3(-0.15f, 0, -2.5f);   // clear of the dummy's arm
        road.LookAt(wallSpot);
        game.Press(Key.Mouse0).Run(0.4);
        Assert.Equal(3, fired.Count);
        Assert.True(dummy.CurrentHealth < 100, "the dummy was not hit");
        Assert.True(crates.Any(c => (c.c.Position - c.Position).Length() > 0.05f), "no crate was pushed: " + string.Join(" | ", shots));
        Assert.True(EngineObject.FindAll<Decal>().Any(d => (d.Transform.Position - wallSpot).Length() < 0.8f), string.Join(" | ", shots) + " decals " + string.Join(",", EngineObject.FindAll<Decal>(true).Select(d => d.Object.Name + d.Transform.Position + d.Object.ActiveSelf)));
        // Three shots come out of the magazine, 8 to 5, and leave the 16 carried rounds alone.
        Assert.Equal("5/16", counter.Text);

        // R reloads three rounds from the box, heard.
        var magIn = Assets.Load<Fallow.Engine.Audio.SoundClip>("Sounds/Weapons/MagIn");
        // Latches the sound, which may have ended by the time the counter changes.
        bool reloadHeard = false;
        game.Press(Key.R);
        // The sound is sampled first in every poll because && would skip it while the counter
        // still differs. Only the three missing rounds move: 5 + 3 = 8 and 16 - 3 = 13.
        Assert.True(game.RunUntil(() => (reloadHeard |= ArmedPlayer.Playing(pistol, magIn)) && counter.Text == "8/13", 3),
            $"the counter reads {counter.Text}; reload heard: {reloadHeard}");
        Assert.Equal(13, box.Count);
        Assert.Empty(TestGame.Errors());

        // Saved and reloaded: still worn and drawn, the same rounds, the taken pickups gone.
        game.SaveAndReload();
        // Inventory.Instance can be missing for a while after the reload, so it is tested for null
        // before isLoaded is read.
        Assert.True(game.RunUntil(() => Inventory.Instance != null && Inventory.Instance.isLoaded, 3));
        game.Run(1.5);
        // Frame, holder and items are looked up afresh, since those found earlier belong to the
        // level before the reload. For the same reason the pistol is now recognised by name and
        // count, not by reference.
        hand = game.Find("LevelServices/HUD/Equipment/Panel/Body/AdditionalWeapon").Get<EqupmentFrame>()!;
        Assert.True(hand.Full);
        var worn = Assert.IsType<WeaponItem>(hand.IconItem!.Item);
        Assert.Equal(("Pistol", 8), (English(worn), worn.Ammo!.Count));
        holder = game.Player.Object.WeaponHolder!;
        Assert.IsType<Pistol>(holder.UsedWeapon);
        Assert.Contains(Inventory.Instance!.GetIcons(false), i => i.Item is AmmoItem a && English(a) == "9x19 rounds" && a.Count == 13);
        // The pattern matches either name, so neither of the two taken pickups may be placed
        // again.
        Assert.DoesNotContain(PickUpManager.Instance!.PickUpItems, p => English(p.Item!) is "Pistol" or "9x19 rounds");
        Assert.Equal("8/13", UIManager.Instance!.playerWeapon.ammo!.Text);
    }

    /// The folder of the scripts the desktop smoke test plays under a virtual display.
    static string ScriptFolder => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "tests", "Desktop.Tests"));

    /// The first location playing one of the desktop smoke test's scripts for that long.
    static TestGame Play(string name, double seconds, Action? before = null)
    {
        Inventory.UseCatalogue(null);
        var game = TestGame.Load("TestLevel1");
        var script = InputScript.Parse(File.ReadAllText(Path.Combine(ScriptFolder, name)), name);
        // Stops on a script that did not parse, before a half-read one could lead to a puzzling
        // failure later.
        Assert.Empty(script.Errors);
        // Runs once the level is loaded but before any input plays, so a subscription made here
        // misses no shot.
        before?.Invoke();
        script.Play();
        // The time is fixed and does not wait for the script's end, so a longer script needs a
        // larger value from its caller.
        game.Run(seconds);
        return game;
    }

    [Fact]
    public void The_scripted_road_of_the_desktop_run_ends_with_the_pistol_drawn_reloaded_and_a_hole_in_the_back_wall()
    {
        using var game = Play("shooting-road.txt", 19);
        var holder = game.Player.Object.WeaponHolder!;
        Assert.IsType<Pistol>(holder.UsedWeapon);
        // The 13 left of 16 show that three rounds were fired and replaced.
        Assert.Equal("8/13", UIManager.Instance!.playerWeapon.ammo!.Text);
        Assert.True(game.Find("ShootingRange/Dummy/Figure").Get<DamageHandler>()!.CurrentHealth < 100, "the dummy was not hit");
        var wall = game.Find("ShootingRange/BackWall").Transform.Position;
        // Only X is compared, within 0.1 m of the same -0.15 m offset the long test aims at;
        // height along the wall is left free.
        Assert.Contains(EngineObject.FindAll<Decal>(), d => MathF.Abs(d.Transform.Position.X - (wall.X - 0.15f)) < 0.1f);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void The_scripted_mini_gun_run_wears_it_from_the_scrolled_inventory_and_fires_a_held_burst()
    {
        int shots = 0;
        // The counter is attached through the callback, after the load and before the first input.
        using var game = Play("minigun-road.txt", 18.5, () => EventManager.Instance.OnFireBullet += (_, _) => shots++);
        var gun = Assert.IsType<MiniGun>(game.Player.Object.WeaponHolder!.UsedWeapon);
        var hand = game.Find("LevelServices/HUD/Equipment/Panel/Body/RightHand").Get<EqupmentFrame>()!;
        Assert.Same(gun.Item, hand.IconItem!.Item);
        Assert.True(shots > 20, $"only {shots} shots");
        // The reserve must still read 100, as a burst uses up the loaded rounds only.
        Assert.Equal($"{gun.AmmoHolder!.Ammo}/100", UIManager.Instance!.playerWeapon.ammo!.Text);
        // At least one round has to remain, so the burst ended because the button was let go and
        // not because the gun ran dry.
        Assert.InRange(gun.AmmoHolder.Ammo, 1, 80);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void The_scripted_launcher_run_wears_it_from_the_scrolled_inventory_and_its_rocket_bursts_the_crates()
    {
        using var game = Play("launcher-road.txt", 17.5);
        Assert.IsType<RPG>(game.Player.Object.WeaponHolder!.UsedWeapon);
        // The tube is empty after the shot and both spares are still carried, so no reload may
        // have started by the end of the run.
        Assert.Equal("0/2", UIManager.Instance!.playerWeapon.ammo!.Text);
        Assert.True(game.Find("ShootingRange/CrateStack/Crate2").Get<DamageHandler>()!.IsDead, "the blast left the crate whole");
        Assert.Empty(TestGame.Errors());
    }
}
