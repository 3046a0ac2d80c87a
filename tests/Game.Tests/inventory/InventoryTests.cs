/*
 * Drives the player's inventory through a loaded level and checks its item list, icon grid, weight
 * and logged errors. Each test creates a Level, acts through key presses, event-manager calls or
 * direct inventory calls, and disposes it when done. Some effects, such as a key press or the
 * removal of an icon object, are checked only after the game has stepped. Inventory and Equpment
 * raise static events that are not tied to one level, so handlers added here come off again in
 * finally blocks. Item order matters throughout, because several checks read the list by index.
 */
using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;
using Fixture = Fallow.Game.Tests.items.Items;

namespace Fallow.Game.Tests.inventory;

/// The player's inventory on the first location: its starting items, the screen, stacks, weight, reloads.
public class InventoryTests
{
    /// The first location once the inventory shows its starting items.
    sealed class Level : InventoryLevel
    {
        /// <summary>
        /// Searches the grid afresh on each call. Single throws when no icon or more than one
        /// carries the name, so a lookup also checks that the name is unique; take the icon before
        /// its item leaves the grid.
        /// </summary>
        public IconItem Icon(string englishName)
            => Inventory.GetIcons(false).Single(i => Name(i.Item!) == englishName);
    }

    /// <summary>
    /// Asks for English explicitly, so the expected names do not depend on the language in force.
    /// </summary>
    static string Name(BaseItem item) => LocalizationManager.GetLocalized(item.Name, Language.English);

    [Fact]
    public void After_the_database_is_ready_the_inventory_holds_its_default_row_and_I_opens_and_closes_it()
    {
        using var level = new Level();
        var inventory = level.Inventory;
        var items = inventory.Items!;
        // Order counts here: the checks below take the rifle at 0, the rounds at 1 and the
        // bandages at 3.
        Assert.Equal(new[] { "Assault rifle", "5.45x39 rounds", "Scope", "Bandage", "Canned meat", "Water bottle", "Small battery", "Energy kit", "Helmet", "Body armour", "Boots", "Medkit", "Compass" }, items.Select(i => Name(i!)));
        Assert.Equal(items, inventory.GetIcons(false).Select(i => i.Item));
        var rifle = (WeaponItem)items[0]!;
        // The 10 rounds loaded in the rifle are counted apart from the stack of 30.
        Assert.Equal((10, 30, 2), (rifle.Ammo!.Count, items[1]!.Count, items[3]!.Count));
        // Compared to three decimals, as float sums can differ slightly with the order of adding.
        Assert.Equal(items.Sum(i => i!.TotalWeight), inventory.Weight, 3);
        Assert.False(inventory.isActive);
        Assert.False(inventory.Object.Get<Canvas>()!.Enabled);

        // A position no cell would have, planted while the screen is closed. Only a fresh layout
        // can replace it, so its disappearance proves that opening lays the icons out.
        level.Icon("5.45x39 rounds").Transform.LocalPosition = new Vector3(999, 999, 0);
        level.Game.Press(Key.I).Step();
        Assert.True(inventory.isActive && EventManager.Instance.IsInputFreezed && inventory.Object.Get<Canvas>()!.Enabled);
        Assert.Equal(new ItemSize(0, 4), level.Icon("5.45x39 rounds").position);            // laid out again, beside the rifle
        Assert.NotEqual(999, level.Icon("5.45x39 rounds").Transform.LocalPosition.X);
        Assert.Equal("Money: " + Player.Instance!.Money, inventory.money!.Text);
        Assert.StartsWith("Weight: " + inventory.Weight.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " / 70 kg", inventory.weight!.Text);

        // Opening again does nothing: no second lock, no layout.
        level.Icon("Scope").Transform.LocalPosition = new Vector3(999, 999, 0);
        // Called directly, because pressing the key would close the screen. The planted 999 must
        // survive, and the single key press that follows must be enough to unfreeze the input.
        inventory.SetActive(true);
        Assert.Equal(999, level.Icon("Scope").Transform.LocalPosition.X);

        // An idle step separates this press of the key from the previous one.
        level.Game.Step().Press(Key.I).Step();
        Assert.False(inventory.isActive || EventManager.Instance.IsInputFreezed);

        // With opening forbidden, the key must neither show the screen nor leave the input frozen.
        inventory.canBeOpened = false;
        level.Game.Step().Press(Key.I).Step();
        Assert.False(inventory.isActive || EventManager.Instance.IsInputFreezed);
    }

