/*
 * Follows worn devices from the equipment panel's notices into the player's three special item
 * slots. The tests send wear, create, drop and take-off notices through Equpment and read the
 * result from the slots, which hold the icon as ItemTemplate and the device itself as CurrentItem.
 * The device's screen is checked as well, since it stands apart from the slot and has to follow
 * the HUD and scene changes by itself.
 */
using Fallow.Engine.Scene;
using Fallow.Game.Tests.survival;

namespace Fallow.Game.Tests.inventory;

/// The player's three device slots fed by the equipment panel's notices.
public class DeviceSlotTests
{
    /// <summary>
    /// The slots come in hierarchy order, which is also the order they fill in, so index 0 is the
    /// first one taken.
    /// </summary>
    static SpecialItemHolder[] Slots(TestGame game) => game.Player.Object.Object.GetAllInChildren<SpecialItemHolder>().ToArray();

    [Fact]
    public void Worn_items_fill_the_free_slots_in_order_a_fourth_finds_none_and_a_drop_frees_its_slot_like_a_take_off()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(3);
        var equipment = Equpment.Instance!;
        var slots = Slots(game);
        Assert.Equal(3, slots.Length);
        var goggles = SpecialFeatureTests.CatalogueIcon(game, "NightVision");
        var detector = SpecialFeatureTests.CatalogueIcon(game, "RadiationDetector");
        var charger = SpecialFeatureTests.CatalogueIcon(game, "Charger");
        equipment.SendWearItem(goggles, true);
        equipment.SendCreateItem(detector);                 // a restore at load wears the same way
        equipment.SendWearItem(charger, false);
        Assert.Equal(new[] { goggles, detector, charger }, slots.Select(s => s.ItemTemplate));
        Assert.All(slots, s => Assert.Same(game.Player.Camera.Transform, s.CurrentItem!.Transform.Parent));

        // With no slot free the notice is logged as an error, and none of the three worn devices
        // is displaced.
        equipment.SendWearItem(SpecialFeatureTests.CatalogueIcon(game, "Amulet"), true);
        Assert.Contains("No free special item slot", TestGame.Errors());
        Assert.Equal(new[] { goggles, detector, charger }, slots.Select(s => s.ItemTemplate));

        int takenOff = 0;
        // Listens on the first slot only: taking off the detector must not raise it, dropping the
        // goggles must, so the count ends at 1.
        slots[0].OnItemTakeOff.AddListener(() => takenOff++);
        // The device's screen has to exist before it can be looked up.
        game.Step(2);
        var screen = EngineObject.FindFirst<SpecialItemCanvas>()!;
        Assert.Null(screen.Transform.Parent);               // detached beside the HUD
        equipment.SendTakeOffItem(detector, true);          // another slot's icon
        equipment.SendDropItem(goggles);
        game.Step();
        Assert.True(slots[0].IsFree && slots[1].IsFree && !slots[2].IsFree);
        Assert.Equal(1, takenOff);
        // The engine's comparison gives true for a destroyed object, though the variable still
        // holds a reference.
        Assert.True(screen == null, "the dropped device's screen stayed");
        // The first two slots are free now, and the first of them is used again.
        equipment.SendWearItem(SpecialFeatureTests.CatalogueIcon(game, "NightVision"), true);
        Assert.False(slots[0].IsFree);
    }

    [Fact]
    public void The_device_screen_hides_with_the_hud_and_during_a_scene_change()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(3);
        Equpment.Instance!.SendWearItem(SpecialFeatureTests.CatalogueIcon(game, "NightVision"), true);
        game.Step(2);
        var screen = EngineObject.FindFirst<SpecialItemCanvas>()!.Object;
        var events = EventManager.Instance;
        // The scene change and the HUD each hide and show the screen through events of their own,
        // so both pairs are tried in turn from a visible screen.
        events.BeforeSceneChanged(new Transfer());
        Assert.False(screen.ActiveSelf);
        events.SceneChanged(new Transfer());
        Assert.True(screen.ActiveSelf);
        UIManager.Instance!.OnBecomeInvisible.Invoke();
        Assert.False(screen.ActiveSelf);
        UIManager.Instance.OnBecomeVisible.Invoke();
        Assert.True(screen.ActiveSelf);
    }

    [Fact]
    public void A_device_template_that_fails_to_load_leaves_the_slot_free()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(3);
        // The path is spoilt on the icon's item before it is worn, because the slot loads the
        // device from it when the notice arrives. On failure the slot must keep no ItemTemplate,
        // or it would count as taken.
        var icon = SpecialFeatureTests.CatalogueIcon(game, "Amulet");
        ((SpecialItem)icon.Item!).PrefabPath = "assets/Resources/Devices/Missing.object";
        Equpment.Instance!.SendWearItem(icon, true);
        var slots = Slots(game);
        Assert.All(slots, s => Assert.True(s.IsFree && s.ItemTemplate == null));
        Assert.Contains(TestGame.Errors(), e => e.Contains("Devices/Missing.object"));
    }
}
