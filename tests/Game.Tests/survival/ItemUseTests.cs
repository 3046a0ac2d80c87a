/*
 * Takes items of a loaded level through use, wearing, taking off and dropping, and checks the
 * player, the inventory, the sounds and the objects placed in the world. Each test opens the level
 * first, because the helpers reach the inventory, the equipment panel and the audio through their
 * static instances. The drop tests add a raised floor of their own, on which walls can be placed
 * at known distances, and collect the drop notices in a list that goes on filling after the helper
 * has returned.
 */
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Tests.inventory;

namespace Fallow.Game.Tests.survival;

/// Using, wearing, taking off and dropping items through the inventory of TestLevel1.
public class ItemUseTests
{
    /// <summary>
    /// Gives the first icon whose item is of the type and passes the test, and throws when there is
    /// none. A dropped or used-up item may be gone from the list, so fetch the icon before acting
    /// on it.
    /// </summary>
    static IconItem IconOf<T>(Func<T, bool>? match = null) where T : BaseItem
    {
        var inventory = Inventory.Instance!;
        return inventory.icons.First(i => i.Item is T item && (match is null || match(item)));
    }

    static (TestGame game, Player player) Level()
    {
        var game = InventoryLevel.Open();
        return (game, game.Player.Object);
    }

    [Fact]
    public void An_energy_kit_raises_the_growth_below_full_energy_and_two_stack_and_end_apart()
    {
        var (game, player) = Level();
        using var _ = game;
        var energy = player.EnergyHandler;
        // Three are needed: one is used up without effect at full energy, two take effect.
        var kit = IconOf<EnergyItem>(e => e.Energy == 30);
        ((UsedItem)kit.Item!).Count = 3;
        energy.Energy = 100;
        ((UsedItem)kit.Item!).UseItem();
        Assert.Equal(1, energy.GrowthSpeed);                    // at full energy: used up, no effect

        energy.Energy = 99.9f;
        ((UsedItem)kit.Item!).UseItem();
        Assert.Equal(5, energy.GrowthSpeed);
        game.Run(10);
        // Lowered again before the second use, since a kit used at full energy has no effect.
        energy.Energy = 50;
        ((UsedItem)kit.Item!).UseItem();
        // Each kit adds 4 to the growth of 1 and runs on its own clock: 1 + 4 + 4 = 9. The second
        // starts at 10 s and ends at 40 s, which the last run passes at 40.1 s.
        Assert.Equal(9, energy.GrowthSpeed);
        game.Run(20.1);                                         // the first ends at 30 s
        Assert.Equal(5, energy.GrowthSpeed);
        game.Run(10);
        Assert.Equal(1, energy.GrowthSpeed);
    }

    // The level's own equipment panel in the HUD: its head, body, legs, armour-slot and fast-weapon frames.
    static Equpment Panel(TestGame game)
    {
        // Some callers want only the check, which fails with a clear message before anything else
        // depends on the panel.
        var panel = Equpment.Instance;
        Assert.True(panel != null, "the HUD has no equipment panel");
        return panel!;
    }

    /// <summary>
    /// Asks by the clip that belongs to the sound's name, so two names sharing a clip would give
    /// the same answer.
    /// </summary>
    static bool Playing(string name)
    {
        var audio = AudioManager.Instance!;
        return audio.isPlaying(audio.GetClipName(name));
    }

    [Fact]
    public void Wearing_and_taking_off_armour_changes_the_armour_shown_and_plays_the_slot_sounds()
    {
        var (game, player) = Level();
        using var _ = game;
        var panel = Panel(game);
        // The totals are running sums and hold only in this order: 10, then 10 + 30 = 40, then 40
        // + 5 = 45.
        var wear = new (int Id, int Total, string On, string Off)[]
        {
            (3, 10, "onWearHelmet", "onRemoveHelmet"), (4, 40, "onWearBodyArmor", "onRemoveBodyArmor"), (5, 45, "onWearBoots", "onRemoveBoots"),
        };
        var icons = new List<IconItem>();
        foreach (var (id, total, on, _) in wear)
        {
            var icon = IconOf<ArmorItem>(a => a.Id == id);
            icons.Add(icon);
            game.Run(0.5);
            ItemActions.Equip(icon, WearTypes.None);
            game.Step();
            Assert.Equal(total, panel.ArmorShown);
            Assert.True(Playing(on), on);
        }
        Assert.Equal(3, player.EquipmentItems.Count);
        // The rows serve again for taking off, with the icons kept in the same order.
        for (int i = 0; i < wear.Length; i++)
        {
            game.Run(0.5);
            ItemActions.EqupmentTakeOff(icons[i], true, true);
            game.Step();
            Assert.True(Playing(wear[i].Off), wear[i].Off);
        }
        Assert.Equal(0, panel.ArmorShown);
        Assert.Empty(player.EquipmentItems);
        Assert.Empty(TestGame.Errors());
    }

