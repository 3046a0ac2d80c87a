/*
 * Tests the player's weapon holder: its three slots, the selected index, and drawing, holstering,
 * dropping and restoring weapons. Changes and holstering run as routines over many frames, so a
 * test starts one and steps the game until ChangeWeaponNow or IsHiding is false again. Selection
 * and visibility are separate: a slot can be selected while it is empty or its weapon is
 * holstered. Later tests check that a reload, a zoom or a held trigger does not outlive the
 * weapon's time in the hand.
 */
using Fallow.Engine.Input;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.weapons;

/// The player's weapon holder on the first location: slots, changes, holstering, removal, saving.
public class PlayerWeaponTests
{
    /// <summary>
    /// Starts the change as a routine on the holder and steps the game until it has ended, so
    /// callers can read the new selection at once. The limit of 2 seconds covers putting one weapon
    /// away and drawing the next.
    /// </summary>
    static void Change(ArmedPlayer range, PlayerWeapon.UpdateType update, int index)
    {
        var holder = range.Holder;
        holder.StartRoutine(holder.Change(update, index));
        Assert.True(range.Game.RunUntil(() => !holder.ChangeWeaponNow, 2), "the change never ended");
    }

    /// <summary>
    /// The argument takes in inactive objects as well; without it, weapons that are put away would
    /// be missed.
    /// </summary>
    static List<Weapon> Objects(PlayerWeapon holder) => holder.Object.GetAllInChildren<Weapon>(true);

    [Fact]
    public void Next_and_previous_cycle_the_three_slots_the_empty_one_included()
    {
        using var range = new ArmedPlayer();
        var holder = range.Holder;
        var ui = UIManager.Instance!;
        var a = range.Equip("Pistol");
        var middle = range.Equip("Sniper rifle");
        var b = range.Equip("Assault rifle");
        // The first weapon equipped becomes the selected one. Those after it fill the next slots
        // and stay inactive.
        Assert.Equal((3, 0), (holder.WeaponCount, holder.SelectedIndex));
        Assert.False(middle.Object.ActiveSelf);
        holder.RemoveWeapon(range.Icon(middle.Item!), playSound: false);   // not in hand: out of its slot at once
        range.Game.Step();
        Assert.Equal(2, holder.WeaponCount);
        Assert.Null(holder.GetWeapon(1));
        range.UntilReady();

        // The middle slot is empty but is not skipped: it becomes selected with no weapon in use,
        // and the displays for ammunition and skin are cleared.
        Change(range, PlayerWeapon.UpdateType.Next, 1);
        Assert.Equal(1, holder.SelectedIndex);
        Assert.Null(holder.UsedWeapon);
        Assert.False(a.Object.ActiveSelf);
        Assert.Null(ui.AmmoCountShown);
        Assert.Null(ui.WeaponSkinShown);
        Change(range, PlayerWeapon.UpdateType.Next, 1);
        Assert.Same(b, holder.UsedWeapon);
        Assert.True(b.Object.ActiveSelf);
        Assert.Equal((30, 30, 0), ui.AmmoCountShown);
        // One step on from slot 2 wraps round to slot 0.
        Change(range, PlayerWeapon.UpdateType.Next, 1);
        Assert.Same(a, holder.UsedWeapon);
        Assert.False(b.Object.ActiveSelf);
        // A step of -1 from slot 0 wraps the other way, to slot 2.
        Change(range, PlayerWeapon.UpdateType.Next, -1);
        Assert.Same(b, holder.UsedWeapon);

        // A change waits for the old weapon's put-away animation.
        holder.StartRoutine(holder.Change(PlayerWeapon.UpdateType.Set, 0));
        // Three steps are far fewer than the animation needs, so the change must still be running
        // with the old weapon in its put away state.
        range.Game.Step(3);
        Assert.True(holder.ChangeWeaponNow);
        Assert.Equal("PutAway", ArmedPlayer.State(b));
    }

