/*
 * Drives the touch weapon selector with simulated fingers and checks its column of panels, weapon
 * changes, dimming, input lock and hide button. Each test builds its own Stage, which equips the
 * listed weapons in a fresh ArmedPlayer, and disposes it at the end. Swipe and Touch step the game
 * themselves, so the column can be asserted right after them. A weapon change takes longer and is
 * awaited with RunUntil under a time limit.
 */
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.weapons;

/// The touch HUD's weapon selector on the first location, driven by fingers through the input layer.
public class WeaponSelectorTests
{
    sealed class Stage : IDisposable
    {
        public readonly ArmedPlayer Range = new(touch: true);
        public readonly WeaponSelector Selector;
        /// <summary>
        /// In the order of the constructor's arguments, which is not the order of the panels: tests
        /// use the index to name a weapon.
        /// </summary>
        public readonly List<IconItem> Icons = new();

        public Stage(params (string Name, WearTypes Wear)[] weapons)
        {
            Selector = Range.Game.Find("LevelServices/HUD/TouchHUD/WeaponSelector").Get<WeaponSelector>()!;
            foreach (var (name, wear) in weapons)
            {
                var item = ArmedPlayer.Item<WeaponItem>(name);
                // Set before the icon is made and equipped, so the test's wear type is already on
                // the item by then.
                item.WearType = wear;
                var icon = Range.Icon(item);
                Range.Inventory.icons.Add(icon);
                Range.Holder.EquipWeapon(icon, playSound: false);
                Icons.Add(icon);
            }
            Range.Game.Step(2);
        }

        /// The selector's centre on the screen.
        public Vector2 Centre => TestGame.Centre(Selector.Object);

        /// A finger pressed on the selector, moved sideways by dx pixels and lifted.
        public void Swipe(float dx)
        {
            var c = Centre;
            // Press, move and lift each get their own step, so the selector meets them as separate
            // frames. With dx 0 the finger stays put and the gesture is a plain tap.
            Range.Game.TouchBegin(3, c.X, c.Y).Step().TouchMove(3, c.X + dx, c.Y).Step().TouchEnd(3).Step(2);
        }

        public void Touch(Vector2 at) => Range.Game.TouchBegin(4, at.X, at.Y).Step().TouchEnd(4).Step(2);

        public WeaponItem? InHand => Range.Holder.UsedWeapon == null ? null : Range.Holder.UsedWeapon!.WeaponItem;

        public void Dispose() => Range.Dispose();
    }

    [Fact]
    public void A_tap_of_20_pixels_toggles_the_column_and_one_of_21_does_not()
    {
        using var stage = new Stage(("Pistol", WearTypes.RightHand), ("Assault rifle", WearTypes.RightHand));
        stage.Swipe(20);
        Assert.True(stage.Selector.isVisible);
        Assert.Equal(2, stage.Selector.items.Count);
        // The sign does not matter to a tap: 20 to the right opened the column, 20 to the left
        // closes it.
        stage.Swipe(-20);
        Assert.False(stage.Selector.isVisible);
        Assert.Empty(stage.Selector.items);
        stage.Swipe(21);
        Assert.False(stage.Selector.isVisible);
    }

    [Fact]
    public void On_a_400_wide_selector_a_swipe_of_40_pixels_changes_weapon_and_one_of_39_only_closes_the_column()
    {
        using var stage = new Stage(("Pistol", WearTypes.RightHand), ("Assault rifle", WearTypes.RightHand));
        // Fixes the width for which this test's distances hold: 40 pixels is a tenth of 400.
        stage.Selector.Get<RectTransform>()!.SizeDelta = new Vector2(400, 64);
        stage.Range.Game.Step();
        var first = stage.InHand;
        Assert.NotNull(first);

        stage.Swipe(0);
        Assert.True(stage.Selector.isVisible);
        // 39 is past the 20 pixels of a tap and short of the 40 of a weapon change, so it closes
        // the open column and does nothing else.
        stage.Swipe(39);
        Assert.False(stage.Selector.isVisible);
        // Gives a wrongly started change a second to show before the weapon is compared.
        stage.Range.Game.Run(1);
        Assert.Same(first, stage.InHand);

        stage.Swipe(40);
        // Waiting for ChangeWeaponNow to clear as well keeps the swipe back from landing in the
        // middle of this change.
        Assert.True(stage.Range.Game.RunUntil(() => stage.InHand != first && !stage.Range.Holder.ChangeWeaponNow, 3), "a swipe of 40 took no next weapon");
        stage.Swipe(-40);
        Assert.True(stage.Range.Game.RunUntil(() => stage.InHand == first && !stage.Range.Holder.ChangeWeaponNow, 3), "a swipe of 40 to the left took no previous weapon");
    }