    [Theory]
    [InlineData(WearTypes.FastWeapon)]
    [InlineData(WearTypes.ArmorSlot)]
    public void Fast_weapon_and_armour_slot_items_join_and_leave_the_worn_list_silently_without_sound(WearTypes slot)
    {
        var (game, player) = Level();
        using var _ = game;
        Panel(game);
        // Built by hand so that the slot can come from the test data; the 7 is the armour expected
        // on the panel.
        var item = new ArmorItem(nameof(ArmorItem), 90, "Plate", "", 1, 1, default, "", "", 7, slot, WearState.Inventory, null);
        var icon = new SceneObject("Plate icon", game.Scene).Add<IconItem>();
        icon.Item = item;
        game.Run(0.5);
        // The player's handler is called directly. False as the second argument still changes the
        // worn list and the armour shown, but plays nothing.
        player.Equpment_OnWearItem(icon, false);
        Assert.Contains(item, player.EquipmentItems);
        Assert.Equal(7, Equpment.Instance!.ArmorShown);
        player.Equpment_OnRemoveItem(icon, false);
        Assert.DoesNotContain(item, player.EquipmentItems);
        game.Step(2);
        Assert.False(Playing("onWearBodyArmor") || Playing("onRemoveBodyArmor"));
        player.Equpment_OnRemoveItem(icon, true);               // taken off again: nothing to take, still the sound
        game.Step();
        Assert.True(Playing("onRemoveBodyArmor"));
    }

    // A stage of its own: a flat box floor raised over the level's terrain (the engine's sphere cast reports the
    // terrain under its start, which a box it starts in is not).
    static (IconItem icon, List<BaseItem> dropped) DropCan(TestGame game, Player player)
    {
        var floor = new SceneObject("Stage", game.Scene) { IsStatic = true };
        // The floor is 1 high around 1.5, so its top is at 2. The player is then set down at 2.05,
        // just above it.
        floor.Transform.Position = new Vector3(-35, 1.5f, -28);
        floor.Add<BoxCollider>().Size = new Vector3(30, 1, 30);
        game.Step(3);
        game.Player.TeleportTo(new Vector3(-35, 2.05f, -28));
        game.Step(3);
        var dropped = new List<BaseItem>();
        // The list is returned still empty; it fills as the test drops items.
        EventManager.Instance.OnDropItem += dropped.Add;
        var icon = IconOf<FoodItem>(f => f.PickUpPath!.EndsWith("CannedMeat.object"));
        return (icon, dropped);
    }