    [Fact]
    public void Removing_the_drawn_weapon_clears_the_selection_and_dropping_it_keeps_its_empty_slot_selected()
    {
        using var range = new ArmedPlayer();
        var holder = range.Holder;
        var pistol = range.Equip("Pistol");
        range.UntilReady();
        int before = holder.StateID;
        holder.RemoveWeapon(range.Icon(pistol.Item!), playSound: true);
        range.Game.Step();
        // The engine object compares equal to null once it is destroyed, but the C# object is
        // still there, which is why its item can be read two lines below.
        Assert.True(pistol == null);
        // Removal clears the selection to -1, where DropWeapon further down leaves the index on
        // its slot.
        Assert.Equal((-1, 0, before + 2), (holder.SelectedIndex, holder.WeaponCount, holder.StateID));
        Assert.Equal(-1, pistol!.Item!.currentSlot);
        Assert.Null(UIManager.Instance!.AmmoCountShown);
        Assert.True(AudioManager.Instance!.isPlaying("Holster"));

        // With nothing selected the next weapon is selected and drawn.
        var rifle = range.Equip("Assault rifle");
        // The removed pistol freed slot 0, so the rifle lands there.
        Assert.Equal(0, holder.SelectedIndex);
        Assert.True(rifle.Object.ActiveSelf);
        range.UntilReady();
        holder.DropWeapon(range.Icon(rifle.Item!));
        range.Game.Step();
        Assert.True(rifle == null);
        // The index stays at 0 although no weapon is left, so the next one equipped is drawn
        // without a change of selection.
        Assert.Equal((0, 0), (holder.SelectedIndex, holder.WeaponCount));
        Assert.Null(holder.UsedWeapon);
        Assert.Empty(Objects(holder));

        // The next weapon goes into that very slot and is drawn.
        var sniper = range.Equip("Sniper rifle");
        Assert.Same(sniper, holder.UsedWeapon);
        Assert.True(sniper.Object.ActiveSelf);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_weapon_without_a_free_or_valid_slot_or_a_model_leaves_no_object()
    {
        using var range = new ArmedPlayer();
        var holder = range.Holder;
        foreach (var name in new[] { "Pistol", "Assault rifle", "Sniper rifle" }) range.Equip(name);
        // Kept to prove at the end that none of the refused weapons altered the holder's state.
        int id = holder.StateID;

        range.Equip("Pistol");
        Assert.Contains(TestGame.Errors(), e => e.StartsWith("Every weapon slot is taken"));
        // Slot 1 is taken while 5 and -1 do not exist. All three are refused with the same
        // message, hence the count of 3.
        foreach (int slot in new[] { 1, 5, -1 })
        {
            var item = ArmedPlayer.Item<WeaponItem>("Pistol");
            item.currentSlot = slot;
            holder.CreateWeapon(range.Icon(item));
        }
        Assert.Equal(3, TestGame.Errors().Count(e => e.Contains("outside the weapon slots or taken")));

        var broken = ArmedPlayer.Item<WeaponItem>("Pistol");
        // The item itself is valid, but no model can be loaded from this path.
        broken.ModelPath = "assets/Resources/Weapons/NoSuchGun.object";
        holder.EquipWeapon(range.Icon(broken), false);
        Assert.Contains("Can't load GameObject at path: assets/Resources/Weapons/NoSuchGun.object", TestGame.Errors());

        // A step is run before counting, so objects that are destroyed at the end of a frame are
        // gone by then.
        range.Game.Step();
        Assert.Equal(3, Objects(holder).Count);
        Assert.Equal((3, id), (holder.WeaponCount, holder.StateID));
    }

    [Fact]
    public void A_holstered_selection_is_holstered_again_after_saving_and_loading()
    {
        using var range = new ArmedPlayer();
        range.Equip("Pistol");
        var rifle = range.Equip("Assault rifle");
        range.UntilReady();
        var holder = range.Holder;
        holder.StartRoutine(holder.Hide());
        Assert.True(range.Game.RunUntil(() => !holder.IsHiding, 2), "the pistol was never holstered");
        Assert.True(holder.UsedWeapon!.InHideState);
        Assert.False(holder.UsedWeapon.Object.ActiveSelf);
        // The items are kept from before the save because the weapon objects are not carried over;
        // new ones are built from these items.
        var items = new[] { holder.GetWeaponItem(0)!, rifle.Item! };

        range.Game.SaveAndResume();
        // True means holstered. Slot 0 holds the holstered pistol, slot 1 the rifle that was never
        // hidden, and the empty slot 2 is stored as false.
        Assert.Equal(new[] { true, false, false }, PlayerSaveManager.LoadSave<bool[]>(PlayerWeapon.visibilityState));
        // The inventory brings the worn weapons back into their slots, then the holder restores its selection.
        var restored = range.Game.Player.Object.WeaponHolder!;
        // CreateWeapon puts a weapon into the slot its item remembers, so the old arrangement
        // returns.
        foreach (var item in items) restored.CreateWeapon(range.Icon(item));
        var pistol = restored.UsedWeapon!;
        Assert.True(pistol.Object.ActiveSelf);                         // drawn at once, then holstered anew
        // This applies the saved selection and visibility, so it has to come after the weapons are
        // back in their slots.
        range.Game.Player.Object.RebuildWeaponIndex();
        Assert.True(range.Game.RunUntil(() => !restored.IsHiding && !pistol.Object.ActiveSelf, 2), "the pistol was not holstered again");
        Assert.True(pistol.InHideState);
        Assert.Equal(0, restored.SelectedIndex);
        // The rifle is inactive because it is not selected, but it must not be marked as
        // holstered.
        Assert.False(restored.GetWeapon(1)!.InHideState);

        // Holstering a weapon already put away only marks it.
        restored.ReloadSave();
        // A hiding routine started for the inactive pistol would show as IsHiding after these
        // steps.
        range.Game.Step(2);
        Assert.False(restored.IsHiding);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_saved_selection_outside_the_slots_is_refused_for_the_first_slot_and_a_short_visibility_array_sets_only_its_slots()
    {
        using var range = new ArmedPlayer();
        var holder = range.Holder;
        range.Equip("Pistol");
        range.Equip("Assault rifle");
        var sniper = range.Equip("Sniper rifle");
        // Marks the third slot by hand, so a change made by the two entry array below would be
        // noticed.
        sniper.InHideState = true;

        PlayerSaveManager.RemoveSave(PlayerWeapon.activeWeapon);
        PlayerSaveManager.RemoveSave(PlayerWeapon.visibilityState);
        // Moves the selection away from 0, or the fallback to the first slot could not be told
        // from no change at all.
        Change(range, PlayerWeapon.UpdateType.Set, 2);
        Assert.Equal(2, holder.SelectedIndex);
        holder.ReloadSave();
        Assert.Equal(0, holder.SelectedIndex);                         // no key: the first slot

        Change(range, PlayerWeapon.UpdateType.Set, 2);
        // With three slots the accepted values run from -1 to 2, so 7 is refused, logged once and
        // replaced by 0.
        PlayerSaveManager.AddSave(PlayerWeapon.activeWeapon, 7);
        PlayerSaveManager.AddSave(PlayerWeapon.visibilityState, new[] { false, true });
        holder.ReloadSave();
        Assert.Equal(0, holder.SelectedIndex);
        Assert.Single(TestGame.Errors(), e => e.Contains("\"selectedWeaponIndex\" is refused (7 is outside -1 to 2)"));
        // The first two flags come from the saved array. The third is beyond its end and keeps the
        // value set at the start.
        Assert.Equal(new[] { false, true, true }, new[] { 0, 1, 2 }.Select(i => holder.GetWeapon(i)!.InHideState));

        // Values of another kind leave the first slot and the flags as they are; nothing is thrown.
        PlayerSaveManager.AddSave(PlayerWeapon.activeWeapon, "two");
        // A number stands where an array of flags is expected, and the line before stores text
        // where an index is expected.
        PlayerSaveManager.AddSave(PlayerWeapon.visibilityState, 5L);
        holder.ReloadSave();
        Assert.Equal(0, holder.SelectedIndex);
        Assert.Equal(new[] { false, true, true }, new[] { 0, 1, 2 }.Select(i => holder.GetWeapon(i)!.InHideState));

        // Saving with nothing selected stores -1, and -1 reads back as none.
        PlayerSaveManager.AddSave(PlayerWeapon.activeWeapon, -1);
        // Here -1 is a valid value for no selection and must not fall back to 0 as 7 did.
        holder.ReloadSave();
        Assert.Equal(-1, holder.SelectedIndex);
        EventManager.Instance.SaveGame();
        Assert.Equal(-1, PlayerSaveManager.LoadSave<int>(PlayerWeapon.activeWeapon));
    }

    [Fact]
    public void A_zoomed_rifles_put_away_waits_for_the_zoom_to_end()
    {
        using var range = new ArmedPlayer();
        var rifle = (Firearm)range.Equip("Assault rifle");
        range.Equip("Pistol");
        range.UntilReady();
        range.Holder.Zoom(true);
        Assert.True(range.Game.RunUntil(() => ArmedPlayer.State(rifle) == "Zoomed", 1));

        var seen = new List<string>();
        range.Holder.StartRoutine(range.Holder.Change(PlayerWeapon.UpdateType.Next, 1));
        while (range.Holder.ChangeWeaponNow && seen.Count < 120)
        {
            range.Game.Step();
            // An inactive rifle gets a label of its own, so the end of the change appears in the
            // list as a further state.
            var state = rifle.Object.ActiveSelf ? ArmedPlayer.State(rifle) : "(put away)";
            // Repeats are dropped, so the list holds the order of the states and not their length.
            if (seen.Count == 0 || seen[^1] != state) seen.Add(state);
        }
        // The zoom has to run out and the rifle pass through Idle before the put away begins; an
        // earlier put away would change this order.
        Assert.Equal(new[] { "ZoomOut", "Idle", "PutAway", "Hidden", "(put away)" }, seen);
        Assert.False(rifle.IsZoomed);
        Assert.True(range.Holder.UsedWeapon is Pistol);
    }

    [Fact]
    public void An_emptied_pistol_put_away_before_its_reload_does_not_reload_while_away_or_when_drawn_again()
    {
        using var range = new ArmedPlayer();
        range.Carry("9x19 rounds", 16);
        var pistol = range.Equip("Pistol");
        range.Equip("Assault rifle");
        range.UntilReady();
        range.RecordNotices();
        // One round is left, so a single click empties the pistol. With 16 spare rounds a reload
        // would be possible, and its absence means something.
        pistol.AmmoHolder!.Ammo = 1;
        range.Click(0.3);
        Assert.Equal(0, pistol.AmmoHolder.Ammo);
        // The click runs 0.3 seconds, less than the 0.8 the pistol waits, so the delayed reload is
        // scheduled but has not run.
        Assert.True(pistol.IsCallPending(nameof(Firearm.AutoReload)));

        Change(range, PlayerWeapon.UpdateType.Next, 1);
        // Putting the pistol away must cancel the scheduled call, or it would run on a weapon no
        // longer in hand.
        Assert.False(pistol.IsCallPending(nameof(Firearm.AutoReload)));
        // Both pauses of 1.5 seconds are longer than the reload delay, so a call that survived
        // would show up while the pistol is away or after it is drawn.
        range.Game.Run(1.5);
        Change(range, PlayerWeapon.UpdateType.Next, -1);
        range.Game.Run(1.5);
        Assert.DoesNotContain(range.Notices, n => n.Notice == "enter reload");
        Assert.Equal(0, pistol.AmmoHolder.Ammo);
    }

    [Fact]
    public void Safe_zones_count_down_to_0_and_no_further_and_forbid_drawing_with_their_message()
    {
        using var range = new ArmedPlayer();
        var holder = range.Holder;
        // The message is given a known text so that the refusal can be recognised on screen.
        holder.cantUseWeaponText.AddString("No weapons here", Fallow.Engine.Platform.Language.English);
        var pistol = range.Equip("Pistol");
        range.UntilReady();
        holder.StartRoutine(holder.Hide());
        Assert.True(range.Game.RunUntil(() => !holder.IsHiding, 2));

        // False adds one ban and true takes one away. The two calls with true answer a single
        // false, and the count must stop at 0: below that, the next ban would not take effect.
        holder.SetUseWeaponState(false);
        holder.Unhide();
        Assert.False(pistol.Object.ActiveSelf);
        Assert.Equal("No weapons here", UIManager.Instance!.ShownText);
        holder.SetUseWeaponState(true);
        holder.SetUseWeaponState(true);
        Assert.Equal(0, holder.canUseWeapon);
        // The bans are used up, so the same call that was refused above now draws the pistol and
        // clears its holstered mark.
        holder.Unhide();
        Assert.True(pistol.Object.ActiveSelf);
        Assert.False(pistol.InHideState);
    }

    /// <summary>
    /// Both ways of putting the rifle away are run, since the release of the button happens while
    /// the rifle is inactive and must not be lost in either.
    /// </summary>
    [Theory]
    [InlineData("holstered")]
    [InlineData("changed")]
    public void A_rifle_put_away_with_the_trigger_held_and_released_away_fires_nothing_when_drawn_again(string how)
    {
        using var range = new ArmedPlayer();
        range.Carry("5.45x39 rounds", 40);
        var rifle = range.Equip("Assault rifle");
        range.Equip("Pistol");
        range.UntilReady();
        var game = range.Game;
        var player = game.Player.Object;
        // Holstering through the hide key, changing through the weapon selector's arrows.
        Action away = how == "holstered" ? () => game.Press(Key.H) : player.NextWeapon;
        // The hide key toggles, so the same press draws the rifle again, whereas the selector
        // needs the opposite arrow.
        Action back = how == "holstered" ? () => game.Press(Key.H) : player.PreviosWeapon;

        // The button stays down until the rifle is out of sight; releasing it earlier would test
        // ordinary firing.
        game.Hold(Key.Mouse0).Run(0.3);
        Assert.NotEmpty(range.Bullets);
        away();
        Assert.True(game.RunUntil(() => !rifle.Object.ActiveSelf, 3), "the rifle was never put away");
        game.Release(Key.Mouse0).Run(0.5);
        // The release has to end the weapon's use even though its object is inactive.
        Assert.False(rifle.IsUsing);
        int fired = range.Bullets.Count;

        back();
        // Idle means that the draw animation is over. A fire flag left behind would start shooting
        // from here, and the two seconds after it would show that.
        Assert.True(game.RunUntil(() => rifle.Object.ActiveSelf && ArmedPlayer.State(rifle) == "Idle", 3), "the rifle was never drawn again");
        game.Run(2);
        Assert.Equal(fired, range.Bullets.Count);
        Assert.False(rifle.Animator!.GetBool("Fire"));
        Assert.False(game.Player.Activity("Attack").Active);
    }

    [Theory]
    [InlineData("dropped")]
    [InlineData("unequipped")]
    [InlineData("holstered")]
    public void A_weapon_taken_out_of_the_hand_while_it_reloads_ends_the_reload(string how)
    {
        using var range = new ArmedPlayer();
        range.Carry("5.45x39 rounds", 200);
        var first = range.Equip("Assault rifle");
        range.UntilReady();
        var game = range.Game;
        var reload = game.Player.Activity("Reload");
        // With 10 of 30 loaded the magazine is not full, so R is accepted.
        first.AmmoHolder!.Ammo = 10;
        game.Press(Key.R).Step(3);
        Assert.True(reload.Active);
        // The activity starts before the animation gets there. Waiting for the state makes sure
        // that the weapon is taken away in the middle of the reload.
        Assert.True(game.RunUntil(() => ArmedPlayer.State(first) == "Reload", 1), "the rifle never began its reload");

        if (how == "dropped") range.Holder.DropWeapon(range.Icon(first.Item!));
        else if (how == "unequipped") range.Holder.RemoveWeapon(range.Icon(first.Item!), playSound: false);
        else game.Press(Key.H);
        // Dropping and unequipping destroy the object while holstering deactivates it. The null
        // test comes first, so a destroyed rifle is not asked for its object.
        Assert.True(game.RunUntil(() => first == null || !first.Object.ActiveSelf, 3), "the rifle stayed in hand");
        game.Step(2);
        // If the activity stayed active, it would go on counting as a reload with no weapon to
        // finish it.
        Assert.False(reload.Active);

        // The next rifle in hand reloads on R, by itself when emptied, and the throwing hand still throws.
        var rifle = how == "holstered" ? first : range.Equip("Assault rifle");
        // The holstered case goes on with the same rifle and has to draw it again; the other two
        // cases equipped a new one.
        if (how == "holstered") game.Press(Key.H);
        game.Step();
        range.UntilReady();
        rifle.AmmoHolder!.Ammo = 5;
        game.Press(Key.R);
        // The 200 spare rounds cover the 25 needed here and the 30 of the automatic reload below.
        Assert.True(game.RunUntil(() => rifle.AmmoHolder.Ammo == 30, 4), "R did not reload the rifle in hand");
        Assert.False(reload.Active);
        // The single round is fired by the press, and the emptied rifle then has to start the
        // reload without R.
        rifle.AmmoHolder.Ammo = 1;
        game.Press(Key.Mouse0);
        Assert.True(game.RunUntil(() => reload.Active, 2), "the emptied rifle did not reload by itself");
        Assert.True(game.RunUntil(() => !reload.Active && rifle.AmmoHolder.Ammo == 30, 4), "the reload never ended");
    }
}