    [Fact]
    public void Stacks_grow_on_pick_up_part_of_one_drops_as_a_copy_and_used_up_icons_go()
    {
        using var level = new Level();
        var inventory = level.Inventory;
        var added = new List<BaseItem>();
        var dropped = new List<BaseItem>();
        // The same method-group expressions can be removed later, since delegates with equal
        // target and method compare equal.
        Inventory.OnAddItem += added.Add;
        Inventory.OnDropItem += dropped.Add;
        try
        {
            var rounds = level.Icon("5.45x39 rounds");
            int entries = inventory.Items!.Count;
            // A separate record of 5 rounds. Picking it up raises the listed stack from 30 to 35
            // and adds no entry, while the event hands out the picked record and not the stack.
            var picked = rounds.Item!.Copy(5);
            EventManager.Instance.PickUp(picked);
            Assert.Equal((35, "35", entries), (rounds.Item.Count, rounds.Count, inventory.Items.Count));
            Assert.Same(picked, Assert.Single(added));

            // 35 - 10 leaves 25 in the same icon. The dropped 10 are a record of their own, so
            // later changes to one count do not touch the other.
            inventory.DropItem(rounds, 10, false);
            var part = Assert.Single(dropped);
            Assert.Equal((25, 10), (rounds.Item.Count, part.Count));
            Assert.NotSame(rounds.Item, part);
            Assert.Contains(rounds, inventory.GetIcons(false));

            inventory.DropItem(rounds, 0, false);      // below 1: the whole stack
            Assert.Same(rounds.Item, dropped[1]);
            Assert.DoesNotContain(rounds.Item, inventory.Items);
            // The variable still refers to the icon, so the null test below holds only through the
            // engine's own comparison, which treats a destroyed object as null.
            level.Game.Step();
            Assert.True(rounds == null);

            // Two used-up icons next to each other in the list both go.
            var bandage = level.Icon("Bandage");
            var food = level.Icon("Canned meat");
            // A removal that walked the list forward by index would skip the neighbour of each
            // icon it took out; two adjacent empties catch that.
            bandage.Item!.Count = 0;
            food.Item!.Count = 0;
            inventory.RemoveAllEmptyIcons();
            Assert.DoesNotContain(bandage, inventory.GetIcons(false));
            Assert.DoesNotContain(food, inventory.GetIcons(false));
        }
        finally
        {
            Inventory.OnAddItem -= added.Add;
            Inventory.OnDropItem -= dropped.Add;
        }
    }

    /// <summary>
    /// 70 and 100 give whole results, 56 and 80. They would come out one too low if the product
    /// fell just under the whole number before truncation.
    /// </summary>
    [Theory]
    [InlineData(70, 56)]
    [InlineData(71, 56)]   // 56.8, truncated
    [InlineData(100, 80)]
    public void The_overload_weight_is_four_fifths_of_the_maximum_truncated(int max, float overload)
        => Assert.Equal(overload, Inventory.OverloadWeightOf(max));

    [Fact]
    public void Carrying_more_than_the_maximum_makes_the_player_stuck_and_the_path_lookup_is_exact()
    {
        using var level = new Level();
        var inventory = level.Inventory;
        level.Game.Step(2);
        Assert.Equal(WeightHandler.STATE.None, level.Game.Player.Object.WeightHandler.State);
        // One below the truncated weight is under the real weight whatever the starting items
        // weigh: 42.7 kg would give a maximum of 41. The state follows on the next step.
        inventory.MaxWeight = (int)inventory.Weight - 1;
        level.Game.Step();
        Assert.Equal(WeightHandler.STATE.Stuck, level.Game.Player.Object.WeightHandler.State);

        string path = "assets/Resources/Items/Pickups/Scope.object";
        Assert.Same(level.Icon("Scope").Item, inventory.GetItem(path));
        // Only the case of one letter differs, so a null result shows that paths are compared
        // case-sensitively.
        Assert.Null(inventory.GetItem(path.Replace("Scope", "scope")));
        Assert.True(inventory.HasItem(path));
    }