    [Fact]
    public void A_drop_in_the_open_lands_in_front_and_a_wall_turns_it_to_the_next_direction()
    {
        var (game, player) = Level();
        using var _ = game;
        var (icon, dropped) = DropCan(game, player);
        var item = icon.Item!;
        ItemActions.DropItem(icon);
        Assert.Same(item, Assert.Single(dropped));
        var camera = player.FPCamera!.Transform.Position;
        var can = EngineObject.FindAll<PickUpItem>().Single(p => ReferenceEquals(p.Item, item));
        // The drop point is worked out from the camera: one metre down and half a metre along the
        // player's forward direction.
        var expected = camera + new Vector3(0, -1, 0) + player.Transform.Forward * 0.5f;
        Assert.True(Vector3.Distance(expected, can.Transform.Position) < 0.01f);
        Assert.DoesNotContain(Inventory.Instance!.icons, i => ReferenceEquals(i.Item, item));

        // A post under two metres ahead (the can taken away, which would block too): forward is refused,
        // forward and right taken.
        EngineObject.DestroyNow(can.Object);
        var wall = new SceneObject("Post", game.Scene) { IsStatic = true };
        // The post is only 0.2 wide. At 1.8 ahead, the line at 45 degrees passes it at about 1.27
        // metres, so that direction stays free.
        wall.Transform.Position = player.Transform.Position + player.Transform.Forward * 1.8f + new Vector3(0, 1, 0);
        wall.Transform.Rotation = player.Transform.Rotation;
        wall.Add<BoxCollider>().Size = new Vector3(0.2f, 3, 0.2f);
        game.Step(3);
        var food = IconOf<AquaItem>();
        var water = food.Item!;
        ItemActions.DropItem(food);
        var bottle = EngineObject.FindAll<PickUpItem>().Single(p => ReferenceEquals(p.Item, water));
        // Forward plus right has a length of about 1.41 and is brought back to 1, so that the half
        // metre below is a true distance.
        var right = Vector3.Normalize(player.Transform.Forward + player.Transform.Right);
        Assert.True(Vector3.Distance(camera + new Vector3(0, -1, 0) + right * 0.5f, bottle.Transform.Position) < 0.05f);
    }

    [Fact]
    public void All_directions_blocked_force_the_drop_in_front_and_the_global_map_or_a_missing_template_keep_the_item()
    {
        var (game, player) = Level();
        using var _ = game;
        var (icon, dropped) = DropCan(game, player);
        // The walls stand 1.6 away and are 4 long, so each reaches 2 to either side and overlaps
        // its neighbours at the corners. That closes the diagonals too.
        foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var wall = new SceneObject("Side", game.Scene) { IsStatic = true };
            wall.Transform.Position = player.Transform.Position + side * 1.6f + new Vector3(0, 1, 0);
            wall.Add<BoxCollider>().Size = side.X != 0 ? new Vector3(0.2f, 4, 4) : new Vector3(4, 4, 0.2f);
        }
        game.Step(3);
        var item = icon.Item!;
        ItemActions.DropItem(icon);
        Assert.Single(dropped);
        var can = EngineObject.FindAll<PickUpItem>().Single(p => ReferenceEquals(p.Item, item));
        var camera = player.FPCamera!.Transform.Position;
        // With no direction free, the item goes to the same point as in the open.
        Assert.True(Vector3.Distance(camera + new Vector3(0, -1, 0) + player.Transform.Forward * 0.5f, can.Transform.Position) < 0.05f);

        // On the global map nothing is placed and the item is back in the inventory.
        var map = new SceneObject("Map", game.Scene).Add<GlobalMapController>();
        var water = IconOf<AquaItem>();
        var bottle = water.Item!;
        ItemActions.DropItem(water);
        // Looks for the type and not for the old icon, since what counts is that the inventory
        // holds the item again.
        Assert.Contains(Inventory.Instance!.icons, i => i.Item is AquaItem);
        Assert.DoesNotContain(EngineObject.FindAll<PickUpItem>(), p => p.Item is AquaItem);
        // The map has to go before the next case; otherwise an item that stays could be put down
        // to the map and not to the missing template.
        EngineObject.DestroyNow(map.Object);

        // Without a pickup template: one error line, the item stays.
        var scrap = new GarbageItem(nameof(GarbageItem), 77, "Junk", "", 1, 1, default, "assets/Resources/Items/Icons/ScrapMetal.object", "assets/Resources/Items/Pickups/Missing.object", 1, WearTypes.None, WearState.Inventory);
        Inventory.Instance!.CreateIcon(scrap, true);
        var junk = Inventory.Instance.icons.First(i => i.Item is GarbageItem g && g.Id == 77);
        ItemActions.DropItem(junk);
        Assert.Contains(Inventory.Instance.icons, i => i.Item is GarbageItem g && g.Id == 77);
        Assert.Single(TestGame.Errors());
        // Still the one drop from inside the walls: neither of the two items that stayed raised a
        // drop notice.
        Assert.Single(dropped);
    }
}
