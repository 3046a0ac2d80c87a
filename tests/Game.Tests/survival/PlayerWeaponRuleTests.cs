/*
 * Checks how the player's activities act on a weapon in hand: zooming, climbing, using binoculars,
 * dying and coming back. Each test equips catalogue weapons through ArmedPlayer and waits for them
 * to be ready, since holstering and drawing take several frames. It then starts an activity by key
 * or through the bus and watches the holder, the weapon and the UI. Waits go through RunUntil with
 * a time limit, so a change that does not come fails with its own message.
 */
using System.Reflection;
using Fallow.Engine.Input;
using Fallow.Game.Tests.weapons;

namespace Fallow.Game.Tests.survival;

/// The player's weapon rules with real weapons from the catalogue, death and rebirth.
public class PlayerWeaponRuleTests
{
    [Fact]
    public void A_firing_sniper_rifle_keeps_its_zoom_until_a_forced_stop_and_slot_keys_wait_for_it()
    {
        using var range = new ArmedPlayer();
        range.Equip("Pistol");
        var rifle = (SniperRifle)range.Equip("Sniper rifle");
        if (rifle.Sight == null) rifle.Object.Add<GunSight>().SetState(true);   // its scope
        var bus = range.Game.Player.Bus;
        var player = range.Game.Player.Object;
        range.Game.Press(Key.Digit3).Step(2);                     // slot 1: the rifle
        // Both conditions are needed: the holder may already name the rifle while the change is
        // still in progress.
        Assert.True(range.Game.RunUntil(() => range.Holder.UsedWeapon == rifle && !range.Holder.ChangeWeaponNow, 3), "the rifle never came");
        range.UntilReady();
        Assert.True(player.IsSniper());

        Assert.True(bus.Zoom.TryStart());
        Assert.Equal(0.2f, player.Input!.MouseLookSensitivity.X, 3);   // a fifth of the zoom sensitivity
        range.Game.Run(0.5);
        // Set by hand to hold the shot open for as long as the test needs. While it is on, an
        // ordinary stop of the zoom is refused, and ResetZoom below is what ends it regardless.
        rifle.FireNow = true;                                     // a shot under way
        Assert.False(bus.Zoom.TryStop());
        Assert.True(bus.Zoom.Active);
        range.Game.Press(Key.Digit2).Step(2);                     // no change while zoomed through a sight
        Assert.Same(rifle, range.Holder.UsedWeapon);
        player.ResetZoom();
        Assert.False(bus.Zoom.Active);
        rifle.FireNow = false;
    }

    [Fact]
    public void Climbing_redraws_only_what_it_holstered_and_a_forbidding_count_holsters_next_frame()
    {
        using var range = new ArmedPlayer();
        var pistol = range.Equip("Pistol");
        range.UntilReady();
        var game = range.Game;
        var bus = game.Player.Bus;
        var player = game.Player.Object;
        var holder = range.Holder;
        // True once holstering has finished: the weapon is in its hidden state and the holder is
        // no longer moving it. Testing one half alone could succeed midway.
        Func<bool> holstered = () => !holder.IsHiding && pistol.InHideState;

        // Setting Active directly skips the start conditions, so the test concerns what a climb
        // does to the weapon and not whether it may begin.
        bus.Climb.Active = true;
        Assert.True(game.RunUntil(holstered, 2), "the climb never holstered the pistol");
        bus.Climb.Active = false;
        Assert.True(game.RunUntil(() => !pistol.InHideState && pistol.Object.ActiveSelf, 2), "the pistol was not drawn again");
        range.UntilReady();

        // A climb that finds the pistol holstered leaves it so.
        void ClimbLeavesItHolstered()
        {
            // Waits until the weapon is down before climbing, whoever holstered it. The full
            // second after the climb gives a wrong redraw time to appear.
            Assert.True(game.RunUntil(holstered, 2));
            bus.Climb.Active = true;
            game.Step(2);
            bus.Climb.Active = false;
            game.Run(1);
            Assert.True(pistol.InHideState);
        }

        game.Press(Key.H);                                        // the player holsters it
        ClimbLeavesItHolstered();

        player.SwitchWeaponHideState();
        range.UntilReady();
        // A count and not a flag: above zero it forbids weapons. The holder notices it on the next
        // frame, so one step is enough for holstering to begin.
        holder.canUseWeapon = 1;                                  // a safe zone
        game.Step();
        Assert.True(holder.IsHiding);
        ClimbLeavesItHolstered();
    }

