/*
 * Exercises the places an item can be dropped on in the HUD, and the wearing rules behind them,
 * with the level's own starting items. InventoryScreen supplies the icons, the frames and the
 * dragging; other steps call ItemActions or a drop handler directly. Two questions are kept apart
 * throughout: IsAllowed, which says whether a place accepts an item, and OnItemDrop, which carries
 * the drop out. Changes show up in the item's wearState, in the frame's IconItem and in the
 * counters of the panel, so the tests compare several of these after each action.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.Platform;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.inventory;

/// The equipment frames and the other drop places of the first location's HUD, with the level's starting items.
public class DropTargetTests
{
    /// <summary>
    /// Reads the image on the frame's own object, the one that is tinted while an item is dragged.
    /// </summary>
    static Color ImageColor(EqupmentFrame frame) => frame.Object.Get<Image>()!.color;

    [Fact]
    public void While_the_rifle_is_dragged_only_the_hand_frames_are_green_a_locked_one_never_and_dropped_on_one_it_is_worn()
    {
        using var screen = new InventoryScreen();
        var rifle = screen.Icon("Assault rifle");
        var right = screen.Frame("Body/RightHand");
        var left = screen.Frame("Body/LeftHand");
        var head = screen.Frame("Body/Head");
        // Taken before the drag, to compare with both during it and after the drop.
        var headColour = ImageColor(head);
        left.Enabled = false;                                   // a locked frame

        // Drags the icon over the frame without letting go; the tints exist only in this state.
        screen.Hold(rifle, TestGame.Centre(right.Object));
        Assert.True(rifle.IsDragging);
        Assert.Equal(new Color(0, 1, 0, 1), ImageColor(right));
        Assert.NotEqual(new Color(0, 1, 0, 1), ImageColor(left));
        Assert.Equal(headColour, ImageColor(head));
        Assert.Equal(UIManager.Colors.AllowedItemColor, rifle.Image!.color);
        screen.Release();
        Assert.Same(rifle, right.IconItem);
        Assert.Equal(WearState.Player, rifle.Item!.wearState);
        Assert.Equal(headColour, ImageColor(head));
        Assert.NotEqual(new Color(0, 1, 0, 1), ImageColor(right));   // the light goes with the drag

        // A helmet dropped on the body frame stays in the grid.
        var helmet = screen.Icon("Helmet");
        screen.Hold(helmet, TestGame.Centre(screen.Frame("Body/Body").Object));
        screen.Release();
        Assert.Equal(WearState.Inventory, helmet.Item!.wearState);
        // A refused drop must restore the parent too, or the icon would be left hanging where the
        // drag ended.
        Assert.Same(screen.Inventory.Grid.Transform, helmet.Transform.Parent);
    }

    [Fact]
    public void With_every_quick_frame_full_a_consumable_dropped_on_one_takes_its_place_and_the_quick_buttons_use_by_number()
    {
        using var screen = new InventoryScreen();
        var quick = screen.Panel.quickSelectFrame;
        // Carried items that may go into a quick frame and aren't worn yet.
        var consumables = screen.Inventory.GetIcons(false).Where(i => i.Item is UsedItem && (i.Item.WearType & WearTypes.QuickSelect) != 0 && !i.Item.IsWeared).ToList();
        // One more than the free frames is needed, so that a newcomer remains once they are all
        // full.
        Assert.True(consumables.Count > quick.Length - screen.Panel.quickSelectItemCounter, "too few quick-select consumables in the starting items");
        // Exactly as many as there are free frames: with 4 frames and 1 already in use it would be
        // 3.
        var filling = consumables.Take(quick.Length - screen.Panel.quickSelectItemCounter).ToList();
        // All but one are put on first, to see that a single free frame still allows wearing.
        foreach (var icon in filling.SkipLast(1)) ItemActions.Equip(icon, WearTypes.None);
        Assert.True(screen.Panel.CanPutOnQuickSelect);
        ItemActions.Equip(filling[^1], WearTypes.None);
        Assert.All(quick, f => Assert.True(f.Full));
        var third = quick[2];
        var before = third.IconItem!;
        var newcomer = consumables.Last(i => !i.Item!.IsWeared);

        // All full: the action menu offers no wearing, and wearing all the same changes nothing.
        Assert.False(screen.Panel.CanPutOnQuickSelect);
        // Opens the action menu for the newcomer; the empty label is how a missing choice shows on
        // its button.
        UIManager.Instance!.OnItemClick(newcomer);
        var menu = screen.Game.Find("LevelServices/HUD/ActionPopUp").Get<ActionPopUp>()!;
        Assert.Same(newcomer, UIManager.Instance.ActionsShownFor);
        Assert.Equal("", menu.backpackButton!.Label);
        UIManager.Instance.CloseActionsPopup();
        ItemActions.Equip(newcomer, WearTypes.None);
        Assert.False(newcomer.Item!.IsWeared);
        Assert.Equal(quick.Length, screen.Panel.quickSelectItemCounter);
        Assert.DoesNotContain(quick, f => f.IconItem == newcomer);

        var handler = third.Get<SlotDropHandler>()!;
        Assert.True(handler.IsAllowed(newcomer, false) == false);   // no frame free: not tinted as allowed
        // A direct drop swaps even though IsAllowed said no: that answer only reflects that no
        // frame is free. The old item is no longer worn, and the counter stays the same, as one
        // left and one came.
        handler.OnItemDrop(newcomer, false);
        Assert.Same(newcomer, third.IconItem);
        Assert.False(before.Item!.IsWeared);
        Assert.Equal(quick.Length, screen.Panel.quickSelectItemCounter);

        // Button 2 uses the frame numbered 2 even while the frames are locked; -1 answers to none.
        for (int i = 0; i < quick.Length; i++) quick[i].m_index = i == 1 ? 2 : -1;
        screen.Panel.SetQuickSelectActive(EqupmentFrameQuickSelect.State.Lock);
        var used = (UsedItem)quick[1].IconItem!.Item!;
        int count = used.Count;
        int emptied = 0;
        quick[1].OnEmpty += () => emptied++;
        // The lock stops touches, tried further down, but not the numbered buttons.
        EventManager.Instance.UseSlot(2);
        Assert.Equal(count - 1, used.Count);
        quick[1].UseItemByClick();                                  // locked: a touch does nothing
        Assert.Equal(count - 1, used.Count);
        while (used.Count > 0) EventManager.Instance.UseSlot(2);
        Assert.False(quick[1].Full);
        Assert.Equal(1, emptied);
        // The event belongs to the change from full to empty, so using an empty frame must not
        // raise it again.
        EventManager.Instance.UseSlot(2);                           // nothing left to use
        Assert.Equal(1, emptied);
    }

    [Fact]
    public void Quest_items_are_refused_by_the_bag_the_quick_picture_and_the_sale_list_and_consumables_by_the_grid_area_unless_from_a_quick_slot()
    {
        using var screen = new InventoryScreen();
        var water = screen.Icon("Water bottle");
        var places = new SceneObject("Places", screen.Game.Scene);
        // Puts another drop handler on the shared object; each one decides by its own state, so
        // one object serves for all three.
        WindowDropHandler Area(WearState state) { var h = places.Add<WindowDropHandler>(); h.state = state; return h; }
        var bag = Area(WearState.Bag);
        var grid = Area(WearState.Inventory);
        var sale = Area(WearState.ItemsForSale);
        var picture = screen.Game.Find("LevelServices/HUD/Equipment/Panel/Quick/Quick2/Picture").Add<QuickEquipmentFrameDropHandler>();
        var figure = places.Add<PlayerDropHandler>();

        Assert.True(bag.IsAllowed(water, false));
        Assert.True(picture.IsAllowed(water, false));
        // The second argument tells whether the item comes out of a quick slot. For a consumable
        // it decides here: the grid takes it back from a slot but refuses it otherwise.
        Assert.False(grid.IsAllowed(water, false));                 // a consumable dragged inside the grid
        Assert.True(grid.IsAllowed(water, true));                   // out of a quick slot
        Assert.True(figure.IsAllowed(water, false));
        // A negative price marks a quest item. The sign is turned again further down, which
        // restores the item for the last part.
        water.Item!.Price = -water.Item.Price;                      // a quest item
        Assert.False(bag.IsAllowed(water, false));
        Assert.False(picture.IsAllowed(water, false));
        // The sale list is asked about an item from the shop's side, so the state is changed just
        // for this check and then set back.
        water.Item.wearState = WearState.AllSaleItems;
        Assert.False(sale.IsAllowed(water, false));
        water.Item.wearState = WearState.Inventory;
        water.Item.Price = -water.Item.Price;

        // Dropped on the figure, a consumable is used once.
        int n = water.Item.Count;
        // Dropping here takes one from the stack and doesn't wear the item; a rifle can't be used
        // up and is refused.
        figure.OnItemDrop(water, false);
        Assert.Equal(n - 1, water.Item.Count);
        var rifle = screen.Icon("Assault rifle");
        Assert.False(figure.IsAllowed(rifle, false));
    }

    [Fact]
    public void A_worn_weapon_unloads_into_the_carried_rounds_and_once_empty_makes_no_icon_of_none()
    {
        using var screen = new InventoryScreen();
        var rifle = screen.Icon("Assault rifle");
        ItemActions.Equip(rifle, WearTypes.RightHand);
        Assert.Equal(WearState.Player, rifle.Item!.wearState);
        var weapon = (WeaponItem)rifle.Item;
        // Read before unloading, since the same Ammo object is emptied and not replaced.
        int loaded = weapon.Ammo!.Count;
        Assert.True(loaded > 0);
        // Adds up all carried stacks with the weapon's kind of round, so the result holds whether
        // the rounds join a stack or make a new icon.
        int Rounds() => screen.Inventory.GetIcons(false).Where(i => i.Item is AmmoItem a && a.PrefabName == weapon.Ammo!.PrefabName).Sum(i => i.Item!.Count);
        int carried = Rounds();

        Assert.True(ItemActions.UnloadWeapon(rifle, null));
        Assert.Equal(carried + loaded, Rounds());
        Assert.Equal(0, weapon.Ammo.Count);
        int icons = screen.Inventory.IconsCount;

        // Unloading an already empty weapon takes the other entry point; the icon count and the
        // search for a stack of 0 both have to stay clean.
        ItemActions.UnloadEquipedWeapon(rifle);                     // nothing left: no icon of 0 rounds
        Assert.Equal(icons, screen.Inventory.IconsCount);
        Assert.DoesNotContain(screen.Inventory.GetIcons(false), i => i.Item is AmmoItem { Count: 0 });
    }

    [Fact]
    public void Armour_slots_open_by_the_worn_armour_a_frame_later_and_locking_gives_back_what_a_slot_held()
    {
        using var screen = new InventoryScreen();
        // The manager is added here by the test and takes the panel's first three children as its
        // frames.
        var slots = screen.Game.Find("LevelServices/HUD/Equipment/Panel/Armor").Add<ArmorSlotsManager>();
        var frames = Enumerable.Range(0, 3).Select(i => slots.Transform.GetChild(i).Object.Get<EqupmentFrame>()!).ToArray();
        Assert.All(frames, f => Assert.False(f.Enabled));            // locked at the start

        // Replaces the item's features with a single slot grant. It has to run before the armour
        // is worn, because the grant counts from then on.
        IconItem Armour(string name, int grants)
        {
            var armour = (ArmorItem)screen.Icon(name).Item!;
            armour.Features = new List<ArmorFeature> { new(ArmorFeature.TYPE.SlotsCount, grants) };
            return screen.Icon(name);
        }
        var vest = Armour("Body armour", 2);
        var helmet = Armour("Helmet", 1);
        ItemActions.Equip(vest, WearTypes.None);
        Assert.False(frames[0].Enabled);                            // not before the next frame
        screen.Game.Step(2);
        Assert.Equal(new[] { true, true, false }, frames.Select(f => f.Enabled));

        // An armour item never worn taken off changes nothing.
        screen.Panel.SendTakeOffItem(helmet, false);
        ItemActions.Equip(helmet, WearTypes.None);
        screen.Game.Step(2);
        Assert.Equal(new[] { true, true, true }, frames.Select(f => f.Enabled));

        // Two slot items worn, then the vest off: both come back to the grid the frame after.
        var kits = screen.Inventory.GetIcons(false).Where(i => i.Item is not ArmorItem && !i.Item!.IsWeared && i.Item.WearType == WearTypes.None).Take(2).ToList();
        // Ordinary items are turned into slot items, which gives the test two to place whatever
        // the level starts with.
        foreach (var kit in kits) { kit.Item!.WearType = WearTypes.ArmorSlot; ItemActions.Equip(kit, WearTypes.None); }
        Assert.All(kits, k => Assert.Equal(WearState.Player, k.Item!.wearState));
        // Open slots go from 2 + 1 to 1. One of the two items keeps its place, and the other loses
        // its frame and returns to the grid.
        ItemActions.EqupmentTakeOff(vest, true, true);
        screen.Game.Step(2);
        Assert.Equal(new[] { true, false, false }, frames.Select(f => f.Enabled));
        Assert.Equal(1, slots.openCount);
        Assert.Equal(1, kits.Count(k => k.Item!.wearState == WearState.Player));
        // Checks state and parent together: an item marked as carried but still attached to the
        // frame would not count.
        Assert.True(kits.Count(k => k.Item!.wearState == WearState.Inventory && k.Transform.Parent == screen.Inventory.Grid.Transform) == 1);
    }
}