    [Fact]
    public void An_item_without_an_icon_template_stays_listed_with_one_error_line_and_a_failing_entry_spares_the_rest()
    {
        using var level = new Level();
        var inventory = level.Inventory;
        // The first path names no template in the icon folder, the second climbs out of it. Either
        // way the item must stay listed, get no icon and leave an error naming its path.
        foreach (var path in new[] { "assets/Resources/Items/Icons/Nothing.object", "assets/Resources/../../etc/passwd.object" })
        {
            var junk = new GarbageItem("GarbageItem", 99, "Junk", "", 1, 1, new ItemSize(1, 1), path, path.Replace("Icons", "Pickups"), 1, WearTypes.None, WearState.None);
            // Cleared for each path, so the count of error lines below covers this one CreateIcon
            // call.
            Log.Clear();
            inventory.CreateIcon(junk, true);
            Assert.Contains(junk, inventory.Items!);
            Assert.DoesNotContain(inventory.GetIcons(false), i => i.Item == junk);
            // Lines about a path outside the folder are left out of the count, so the same single
            // error is demanded for both paths.
            Assert.Single(TestGame.Errors(), e => e.Contains(path) && !e.StartsWith("An icon path outside"));
        }

        // A load in which one entry fails goes on with the next.
        EventManager.ItemAction failing = item => { if (item is FoodItem) throw new InvalidOperationException("broken"); };
        // Throws for food only. The battery stands behind the canned meat in the list, so its icon
        // is looked for to see that the load went on past a broken entry.
        Inventory.OnItemLoaded += failing;
        try
        {
            Log.Clear();
            EventManager.Instance.LevelReloadEnd();
            Assert.Contains(TestGame.Errors(), e => e.StartsWith("Error loading items broken"));
            Assert.Contains(inventory.GetIcons(false), i => i.Item is BatteryItem);
        }
        finally { Inventory.OnItemLoaded -= failing; }
    }