    [Fact]
    public void Binoculars_open_once_the_weapon_is_holstered_and_cannot_end_meanwhile()
    {
        using var range = new ArmedPlayer();
        var pistol = range.Equip("Pistol");
        range.UntilReady();
        var game = range.Game;
        var bus = game.Player.Bus;
        var ui = UIManager.Instance!;

        // The activity becomes active at once, but the view waits for the weapon to go down. Until
        // then a stop is refused, so the binoculars cannot end halfway through the holster.
        game.Press(Key.B).Step(2);
        Assert.True(bus.Binoculars.Active);
        Assert.True(range.Holder.HideWeaponNow);
        Assert.False(ui.BinocularsShown);                         // not before the holster ends
        Assert.False(bus.Binoculars.TryStop());
        Assert.True(game.RunUntil(() => ui.BinocularsShown, 2), "the view never opened");
        Assert.True(game.Player.Camera.StateEnabled("Binocular"));
        Assert.True(game.Player.Motor.StateEnabled("Zoom"));

        // Closing undoes what opening did: the weapon comes back and the fire and zoom buttons
        // with it. Below, with a weapon the player put away, neither returns.
        game.Press(Key.B).Step(2);
        Assert.False(bus.Binoculars.Active);
        Assert.False(ui.BinocularsShown);
        Assert.True(ui.FireButtonsShown && ui.ZoomButtonShown);
        Assert.True(game.RunUntil(() => !pistol.InHideState && pistol.Object.ActiveSelf, 2), "the pistol was not drawn again");

        range.UntilReady();
        game.Press(Key.H);                                        // holstered by the player: the buttons stay away
        Assert.True(game.RunUntil(() => !range.Holder.IsHiding && pistol.InHideState, 2));
        game.Press(Key.B).Step(2);
        Assert.True(ui.BinocularsShown);                          // at once
        game.Press(Key.B).Step(2);
        Assert.False(ui.FireButtonsShown || ui.ZoomButtonShown);
        Assert.True(pistol.InHideState);
    }

    [Fact]
    public void Death_ends_the_zoom_and_turns_the_weapon_off_and_rebirth_reads_the_saved_status_again()
    {
        using var range = new ArmedPlayer();
        var pistol = range.Equip("Pistol");
        range.UntilReady();
        var game = range.Game;
        var bus = game.Player.Bus;
        var player = game.Player.Object;
        var health = player.DamageHandler!;
        health.SetCurrentHealth(70);
        player.EnergyHandler.Energy = 55;
        player.Money = 40;
        // Saves 70 health, 55 energy and 40 money. The growth speed, money and failed flag altered
        // after this point are what rebirth has to put back.
        EventManager.Instance.SaveGame();

        Player? died = null;
        EventManager.Instance.OnPlayerDie += p => died = p;
        Assert.True(bus.Zoom.TryStart());
        player.EnergyHandler.GrowthSpeed = 0;
        player.Money = 3;
        player.FailGame();
        // 500 damage against 70 health kills in one blow, and the checks that follow expect its
        // effects without a frame being stepped.
        health.Damage(new DamageInfo(500, null, DamageInfo.DamageType.Explosion));
        Assert.True(bus.Dead.Active);
        Assert.False(bus.Zoom.Active);
        Assert.Same(player, died);
        Assert.False(pistol.Object.ActiveSelf);

        // Sent twice on purpose: a player that bound itself to the settings at every load would
        // then be found twice in the list below.
        EventManager.Instance.LevelReloadEnd();
        EventManager.Instance.LevelReloadEnd();
        Assert.False(bus.Dead.Active);
        Assert.Equal(70, health.CurrentHealth);
        Assert.Equal(55, player.EnergyHandler.Energy);
        Assert.Equal(1f, player.EnergyHandler.GrowthSpeed);
        Assert.Equal(40, player.Money);
        Assert.False(player.IsGameFailed);
        Assert.True(pistol.Object.ActiveSelf);

        // Every load hands the settings to the player again, but it listens to each only once.
        var setting = SettingsController.Instance.GetSetting(Player.SensitivitySetting, 1f)!;
        // The list of listeners is private, so it is read by reflection. The field is looked up by
        // name, and renaming it breaks this line at run time, not at compile time.
        var bindings = (System.Collections.IList)typeof(Setting<float>).GetField("bindings", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(setting)!;
        Assert.Single(bindings.Cast<Action<float>>(), b => ReferenceEquals(b.Target, player));
        // The new value must reach both the player's own sensitivity and the input that turns the
        // view.
        setting.Value = 3;
        Assert.Equal(3f, player.MouseLookSensivity);
        Assert.Equal(3f, player.Input!.MouseLookSensitivity.X);
    }
}