    [Fact]
    public void Panels_sort_by_wear_type_mark_the_weapon_in_hand_and_a_touch_takes_that_weapon()
    {
        using var stage = new Stage(("Pistol", WearTypes.RightHand), ("Assault rifle", WearTypes.LeftHand), ("Shotgun", WearTypes.AdditionalWeapon));
        stage.Swipe(5);
        var panels = stage.Selector.items.Select(o => o.Get<WeaponSelectorPanel>()!).ToList();
        // Added as right hand, left hand, additional; shown as left, right, additional, hence
        // indices 1, 0, 2.
        Assert.Equal(new[] { stage.Icons[1], stage.Icons[0], stage.Icons[2] }, panels.Select(p => p.itemIcon));
        var inHand = stage.InHand;
        // Compared panel by panel, so a missing mark fails as surely as one on the wrong weapon.
        Assert.Equal(panels.Select(p => ReferenceEquals(p.itemIcon!.Item, inHand)), panels.Select(p => p.mark!.ActiveSelf));
        var rifle = (WeaponItem)stage.Icons[1].Item!;
        Assert.Equal($"{rifle.Ammo!.Count}/{rifle.AmmoCount}", panels[0].text!.Text);

        // A panel whose weapon is not in hand, otherwise the final wait would pass without any
        // change.
        var other = panels.First(p => !ReferenceEquals(p.itemIcon!.Item, inHand));
        stage.Touch(TestGame.Centre(other.Object));
        Assert.False(stage.Selector.isVisible);
        Assert.True(stage.Range.Game.RunUntil(() => ReferenceEquals(stage.InHand, other.itemIcon!.Item), 3), "the touched panel's weapon was not taken");
    }

    [Fact]
    public void An_inaccessible_inventory_dims_the_selector_and_an_input_freeze_closes_it()
    {
        using var stage = new Stage(("Pistol", WearTypes.RightHand));
        var group = stage.Selector.Get<CanvasGroup>()!;
        stage.Swipe(0);
        Assert.True(stage.Selector.isVisible);
        EventManager.Instance.SendInventoryAccessStateChanged(false);
        Assert.Equal((0.6f, false), (group.alpha, stage.Selector.isVisible));
        stage.Swipe(0);
        Assert.False(stage.Selector.isVisible);
        stage.Selector.OnRestart();   // a level reload makes it accessible again
        Assert.Equal(1f, group.alpha);

        stage.Swipe(0);
        Assert.True(stage.Selector.isVisible);
        var owner = new object();
        // The lock is taken in the name of an object, and the same one is handed to UnlockInput
        // below.
        EventManager.Instance.LockInput(owner);
        Assert.False(stage.Selector.isVisible);
        stage.Swipe(0);
        Assert.False(stage.Selector.isVisible);
        EventManager.Instance.UnlockInput(owner);
        stage.Swipe(0);
        Assert.True(stage.Selector.isVisible);
    }

    [Fact]
    public void The_hide_button_holsters_and_its_label_follows_the_hide_state_and_the_language()
    {
        using var stage = new Stage();
        var label = stage.Selector.hideTextComponent!;
        Assert.Equal("", label.Text);
        stage.Range.Equip("Pistol");
        stage.Range.UntilReady();
        Assert.Equal("Holster", label.Text);
        // The language is static and would leak into other tests, so the finally block puts
        // English back even when an assertion fails.
        LocalizationManager.CurrentLanguage = Language.Russian;
        try
        {
            Assert.Equal("Убрать", label.Text);
            stage.Swipe(0);
            stage.Touch(TestGame.Centre(stage.Range.Game.Find("LevelServices/HUD/TouchHUD/WeaponSelector/Hide")));
            Assert.False(stage.Selector.isVisible);
            // A holstered weapon stays in UsedWeapon; only its hide state changes.
            Assert.True(stage.Range.Game.RunUntil(() => stage.Range.Holder.UsedWeapon!.InHideState, 2), "the hide button did not holster");
            Assert.True(stage.Range.Game.RunUntil(() => label.Text == "Достать", 2), $"the label reads {label.Text}");
        }
        finally { LocalizationManager.CurrentLanguage = Language.English; }
    }
}
