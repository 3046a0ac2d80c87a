/*
 * Drags, taps and drops item icons and checks what comes of it: a loaded weapon, an attached
 * scope, a scrolled list, a thrown item or a refusal. The gesture tests open an InventoryScreen,
 * whose press, move and release each step the game, so input is handled before the next assertion.
 * The timing test calls the pointer handlers of a lone icon under a host of its own, and the bow
 * test asks the static load and unload rules without any screen.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.inventory;

/// Item icons of the open inventory dragged with the mouse acting as a touch, through the input layer.
public class IconDragTests
{
    [Fact]
    public void Rounds_dragged_onto_a_rifle_missing_one_load_it_and_onto_a_full_one_are_tinted_and_refused()
    {
        using var screen = new InventoryScreen();
        var rifle = screen.Icon("Assault rifle");
        var rounds = screen.Icon("5.45x39 rounds");
        var weapon = (WeaponItem)rifle.Item!;
        // Leaves room for a single round in a magazine of 30, so the drop moves one: 29 becomes 30
        // and the stack goes from 30 to 29.
        weapon.Ammo!.Count = 29;

        screen.Drag(rounds, TestGame.Centre(rifle.Object));
        Assert.Equal((30, 29), (weapon.Ammo!.Count, rounds.Item!.Count));
        Assert.Same(screen.Inventory.Grid.Transform, rounds.Transform.Parent);    // back in its place
        Assert.True(AudioManager.Instance!.isPlaying(AudioManager.SoundName.unloadWeapon));

        // Onto the full rifle: held over it the icon shows the forbidden tint, and letting go changes nothing.
        var from = TestGame.Centre(rounds.Object);
        screen.Press(from);
        // A short move first, to begin the drag, then the jump to the rifle. The button stays
        // down, because the tint has to be read before the release clears it.
        screen.MoveTo(from + new Vector2(0, 30));
        screen.MoveTo(TestGame.Centre(rifle.Object));
        Assert.True(rounds.IsDragging);
        Assert.Equal(UIManager.Colors.UnallowedItemColor, rounds.Image!.color);
        screen.Release();
        Assert.Equal((30, 29), (weapon.Ammo.Count, rounds.Item.Count));
        Assert.Equal(Color.White, rounds.Image.color);
        Assert.False(rounds.IsDragging);
    }

    [Fact]
    public void A_bow_neither_loads_nor_unloads_by_drop_and_rounds_chosen_for_sale_load_nothing()
    {
        var bow = MakeBow(out var arrows);
        // The bow is empty with room for one and the calibre matches, so neither a full weapon nor
        // wrong ammunition explains the refusal. The next check loads one arrow for the same
        // reason: there is then something to unload.
        Assert.False(IconItem.CanReload(bow, arrows));
        bow.Ammo!.Count = 1;
        Assert.False(IconItem.CanUnload(bow, arrows));
        var rifle = items.Items.Weapon(ammo: items.Items.Ammo(count: 5));
        var rounds = items.Items.Ammo(count: 10);
        Assert.True(IconItem.CanReload(rifle, rounds) && IconItem.CanUnload(rifle, rounds));
        // The same pair passed just above, so this state alone accounts for the refusal.
        rounds.wearState = WearState.ItemsForSale;
        Assert.False(IconItem.CanReload(rifle, rounds));
    }

    static WeaponItem MakeBow(out AmmoItem arrows)
    {
        // These loose arrows are a separate item from the empty stack inside the bow; changing one
        // count leaves the other as it is.
        arrows = items.Items.Ammo("Arrows", count: 10, caliber: CALIBER.Arrows);
        return items.Items.Weapon("Bow", capacity: 1, ammo: items.Items.Ammo("Arrows", count: 0, caliber: CALIBER.Arrows), caliber: CALIBER.Arrows);
    }

    [Fact]
    public void A_quick_drag_moves_the_icon_and_a_late_one_scrolls_the_list()
    {
        using var screen = new InventoryScreen();
        var battery = screen.Icon("Small battery");
        var content = screen.Inventory.Grid.Object.Get<RectTransform>()!;
        float top = content.AnchoredPosition.Y;

        var from = TestGame.Centre(battery.Object);
        screen.Press(from);
        // Held still for 0.3 s, past the 0.25 s within which a drag moves the icon, so the moves
        // that follow go to the list.
        screen.Game.Run(0.3);
        screen.MoveTo(from + new Vector2(0, 40));
        screen.MoveTo(from + new Vector2(0, 120));
        Assert.False(battery.IsDragging);
        Assert.True(content.AnchoredPosition.Y > top + 50, "the list did not scroll");
        screen.Release();

        // The scroll has carried the battery away from its old place. The list is put back and
        // stepped once before the centre is read again, or the press would miss the icon.
        screen.Inventory.m_ScrollRect!.VerticalNormalizedPosition = 1;
        screen.Game.Step();
        from = TestGame.Centre(battery.Object);
        screen.Press(from);
        screen.MoveTo(from + new Vector2(0, 40));
        screen.MoveTo(from + new Vector2(30, 60));
        Assert.True(battery.IsDragging);
        Assert.Equal(from + new Vector2(30, 60), new Vector2(battery.Transform.Position.X, battery.Transform.Position.Y));
        screen.Release();
        Assert.False(battery.IsDragging);
    }

    [Theory]
    [InlineData(1, true)]    // exactly 0.25 s after the touch the drag still moves the icon
    [InlineData(2, false)]   // later it is left to the list behind
    public void A_drag_begun_by_0_25_s_after_the_touch_moves_the_icon(int quarterSeconds, bool moves)
    {
        // The folder setting is static and outlives the test, so it is remembered before anything
        // is set up and put back last, after host and data are gone.
        string folder = Files.PersistentFolder;
        var data = new services.TestData();
        // Quarter-second frames keep the clock's readings exact, so the boundary itself is tested.
        var host = new Engine.Hosting.HeadlessHost(0.25f);
        try
        {
            host.Run(2);
            var icon = new SceneObject("Icon").Add<IconItem>();
            host.Step();
            var touch = new Engine.UI.Events.PointerEvent();
            icon.OnPointerDown(touch);
            // Run counts frames on this host, not seconds: 1 is 0.25 s and still in time, 2 is 0.5
            // s and too late.
            host.Run(quarterSeconds);
            icon.OnBeginDrag(touch);
            Assert.Equal(moves, icon.IsDragging);
            // Also called when the drag was refused, and must then leave the icon not dragging as
            // well.
            icon.OnEndDrag(touch);
            Assert.False(icon.IsDragging);
        }
        finally
        {
            host.Dispose();
            data.Dispose();
            Files.UsePersistentFolder(folder);
        }
    }

    [Fact]
    public void The_scope_attaches_a_tap_opens_the_action_menu_and_a_drop_on_the_view_throws_an_item_away()
    {
        using var screen = new InventoryScreen();
        var rifle = screen.Icon("Assault rifle");
        var scope = screen.Icon("Scope");
        var scopeItem = scope.Item!;
        var weapon = (WeaponItem)rifle.Item!;
        // Read before the scope moves, since attaching takes it out of the item list and the total
        // must not change.
        float weight = screen.Inventory.Weight;

        screen.Drag(scope, TestGame.Centre(rifle.Object));
        Assert.True(weapon.Attachments!.IsAttached(scopeItem));
        Assert.DoesNotContain(scopeItem, screen.Inventory.Items!);
        Assert.DoesNotContain(screen.Inventory.GetIcons(false), i => i.Item == scopeItem);
        Assert.Equal(weight, screen.Inventory.Weight, 3);          // the scope now weighs as part of the rifle
        screen.Game.Step();
        // The variable is never reassigned, so this holds through the engine's own == for
        // destroyed objects. Assert.Null would test the plain reference and fail.
        Assert.True(scope == null);

        var water = screen.Icon("Water bottle");
        var at = TestGame.Centre(water.Object);
        // Press and release at one point with no move between them make a tap, not a drag.
        screen.Press(at);
        screen.Release();
        Assert.Same(water, UIManager.Instance!.ActionsShownFor);

        var thrown = new List<BaseItem>();
        Inventory.OnDropItem += thrown.Add;
        try
        {
            // The view's left edge: the equipment panel, which takes drops of its own, covers the rest of it.
            var c = RectTransform.Of(screen.Game.Find("LevelServices/HUD/Inventory/View")).GetWorldCorners();
            // Aims 6 units inside the left edge at half the height, worked out from two opposite
            // corners.
            screen.Drag(water, new Vector2(c[0].X + 6, (c[0].Y + c[2].Y) / 2));
            Assert.Same(water.Item, Assert.Single(thrown));
            Assert.DoesNotContain(water.Item, screen.Inventory.Items!);
        }
        finally { Inventory.OnDropItem -= thrown.Add; }

        var view = screen.Game.Find("LevelServices/HUD/Inventory/View").Get<ViewDropHandler>()!;
        var key = screen.Icon("Canned meat");
        Assert.True(view.IsAllowed(key, false));
        // A negative price is what marks a quest item, so flipping the sign turns the same icon
        // from allowed to refused.
        key.Item!.Price = -key.Item.Price;                          // a quest item stays
        Assert.False(view.IsAllowed(key, false));
    }
}
