/*
 * Checks how an equipment panel places, refuses, restores and releases item icons, and how it
 * fills its armour texts. Each test makes a Panel, which starts the data, host and catalogue,
 * builds the frames under one root and then adds the equipment component. The tests call that
 * component directly and read the outcome from the frames, the icons' items and the callbacks.
 * OnWearItem and OnCreateItem belong to the type, not to a panel, so a test that subscribes must
 * unsubscribe even when an assertion fails.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Tests.items;

namespace Fallow.Game.Tests.inventory;

/// The equipment panel on its own, with the frames it needs built in code and icons that belong to no grid.
public class EqupmentTests
{
    /// <summary>
    /// The field initialisers run in the order written, before the constructor body, so data, host
    /// and catalogue exist by the time the first scene object is made. Dispose goes through them in
    /// reverse.
    /// </summary>
    sealed class Panel : IDisposable
    {
        readonly services.TestData data = new();
        public readonly Fallow.Engine.Hosting.HeadlessHost Host = new();
        readonly Catalogue catalogue = new();
        public readonly Equpment Equipment;
        public readonly Dictionary<string, EqupmentFrame> Frames = new();
        public readonly EqupmentFrameQuickSelect[] Quick;

        public Panel()
        {
            var root = Items.Make("Equipment", o =>
            {
                o.Add<RectTransform>();
                // The weapon frames are taller than wide, so an icon that takes on swapped sides
                // can be told from one that does not: 60 by 200 becomes 200 by 60. The square Body
                // frame could not show this.
                foreach (var (name, slot, w, h) in new[] { ("RightHand", WearTypes.RightHand, 60f, 200f), ("LeftHand", WearTypes.LeftHand, 60f, 200f),
                             ("Additional", WearTypes.AdditionalWeapon, 80f, 120f), ("Body", WearTypes.Body, 100f, 100f) })
                {
                    var frame = new SceneObject(name);
                    frame.Transform.SetParent(o.Transform, false);
                    frame.Add<RectTransform>().SizeDelta = new Vector2(w, h);
                    frame.Add<EqupmentFrame>().wearType = slot;
                    Frames[name] = frame.Get<EqupmentFrame>()!;
                }
                for (int i = 0; i < 2; i++)
                {
                    var quick = new SceneObject("Quick" + i);
                    quick.Transform.SetParent(o.Transform, false);
                    quick.Add<RectTransform>();
                    quick.Add<EqupmentFrameQuickSelect>().wearType = WearTypes.QuickSelect;
                }
                // Added last, when the six frames already hang under the root. Nothing here hands
                // them to the component, yet its quickSelectFrame is read as soon as Make returns.
                o.Add<Equpment>();
            });
            Equipment = root.Get<Equpment>()!;
            Quick = Equipment.quickSelectFrame;
        }

        public static IconItem Icon(BaseItem item)
        {
            var icon = new SceneObject("Icon " + item.Name).Add<IconItem>();
            icon.Object.Add<RectTransform>();
            icon.Item = item;
            return icon;
        }

        public void Dispose()
        {
            catalogue.Dispose();
            Host.Dispose();
            data.Dispose();
        }
    }

    /// <summary>
    /// Both hand flags are set, so either hand frame fits and the preferred slot passed to AddItem
    /// decides between them. Every call makes a new item, which lets a test wear several.
    /// </summary>
    static WeaponItem Rifle() { var w = Items.Weapon(); w.WearType = WearTypes.LeftHand | WearTypes.RightHand; return w; }

    [Fact]
    public void A_hand_weapon_takes_the_preferred_hand_when_free_else_the_free_one_turned_with_its_frame_s_sides_swapped()
    {
        using var panel = new Panel();
        var worn = new List<IconItem>();
        // Kept in a variable so that the finally block removes the same delegate; a second lambda
        // with the same body would not match it.
        EventManager.IconWearAction onWear = (icon, _) => worn.Add(icon);
        Equpment.OnWearItem += onWear;
        try
        {
            var first = Panel.Icon(Rifle());
            panel.Equipment.AddItem(first, false, WearTypes.LeftHand);
            Assert.Same(first, panel.Frames["LeftHand"].IconItem);
            var second = Panel.Icon(Rifle());
            panel.Equipment.AddItem(second, false, WearTypes.LeftHand);   // taken: the free hand
            Assert.Same(second, panel.Frames["RightHand"].IconItem);
            // The mask leaves out the other flags, since the item also carries the hands it could
            // be worn in.
            Assert.Equal(WearTypes.RightHandWeared, second.Item!.WearType & WearTypes.RightHandWeared);
            Assert.Equal(WearState.Player, second.Item.wearState);
            var shape = RectTransform.Of(second.Object);
            Assert.Equal(new Vector2(200, 60), shape.SizeDelta);
            // The angle is read back as a positive turn, so -90 comes out as 360 - 90 = 270.
            Assert.Equal(270, second.Transform.LocalEulerAngles.Z, 1);             // -90 degrees
            Assert.Equal(new[] { first, second }, worn);

            var pistol = Items.Weapon("Pistol");
            pistol.WearType = WearTypes.AdditionalWeapon;
            var side = Panel.Icon(pistol);
            panel.Equipment.AddItem(side, false, WearTypes.RightHand);    // the preferred slot does not apply
            Assert.Same(side, panel.Frames["Additional"].IconItem);
            Assert.Equal(new Vector2(120, 80), RectTransform.Of(side.Object).SizeDelta);
            Assert.Equal(0, side.Transform.LocalEulerAngles.Z, 1);

            var third = Panel.Icon(Rifle());
            // Both hands hold a rifle by now and the rifle has no flag for the Additional frame.
            // The count stays at the three icons worn so far, and the item keeps its Inventory
            // state.
            panel.Equipment.AddItem(third, false, WearTypes.None);        // no free frame: nothing at all
            Assert.Equal(3, worn.Count);
            Assert.Equal(WearState.Inventory, third.Item!.wearState);
        }
        finally { Equpment.OnWearItem -= onWear; }
    }

    [Fact]
    public void Two_weapon_take_offs_both_complete_once_the_weapon_holder_has_put_each_away()
    {
        using var panel = new Panel();
        var a = Panel.Icon(Rifle());
        var b = Panel.Icon(Rifle());
        panel.Equipment.AddItem(a, false, WearTypes.RightHand);
        panel.Equipment.AddItem(b, false, WearTypes.LeftHand);
        var done = new List<string>();
        panel.Equipment.RemoveItem(a, () => done.Add("a"), false);
        // Started while the first take-off is still waiting, so the panel has to keep a callback
        // per icon. With room for one alone, "a" would be lost.
        panel.Equipment.RemoveItem(b, () => done.Add("b"), false);
        Assert.True(panel.Frames["RightHand"].Full);                     // full until the holder is done
        Assert.Empty(done);
        // Plays the part of the weapon holder reporting that the weapon is away. This runs the
        // callback kept for that icon and empties its frame.
        panel.Equipment.RemoveWeapon(a);
        panel.Equipment.RemoveWeapon(b);
        Assert.Equal(new[] { "a", "b" }, done);
        Assert.False(panel.Frames["RightHand"].Full || panel.Frames["LeftHand"].Full);
        panel.Equipment.RemoveWeapon(a);                                  // nothing pending: nothing runs again
        Assert.Equal(2, done.Count);
    }

    [Fact]
    public void Locked_frames_are_never_filled_by_wearing_but_a_restore_still_goes_back_into_its_own_slot()
    {
        using var panel = new Panel();
        panel.Frames["RightHand"].Enabled = false;
        panel.Frames["LeftHand"].Enabled = false;
        Assert.False(panel.Equipment.CanPutOn(WearTypes.RightHand));
        var worn = Panel.Icon(Rifle());
        panel.Equipment.AddItem(worn, false, WearTypes.RightHand);
        Assert.False(panel.Frames["RightHand"].Full || panel.Frames["LeftHand"].Full);

        var saved = Rifle();
        // Gives the item the marks of one that was already worn: the slot it sat in and the Player
        // state. CreateItem goes by that slot, where AddItem looks for a frame that is free and
        // enabled.
        saved.MarkWeared(WearTypes.RightHand);
        saved.wearState = WearState.Player;
        var restored = Panel.Icon(saved);
        var created = new List<IconItem>();
        EventManager.IconAction onCreate = created.Add;
        Equpment.OnCreateItem += onCreate;
        try { panel.Equipment.CreateItem(restored); }
        finally { Equpment.OnCreateItem -= onCreate; }
        Assert.Same(restored, panel.Frames["RightHand"].IconItem);     // its own slot, though the left is listed first
        Assert.Same(restored, Assert.Single(created));

        // Quick-select: a locked frame is skipped and the item is marked worn only once placed.
        panel.Quick[0].state = EqupmentFrameQuickSelect.State.Lock;
        panel.Quick[1].state = EqupmentFrameQuickSelect.State.Lock;
        var ration = new FoodItem("FoodItem", 1, "Ration", "", 1, 1, new ItemSize(1, 1), Items.Icon("Ration"), Items.Pickup("Ration"), 3, "", 100, WearTypes.QuickSelect, WearState.Inventory);
        var icon = Panel.Icon(ration);
        panel.Equipment.AddItem(icon, false, WearTypes.None);
        // The refused item must come out unchanged: its WearType is compared whole, so any added
        // worn flag would fail here.
        Assert.Equal(WearTypes.QuickSelect, ration.WearType);
        Assert.Equal(0, panel.Equipment.quickSelectItemCounter);
        // Unlocking the second frame alone makes the expected currentSlot 1, which is the frame's
        // index and not a count of items.
        panel.Quick[1].state = EqupmentFrameQuickSelect.State.None;
        panel.Equipment.AddItem(icon, false, WearTypes.None);
        Assert.Same(icon, panel.Quick[1].IconItem);
        Assert.Equal((1, WearState.Player), (ration.currentSlot, ration.wearState));
        Assert.True(panel.Equipment.HasThisQuickItemEquiped(ration));

        // Used up: the frame empties itself and the count follows, without a take-off.
        ration.Count = 0;
        // One host frame is enough for the panel to notice the zero count; no remove method is
        // called.
        panel.Host.Step();
        Assert.False(panel.Quick[1].Full);
        Assert.Equal(0, panel.Equipment.quickSelectItemCounter);
    }

    [Fact]
    public void The_armour_texts_show_the_value_and_the_summed_powers_of_each_feature_kind()
    {
        using var panel = new Panel();
        Label Text(string name) => new SceneObject(name).Add<Label>();
        panel.Equipment.armorText = Text("Armour");
        panel.Equipment.armorFeatureView = new()
        {
            new() { type = ArmorFeature.TYPE.Chemical, text = Text("Chemical") },
            new() { type = ArmorFeature.TYPE.Heat, text = Text("Heat") },
        };
        panel.Equipment.UpdateArmor(47);
        // Chemical adds up to 5 + 10 = 15. Heat has a view but no feature, so it shows 0 and not
        // an empty text. Psycho has no view, and its 3 must not leak into the other sums.
        panel.Equipment.UpdateArmorFeatureView(new() { new(ArmorFeature.TYPE.Chemical, 5), new(ArmorFeature.TYPE.Chemical, 10), new(ArmorFeature.TYPE.Psycho, 3) });
        Assert.Equal("47", panel.Equipment.armorText.Text);
        Assert.Equal(new[] { "15", "0" }, panel.Equipment.armorFeatureView.Select(v => v.text!.Text));
    }
}
