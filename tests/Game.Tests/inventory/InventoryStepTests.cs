/*
 * Runs the steps that add, remove and equip items by building each one in code and calling its
 * OnEnter, then reads the player's inventory and the logged errors. A test must open the level
 * first, because the helpers go through Inventory.Instance. They also bring an item to a known
 * count, so that the starting items do not disturb the result. The last test walks the player into
 * the office and lets the level itself do the handing out and taking.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.inventory;

/// The world machine's steps on the player's inventory, against the first location's real catalogue.
public class InventoryStepTests
{
    /// <summary>
    /// The full asset path serves as the item's key: references, inventory lookups and the expected
    /// error lines are all built from it.
    /// </summary>
    static string Pick(string name) => $"assets/Resources/Items/Pickups/{name}.object";
    static ItemReference Ref(string name) => new() { PrefabName = Pick(name) };

    static BaseItem? Carried(string name) => Inventory.Instance!.GetItem(Pick(name));

    static void Drop(string name)
    {
        // An item may be carried as several entries, so removal repeats until none is found. The
        // limit of 10 keeps a removal that does nothing from looping for ever; the assertion after
        // it then fails.
        for (int i = 0; i < 10 && Carried(name) is { } old; i++) Inventory.Instance!.RemoveItemFromInventory(old);
        Assert.Null(Carried(name));
    }

    /// A stack of exactly that many, alone in the inventory.
    static BaseItem Stack(string name, int count)
    {
        Drop(name);
        // Added without a count and given its number afterwards, because asking the step for a
        // count works only where the catalogue has an entry of that size.
        new AddItemToInventory { item = Ref(name) }.OnEnter(null);
        var stack = Carried(name)!;
        stack.Count = count;
        return stack;
    }

    static IntegerVariable Int(int value) => new() { IntegerValue = value };

    [Fact]
    public void Adding_takes_the_catalogue_entry_of_the_asked_count_and_reports_a_missing_one_or_an_empty_reference()
    {
        using var game = InventoryLevel.Open();
        Drop("Ammo_9x19");
        new AddItemToInventory { item = Ref("Ammo_9x19"), count = Int(8) }.OnEnter(null);
        Assert.Equal(8, Carried("Ammo_9x19")!.Count);
        Log.Clear();
        // The catalogue has an entry of 8 for this item but none of 5, so this is reported as
        // missing and the carried 8 stay untouched.
        new AddItemToInventory { item = Ref("Ammo_9x19"), count = Int(5) }.OnEnter(null);
        new AddItemToInventory { item = new ItemReference() }.OnEnter(null);
        Assert.Equal(8, Carried("Ammo_9x19")!.Count);
        Assert.Equal(new[] { "No item with name " + Pick("Ammo_9x19") + " was found", "No prefab name was set" }, TestGame.Errors());
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 2)]
    [InlineData(7, 0)]
    public void Removing_takes_part_of_a_stack_or_all_of_it(int? count, int left)
    {
        using var game = InventoryLevel.Open();
        Stack("CannedMeat", 5);
        new RemoveItemFromInventory { item = Ref("CannedMeat"), count = count is null ? null : Int(count.Value) }.OnEnter(null);
        Assert.Equal(left, Carried("CannedMeat") is { } c ? c.Count : 0);
        // A stack that is used up must lose its icon too, while a partly used one keeps exactly
        // one.
        Assert.Equal(left == 0 ? 0 : 1, Inventory.Instance!.GetIcons(false).Count(i => i.Item!.PickUpPath == Pick("CannedMeat")));
        Assert.Empty(TestGame.Errors());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_count_below_1_removes_nothing_with_an_error_line(int count)
    {
        using var game = InventoryLevel.Open();
        Stack("CannedMeat", 5);
        Log.Clear();
        new RemoveItemFromInventory { item = Ref("CannedMeat"), count = Int(count) }.OnEnter(null);
        Assert.Equal(5, Carried("CannedMeat")!.Count);
        Assert.Equal($"Can't remove {count} of {Pick("CannedMeat")}: the count must be at least 1", Assert.Single(TestGame.Errors()));
    }

    [Fact]
    public void Taking_any_listed_kind_stops_at_the_target_counted_over_earlier_entries()
    {
        using var game = InventoryLevel.Open();
        var delivered = new DatabaseVaribleReference(Assets.Load<WorldMachineDatabase>("World machine databases/Progress"), "cansDelivered");
        var variable = (IntegerDatabaseVariable)delivered.Variable!;
        // Starts at 3 with a target of 5, so two are still wanted. The single can goes first and
        // raises it to 4, then one ration of four makes 5 and leaves 3.
        variable.Value = 3;
        Stack("CannedMeat", 1);
        Stack("SoldiersRation", 4);
        var step = new RemoveAnyItemFromInventory { targetCount = 5, variableToAdd = delivered, itemsToRemove = { Ref("CannedMeat"), Ref("SoldiersRation") } };
        step.OnEnter(null);
        Assert.Equal((5, 0, 3), (variable.Value, Carried("CannedMeat")?.Count ?? 0, Carried("SoldiersRation")!.Count));
        step.OnEnter(null);                          // reached: nothing more is taken
        Assert.Equal((5, 3), (variable.Value, Carried("SoldiersRation")!.Count));

        Log.Clear();
        // Without a variable there is nothing to count towards the target, so the step reports it
        // and takes nothing.
        new RemoveAnyItemFromInventory { itemsToRemove = { Ref("SoldiersRation") } }.OnEnter(null);
        Assert.Equal(new[] { "Variable should be set!" }, TestGame.Errors());
        Assert.Equal(3, Carried("SoldiersRation")!.Count);
    }

    [Fact]
    public void Equipping_adds_and_puts_on_a_loaded_weapon_adds_only_or_reports_an_item_it_cannot_find()
    {
        using var game = InventoryLevel.Open();
        Drop("Revolver");
        Drop("Knife");
        new EquipItem
        {
            itemsToAdd =
            {
                new() { item = Ref("Revolver") },
                new() { item = Ref("Knife"), addMode = EquipItem.Item.AddMode.Add },
            },
        }.OnEnter(null);
        var revolver = (WeaponItem)Carried("Revolver")!;
        Assert.Equal(WearState.Player, revolver.wearState);
        Assert.Equal(revolver.AmmoCount, revolver.Ammo!.Count);
        Assert.NotEqual(WearState.Player, Carried("Knife")!.wearState);
        Assert.Empty(TestGame.Errors());

        // EquipOnly looks among the carried items and adds nothing, so a bow the player lacks is
        // an error. The log needs no clearing, as it was just shown to hold no errors.
        new EquipItem { itemsToAdd = { new() { item = Ref("Bow"), addMode = EquipItem.Item.AddMode.EquipOnly } } }.OnEnter(null);
        Assert.Null(Carried("Bow"));
        Assert.Equal(new[] { "There are no item to equip" }, TestGame.Errors());
    }

    [Fact]
    public void Walking_into_the_office_hands_out_its_supplies_once_and_takes_three_cans_of_five()
    {
        using var game = InventoryLevel.Open();
        // Three cans would be enough for the office to take, so waiting here shows that the loss
        // seen later comes from walking in.
        Stack("CannedMeat", 3);
        game.Run(1.5);
        Assert.Equal(3, Carried("CannedMeat")!.Count);  // nothing else takes cans without the player's say
        Stack("CannedMeat", 5);
        // Removed beforehand so that finding one afterwards proves it was handed out.
        Drop("SmallBattery");
        game.Player.TeleportTo(new Vector3(24f, 0.05f, 17f));
        game.Run(1);
        Assert.Equal(2, Carried("CannedMeat")!.Count);
        Assert.NotNull(Carried("SmallBattery"));
        var pistol = Inventory.Instance!.Items!.OfType<WeaponItem>().First(w => w.PickUpPath == Pick("Pistol") && w.wearState == WearState.Player);
        Assert.Equal(pistol.AmmoCount, pistol.Ammo!.Count);
        var delivered = new DatabaseVaribleReference(Assets.Load<WorldMachineDatabase>("World machine databases/Progress"), "cansDelivered");
        Assert.Equal(3, ((IntegerDatabaseVariable)delivered.Variable!).Value);

        // Steps out and walks in again. The cans must stay at 2, which shows that the taking
        // happens on the first visit and is not repeated.
        game.Player.TeleportTo(new Vector3(24f, 0.05f, 10f));
        game.Run(0.5);
        game.Player.TeleportTo(new Vector3(24f, 0.05f, 17f));
        game.Run(1);
        Assert.Equal(2, Carried("CannedMeat")!.Count);
        Assert.Empty(TestGame.Errors());
    }
}