    [Fact]
    public void A_level_reload_puts_worn_items_back_in_their_own_frames_and_a_bad_entry_spares_the_rest()
    {
        using var level = new Level();
        var equipment = Equpment.Instance!;
        // ToDictionary throws on a repeated key, so the frames must have distinct object names.
        var frames = equipment.bodyFrame.ToDictionary(f => f.Object.Name);
        var created = new List<string>();
        var worn = new List<string>();
        EventManager.IconAction onCreate = icon => created.Add(Name(icon.Item!));
        EventManager.IconWearAction onWear = (icon, _) => worn.Add(Name(icon.Item!));
        equipment.AddItem(level.Icon("Assault rifle"), false, WearTypes.RightHand);
        Assert.Same(level.Icon("Assault rifle"), frames["RightHand"].IconItem);
        // Makes the list differ from the default row. If the reload fell back to the defaults, the
        // water bottle would return and the list check below would fail.
        level.Inventory.DropItem(level.Icon("Water bottle"), 0, false);
        // A quick item whose slot names no frame: it fails to go back and the rest still loads.
        var stray = (UsedItem)Inventory.AllItems.First(i => i is UsedItem && (i.WearType & WearTypes.QuickSelect) != 0
            && !level.Inventory.Items!.Any(c => c!.PickUpPath == i.PickUpPath)).Copy();
        stray.MarkWeared(WearTypes.QuickSelect);
        stray.wearState = WearState.Player;
        stray.currentSlot = 9;
        // Put straight into the list, past CreateIcon and the panel, so the slot number 9 is first
        // acted on by the reload.
        level.Inventory.Items!.Add(stray);
        // Attached after the rifle was put on, so both lists record only what the reload raises.
        Equpment.OnCreateItem += onCreate;
        Equpment.OnWearItem += onWear;
        try
        {
            level.Game.SaveAndReload();
            level.Game.Step(3);

            // Read again from the static instances: level.Inventory and equipment still refer to
            // the objects from before the reload.
            var inventory = Inventory.Instance!;
            var panel = Equpment.Instance!;
            Assert.NotSame(level.Inventory, inventory);
            Assert.NotSame(equipment, panel);                     // the new level's HUD has its own panel
            Assert.Equal(new[] { "Assault rifle", "5.45x39 rounds", "Scope", "Bandage", "Canned meat", "Small battery", "Energy kit", "Helmet", "Body armour", "Boots", "Medkit", "Compass", Name(stray) }, inventory.Items!.Select(i => Name(i!)));
            var rifle = (WeaponItem)inventory.Items![0]!;
            var byName = panel.bodyFrame.ToDictionary(f => f.Object.Name);
            // Same, not Equal: the frame must hold the very record that is in the list, or
            // ammunition and counts would drift apart between the two.
            Assert.Same(rifle, byName["RightHand"].IconItem!.Item);
            Assert.False(byName["LeftHand"].Full);
            Assert.Equal(WearState.Player, rifle.wearState);
            var medkit = inventory.Items!.OfType<DrugItem>().Single(d => Name(d) == "Medkit");
            Assert.Same(medkit, panel.quickSelectFrame[0].IconItem!.Item);
            Assert.Equal("5", panel.quickSelectFrame[0].count!.Text);
            Assert.Contains(inventory.GetIcons(false), i => i.Item == medkit);    // its icon stays in the grid
            Assert.True(TestGame.Errors().Any(e => e.StartsWith("Error loading") && e.Contains("No quick-select frame 9")), string.Join("\n", TestGame.Errors()));
            Assert.Contains("Assault rifle", created);
            Assert.Empty(worn);                                      // a restore is not a new wear
            // Compares in order, so worn items and the stray that found no frame must have one
            // icon each, in list order.
            Assert.Equal(inventory.Items, inventory.GetIcons(false).Select(i => i.Item));   // each once
        }
        finally
        {
            Equpment.OnCreateItem -= onCreate;
            Equpment.OnWearItem -= onWear;
        }
    }
    [Fact]
    public void The_icon_rules_match_by_template_name_pickup_path_or_icon_path_as_each_operation_says()
    {
        using var level = new Level();
        var inventory = level.Inventory;
        var rounds = (AmmoItem)level.Icon("5.45x39 rounds").Item!;
        // Makes a stack that differs from the listed rounds in pickup path and count alone, which
        // lets each check below single out one matching rule.
        AmmoItem Rounds(string pickUp, int count)
        {
            var copy = (AmmoItem)rounds.Copy(count);
            copy.PickUpPath = pickUp;
            return copy;
        }
        // Counts by reference, because equality between stacks also matches other records of the
        // same kind.
        int Listed(BaseItem item) => inventory.Items!.Count(i => ReferenceEquals(i, item));

        // CreateIcon: same pickup path joins the shown stack and is not listed again; another pickup path with
        // the same template name gets its own icon and is listed.
        var same = Rounds(rounds.PickUpPath!, 5);
        inventory.CreateIcon(same, true);
        // 30 + 5 joined the shown stack, and the added record itself was not listed.
        Assert.Equal((35, 0), (rounds.Count, Listed(same)));
        var other = Rounds("assets/Resources/Items/Pickups/Other545.object", 4);
        inventory.CreateIcon(other, true);
        Assert.Equal(1, Listed(other));
        Assert.Contains(inventory.GetIcons(false), i => ReferenceEquals(i.Item, other));

        // AddIcon: a stackable item whose template name is listed already is not listed again.
        var moved = Rounds("assets/Resources/Items/Pickups/Moved545.object", 3);
        // An icon built by hand, since AddIcon takes a finished icon where CreateIcon takes an
        // item.
        var icon = new SceneObject("Moved icon").Add<IconItem>();
        icon.Item = moved;
        inventory.AddIcon(icon, 3, true);
        Assert.Equal((0, 38), (Listed(moved), rounds.Count));     // its count joined the shown stack

        // Ammunition is found for a weapon by icon path: the first such stack in grid order.
        var rifle = (WeaponItem)level.Icon("Assault rifle").Item!;
        Assert.Same(rounds, inventory.GetAmmoIcon(rifle)!.Item);
        // Two matching stacks are in the grid by now, 38 and 4. The count equals the first one's
        // 38, so the others are not added in.
        Assert.Equal(rounds.Count, inventory.GetAmmoCount(rifle));
        // The reverse lookup starts from the stack with the other pickup path and still finds the
        // rifle.
        Assert.Contains(level.Icon("Assault rifle"), inventory.GetWeaponIcons(other));

        // Remove by equality (icon path for stacks), RemoveItemFromInventory by the very record only.
        inventory.Remove(Rounds("x", 1), 30);
        Assert.Equal(8, rounds.Count);
        Log.Clear();
        // A copy is equal to the listed stack but is not the same record, so it is not found and
        // the error is logged.
        inventory.RemoveItemFromInventory(rounds.Copy());
        Assert.Contains("Can't find icon for item", TestGame.Errors());
    }
}
