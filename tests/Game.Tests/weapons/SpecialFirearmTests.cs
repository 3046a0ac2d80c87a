/*
 * Checks how the shotgun, revolver and mini-gun fire, reload and shed shells by playing them frame
 * by frame in a running test game. Each test builds its own ArmedPlayer and gives it a weapon,
 * waiting in UntilReady first unless the shotgun is spawned by hand to plant a bad value. Shots
 * come from simulated keys and clicks or a direct OnShoot, and reload states from the animator or
 * from events raised on the shared EventManager. Results are read from the bullets and notices the
 * range records and from the magazine's count, which RunNotingLoads turns into a list of steps.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game.Tests.weapons;

/// The shotgun, the revolver and the mini-gun in the player's hands at the range, driven through their own
/// animator controllers.
public class SpecialFirearmTests
{
    /// Runs until the condition holds, noting every change of the magazine's count on the way.
    static bool RunNotingLoads(ArmedPlayer range, Weapon weapon, List<int> counts, Func<bool> until, double seconds)
        => range.Game.RunUntil(() =>
        {
            // The count is read before the ending condition is tested, so the value at the last
            // check is in the list too. The first reading and then only changes are added: 2, 2,
            // 3, 3, 4 gives 2, 3, 4. A list passed in again carries on from its last entry, and
            // two loads between checks would show as one jump.
            int now = weapon.AmmoHolder!.Ammo;
            if (counts.Count == 0 || counts[^1] != now) counts.Add(now);
            return until();
        }, seconds);

    /// <summary>
    /// A shell that is switched off, or sits under a parent that is, does not count.
    /// </summary>
    static int ShellsAlive() => EngineObject.FindAll<zu_Shell>().Count(s => s.Object.ActiveInHierarchy);

    /// <summary>
    /// A pellet's damage is the item's damage × shells taken ÷ shootsCount ÷ roundsCount: 60 × 2 ÷
    /// 2 ÷ 6 = 10. A shot takes bulletsPerShoot shells or what is left, so the last single shell
    /// still sends 6 pellets, but at 60 × 1 ÷ 2 ÷ 6 = 5.
    /// </summary>
    [Fact]
    public void Shotgun_pellets_share_the_damage_of_the_shells_taken_and_an_empty_magazine_sends_nothing()
    {
        using var range = new ArmedPlayer();
        range.Carry("12-gauge shells", 20);
        var shotgun = (Shotgun)range.Equip("Shotgun");
        range.UntilReady();
        // Fixed numbers replace the template's, so the damages expected below do not change when
        // the asset is tuned.
        shotgun.roundsCount = 6;
        shotgun.bulletsPerShoot = 2;
        shotgun.shootsCount = 2;
        shotgun.Item!.Damage = 60;
        shotgun.AmmoHolder!.Ammo = 5;

        range.Click(1);
        Assert.Equal(6, range.Bullets.Count);
        Assert.All(range.Bullets, b => Assert.Equal(10, b.Bullet.damage));
        Assert.Equal(3, shotgun.AmmoHolder.Ammo);
        Assert.Equal(1, ShellsAlive());                      // one spent shell a shot, whatever it took

        shotgun.AmmoHolder.Ammo = 1;
        range.Bullets.Clear();
        range.Click(1);
        Assert.Equal(6, range.Bullets.Count);
        Assert.All(range.Bullets, b => Assert.Equal(5, b.Bullet.damage));
        Assert.Equal(0, shotgun.AmmoHolder.Ammo);

        // The animation event on an empty magazine: no pellet, no shell, no sound.
        range.Bullets.Clear();
        // Spent shells of the two earlier shots may still be lying about, so the count is compared
        // with the one before the call and not with 0.
        int shells = ShellsAlive();
        shotgun.OnShoot();
        Assert.Empty(range.Bullets);
        Assert.Equal(shells, ShellsAlive());

        // A divisor of 0 counts as 1.
        shotgun.AmmoHolder.Ammo = 2;
        shotgun.shootsCount = 0;
        shotgun.OnShoot();
        // Two shells undivided: 60 × 2 ÷ 1 ÷ 6 = 20.
        Assert.All(range.Bullets, b => Assert.Equal(20, b.Bullet.damage));
        Assert.Empty(TestGame.Errors());
    }

    /// <summary>
    /// A value below 1 is replaced by 1 in Initialize, with one logged error that names the asset
    /// and the field. The gun must still work after that: one shell leaves the magazine, 5 to 4,
    /// and the item's 80 damage is shared among the pellets.
    /// </summary>
    [Theory]
    [InlineData(nameof(Shotgun.roundsCount), 0)]
    [InlineData(nameof(Shotgun.roundsCount), -3)]
    [InlineData(nameof(Shotgun.bulletsPerShoot), 0)]
    [InlineData(nameof(Shotgun.bulletsPerShoot), -2)]
    public void A_shotgun_template_with_no_or_negative_pellets_or_shells_a_shot_is_refused_and_fires_one(string field, int value)
    {
        using var range = new ArmedPlayer();
        var item = ArmedPlayer.Item<WeaponItem>("Shotgun");
        item.Damage = 80;
        // Spawned by hand and not through Equip, because the bad value has to be in the field
        // before Initialize reads it.
        var made = EngineObject.Spawn(ObjectManager.Instance.GetPrefab(item.ModelPath)!);
        made.Transform.SetParent(range.Holder.Transform, false);
        var shotgun = made.Get<Shotgun>()!;
        typeof(Shotgun).GetField(field)!.SetValue(shotgun, value);
        shotgun.Initialize(item, range.Game.Player.Object.FPPlayer, range.Game.Player.Camera);

        var error = Assert.Single(TestGame.Errors());
        Assert.Contains("assets/Resources/Weapons/Shotgun.object", error);
        Assert.Contains(field, error);
        Assert.Equal(1, typeof(Shotgun).GetField(field)!.GetValue(shotgun));
        int pellets = shotgun.roundsCount;                    // the template's own count where it was not refused
        shotgun.AmmoHolder!.Ammo = 5;
        shotgun.OnShoot();
        Assert.Equal(pellets, range.Bullets.Count);
        Assert.All(range.Bullets, b => Assert.Equal(80f / pellets, b.Bullet.damage));
        Assert.Equal(4, shotgun.AmmoHolder.Ammo);
    }

    /// <summary>
    /// The tube loads one shell per turn of the reload loop, so the magazine climbs in steps of
    /// one. With 2 loaded and 3 spare it must stop at 5 because the spare shells are gone, and the
    /// reload flag, the number still to load and the player's reload activity must be cleared by
    /// then.
    /// </summary>
    [Fact]
    public void Shotgun_loads_shell_by_shell_until_the_spare_shells_run_out_and_firing_breaks_the_loop_off()
    {
        using var range = new ArmedPlayer();
        range.Carry("12-gauge shells", 3);
        var shotgun = (Shotgun)range.Equip("Shotgun");
        range.UntilReady();
        var animator = shotgun.Animator!;
        Assert.True(animator.GetBool(P.PumpAfterShootHash));
        shotgun.AmmoHolder!.Ammo = 2;
        range.AmmoNotices.Clear();
        range.RecordNotices();

        var counts = new List<int>();
        range.Game.Press(Key.R);
        Assert.True(RunNotingLoads(range, shotgun, counts, () => range.Notices.Any(n => n.Notice == "exit reload"), 5), "the reload loop never ended");
        Assert.Equal(new[] { 2, 3, 4, 5 }, counts);
        Assert.False(animator.GetBool(P.ReloadTrigger));
        Assert.Equal(0, animator.GetInteger(P.AmmoToReloadHash));
        Assert.False(range.Game.Player.Activity("Reload").Active);
        range.Game.Run(1);

        // Again with 2 loaded and more spare: the first shell goes in, then a shot breaks the loop off.
        range.Carry("12-gauge shells", 10);
        shotgun.AmmoHolder.UpdatePlayerAmmo(false);
        shotgun.AmmoHolder.Ammo = 2;
        // Emptied so that the second reload's list starts again from 2. The calls below share it
        // without clearing, which is why the final check sees the whole course of load and shot.
        counts.Clear();
        range.Game.Press(Key.R);
        Assert.True(RunNotingLoads(range, shotgun, counts, () => shotgun.AmmoHolder.Ammo == 3, 3), "no shell went in");
        range.Game.Press(Key.Mouse0).Step();
        Assert.True(RunNotingLoads(range, shotgun, counts, () => range.Bullets.Count > 0, 1), "the shot did not break the loop off");
        Assert.False(animator.GetBool(P.ReloadTrigger));
        // The condition never holds, so this runs the full 2 seconds and its false result is
        // ignored. It gives a loop that had not really ended the time to push in another shell and
        // spoil the list.
        RunNotingLoads(range, shotgun, counts, () => false, 2);
        Assert.Equal(new[] { 2, 3, 2 }, counts);             // the shell loaded stays, the shot took one
    }

    /// <summary>
    /// In Clip mode entering the reload state loads nothing, and leaving it moves the whole lot at
    /// once: 2 loaded and 3 spare make 5. Both events are raised by hand with no frame run between
    /// them, so the animation's own timing plays no part.
    /// </summary>
    [Fact]
    public void A_clip_shotgun_loads_everything_only_when_its_reload_animation_ends()
    {
        using var range = new ArmedPlayer();
        range.Carry("12-gauge shells", 3);
        var shotgun = (Shotgun)range.Equip("Shotgun");
        range.UntilReady();
        shotgun.reloadType = Shotgun.ShotgunReloadType.Clip;
        shotgun.AmmoHolder!.Ammo = 2;
        shotgun.Animator!.SetBool(P.ReloadTrigger, true);
        EventManager.Instance.EnterReloadState(default);
        Assert.Equal(2, shotgun.AmmoHolder.Ammo);
        EventManager.Instance.ExitReloadState();
        Assert.Equal(5, shotgun.AmmoHolder.Ammo);
        Assert.False(shotgun.Animator.GetBool(P.ReloadTrigger));
    }

    /// <summary>
    /// With 2 of 6 rounds loaded, 4 cases drop together as new children of the cylinder, then four
    /// reload states run one after another and load a round each.
    /// </summary>
    [Fact]
    public void Revolver_drops_the_cases_of_the_rounds_to_load_and_each_reload_state_loads_one()
    {
        using var range = new ArmedPlayer();
        range.Carry(".357 Magnum rounds", 10);
        var revolver = (Revolver)range.Equip("Revolver");
        range.UntilReady();
        Assert.Equal(6, revolver.bullets.Count);
        revolver.AmmoHolder!.Ammo = 2;
        range.RecordNotices();
        var counts = new List<int>();
        // The dropped cases are counted as extra children here, so the number of children is taken
        // before the reload starts.
        var cylinder = revolver.bullets[0]!.Parent!;
        int models = cylinder.ChildCount;

        range.Game.Press(Key.R);
        Assert.True(range.Game.RunUntil(() => cylinder.ChildCount > models, 1.5), "no case dropped");
        // One more frame after the first case shows, before the exact number is checked.
        range.Game.Step();
        Assert.Equal(models + 4, cylinder.ChildCount);
        // The models are hidden from the front of the list: 6 − 2 = 4 are off, and the two at the
        // end stand for the rounds still loaded.
        Assert.Equal(new[] { false, false, false, false, true, true }, revolver.bullets.Select(b => b!.Object.ActiveSelf));
        Assert.True(RunNotingLoads(range, revolver, counts, () => range.Notices.Count(n => n.Notice == "exit reload") == 4, 5), "four reload states never ran");
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, counts);
        Assert.All(revolver.bullets, b => Assert.True(b!.Object.ActiveSelf));
        range.Game.Run(1.5);
        Assert.Equal(models, cylinder.ChildCount);           // the falling cases are gone after a second
        // Still four after another 1.5 seconds, so no fifth reload state has followed.
        Assert.Equal(4, range.Notices.Count(n => n.Notice == "exit reload"));

        // One reload state's end loads one round, whatever the animator was told.
        revolver.AmmoHolder.Ammo = 1;
        revolver.Animator!.SetInteger(P.AmmoToReloadHash, 5);
        EventManager.Instance.ExitReloadState();
        Assert.Equal(2, revolver.AmmoHolder.Ammo);

        // With a single spare round, one case drops.
        revolver.AmmoHolder.PlayerAmmo.Count = 1;
        models = cylinder.ChildCount;
        revolver.DropBullets(0);
        range.Game.Step(2);
        Assert.Equal(models + 1, cylinder.ChildCount);
        Assert.Empty(TestGame.Errors());
    }

    /// <summary>
    /// The trigger only starts the barrels turning; shots wait until IsReady, and letting go ends
    /// that wait. The test goes through a short pull, a long one, the exact threshold and a reload
    /// state.
    /// </summary>
    [Fact]
    public void Minigun_fires_only_once_its_barrels_turn_at_their_minimum_speed_and_never_spins_up_in_a_reload()
    {
        using var range = new ArmedPlayer();
        range.Carry("7.62x51 belt", 200);
        var minigun = (MiniGun)range.Equip("Mini-gun");
        range.UntilReady();
        var barrels = minigun.Barrels!;
        // The quotient is the speed at which a drag of dumping × speed would balance the
        // acceleration. A template that fails this check could leave the barrels short of their
        // minimum speed, and the gun would wait for ever.
        Assert.True(barrels.acceleration / barrels.dumping > barrels.minimumSpeed);
        var motor = barrels.Source!;
        Assert.True(motor.IsPlaying);
        Assert.Equal(0, motor.Volume);                      // silent at rest, whatever the curve says

        // Released before the barrels are ready: no shot, and the wait ends.
        range.Game.Hold(Key.Mouse0).Run(0.2).Release(Key.Mouse0).Step();
        Assert.Empty(range.Bullets);
        Assert.Null(minigun.waitForBarrelsRoutine);
        // A pull of 0.2 seconds has to turn the barrels noticeably yet leave them short of ready,
        // otherwise the checks on a shot called off would prove nothing.
        float spun = barrels.Speed;
        Assert.InRange(spun, 1, barrels.minimumSpeed);
        range.Game.Run(0.5);
        Assert.True(barrels.Speed < spun);

        // Held: it fires once ready, with flashes and shells.
        range.Game.Hold(Key.Mouse0);
        Assert.True(range.Game.RunUntil(() => range.Bullets.Count > 0, 3), "the mini-gun never fired");
        Assert.True(barrels.IsReady);
        range.Game.Run(0.5).Release(Key.Mouse0).Step();
        Assert.True(range.Bullets.Count > 5);
        Assert.True(ShellsAlive() > 5);
        Assert.True(motor.Volume > 0);
        int fired = range.Bullets.Count;
        range.Game.Run(0.5);
        Assert.InRange(range.Bullets.Count - fired, 0, 2);  // releasing stops it within its fire cycle

        // Exactly the minimum speed is ready.
        barrels.speed = barrels.minimumSpeed;
        Assert.True(barrels.IsReady);
        // BitDecrement gives the nearest float below the minimum, so the two checks together pin
        // the comparison to "at least" and not "more than".
        barrels.speed = MathF.BitDecrement(barrels.minimumSpeed);
        Assert.False(barrels.IsReady);

        // In a reload state the barrels only run down.
        barrels.speed = 0;
        EventManager.Instance.EnterReloadState(default);
        // IsActive stays true from here to the end. The speed must hold at 0 while the reload
        // state lasts and rise once it is left, without the barrels being switched on again.
        barrels.IsActive = true;
        range.Game.Run(0.3);
        Assert.Equal(0, barrels.Speed);
        EventManager.Instance.ExitReloadState();
        range.Game.Run(0.3);
        Assert.True(barrels.Speed > 0);
    }

    /// <summary>
    /// Spent shells and debris come out right beside the player, and their collisions must not
    /// shove him. Up to 5 cm of drift in any direction is let pass.
    /// </summary>
    [Fact]
    public void A_three_second_minigun_burst_leaves_the_player_where_he_stood()
    {
        using var range = new ArmedPlayer();
        range.Carry("7.62x51 belt", 400);
        var minigun = (MiniGun)range.Equip("Mini-gun");
        range.UntilReady();
        var stood = range.Game.Player.Position;

        range.Game.Hold(Key.Mouse0);
        Assert.True(range.Game.RunUntil(() => range.Bullets.Count > 0, 3), "the mini-gun never fired");
        range.Game.Run(3).Release(Key.Mouse0).Run(1);
        Assert.True(range.Bullets.Count > 30, $"only {range.Bullets.Count} rounds in the burst");
        // Makes sure that plenty of shells are still in the scene when the position is measured;
        // with none about, standing still would show nothing.
        Assert.True(ShellsAlive() > 30);
        var moved = range.Game.Player.Position - stood;
        Assert.True(moved.Length() < 0.05f, $"the shells pushed the player {moved.Length()} m");

        // Nor do the pieces of a crate bursting at his feet.
        stood = range.Game.Player.Position;
        var pieces = Fallow.Engine.Resources.Assets.Load<Fallow.Engine.Content.Template>("Effects/CratePieces")!.Root;
        zu_Utility.Instantiate(pieces, stood + new Vector3(0, 0.5f, 0), Quaternion.Identity);
        range.Game.Run(2);
        moved = range.Game.Player.Position - stood;
        Assert.True(moved.Length() < 0.05f, $"the debris pushed the player {moved.Length()} m");
    }
}
