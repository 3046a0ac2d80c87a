/*
 * Tests how a weapon's magazine loads, unloads, counts and reports its rounds, without a player or
 * a location. Stage supplies a small world with an inventory: Stack adds spare rounds to it, and
 * Gun makes a rifle whose magazine draws on them. Tests that need spare rounds add the stacks
 * before the rifle, then change the magazine and compare its count, the stacks left and the values
 * passed to its callbacks.
 */
using Fallow.Engine.Scene;
using Fallow.Game.Tests.combat;
using Fallow.Game.Tests.items;

namespace Fallow.Game.Tests.weapons;

/// The magazine of a weapon object built in code, drawing rounds from an inventory's stacks.
public class MagazineTests
{
    sealed class Stage : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world exists before the
        /// inventory object is made in it.
        /// </summary>
        public readonly CombatStage World = new();
        public readonly Inventory Inventory;

        public Stage()
        {
            Inventory = new SceneObject("Inventory").Add<Inventory>();
            // The item list is set up by hand because Stack adds to it and the tests read it.
            Inventory.m_holder = new List<BaseItem?>();
        }

        /// <summary>
        /// Enters the same rounds both as an item and as an icon. Both entries matter, since a used
        /// up stack has to vanish from both lists.
        /// </summary>
        public IconItem Stack(int count)
        {
            var rounds = Items.Ammo(count: count);
            var icon = new SceneObject("Stack").Add<IconItem>();
            icon.Item = rounds;
            Inventory.m_holder!.Add(rounds);
            Inventory.icons.Add(icon);
            return icon;
        }

        /// A rifle object holding `loaded` of `capacity` rounds.
        public (AssaultRifle Gun, AmmoHolder Magazine) Gun(int loaded, int capacity = 30)
        {
            // The loaded rounds are an ammunition item inside the weapon item, and Initialize sets
            // up the magazine from it. AmmoHolder can therefore be read only after that call.
            var gun = new SceneObject("Rifle").Add<AssaultRifle>();
            gun.Initialize(Items.Weapon(capacity: capacity, ammo: Items.Ammo(count: loaded)), null, null);
            return (gun, gun.AmmoHolder!);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The amount taken is the smallest of the rounds asked for, the free room and the stack. The
    /// first row gives min(99, 18, 10) = 10 and the third min(5, 3, 100) = 3. A last value of -1
    /// marks a stack that is used up.
    /// </summary>
    [Theory]
    [InlineData(12, 10, 99, 10, 22, -1)]      // all the stack fits: it is used up and goes from the inventory
    [InlineData(12, 100, 99, 18, 30, 82)]
    [InlineData(27, 100, 5, 3, 30, 97)]       // no more than the magazine takes
    [InlineData(30, 100, 99, 0, 30, 100)]     // full: nothing
    public void A_reload_loads_what_the_magazine_and_the_stack_allow(int loaded, int spare, int asked, int taken, int after, int left)
    {
        using var stage = new Stage();
        var stack = stage.Stack(spare);
        var (_, magazine) = stage.Gun(loaded);
        magazine.UpdatePlayerAmmo(false);
        Assert.Equal(taken, magazine.ReloadAmmo(asked));
        Assert.Equal(after, magazine.Ammo);
        // A stack with nothing left must be gone from the icons, from the items and from the
        // magazine's own view of the spare rounds.
        if (left < 0)
        {
            Assert.Empty(stage.Inventory.icons);
            Assert.Empty(stage.Inventory.m_holder!);
            Assert.Equal(0, magazine.PlayerAmmo.Count);
        }
        else Assert.Equal(left, stack.Item!.Count);
    }

    [Fact]
    public void Two_stacks_are_drawn_from_one_after_the_other()
    {
        using var stage = new Stage();
        var first = stage.Stack(5);
        var second = stage.Stack(40);
        var (_, magazine) = stage.Gun(20);
        // There is room for 10 rounds, yet one call takes just the 5 of the first stack and does
        // not go on to the second.
        Assert.Equal(5, magazine.ReloadAllAmmo());
        Assert.Same(second, Assert.Single(stage.Inventory.icons));
        magazine.Ammo = 0;
        magazine.UpdatePlayerAmmo(false);
        // Now the second stack serves: 30 of its 40 rounds fill the emptied magazine and 10 stay.
        Assert.Equal(30, magazine.ReloadAllAmmo());
        Assert.Equal(10, second.Item!.Count);
        // A destroyed engine object compares equal to null, so either outcome shows that the first
        // stack is gone.
        Assert.True(first == null || !stage.Inventory.icons.Contains(first));
    }

    [Fact]
    public void A_full_magazine_with_a_misfire_loads_nothing_but_refreshes_the_counter()
    {
        using var stage = new Stage();
        var (gun, magazine) = stage.Gun(30);
        var shown = new List<(int, int, int)>();
        magazine.OnUpdateAmmo = (a, b, c) => shown.Add((a, b, c));
        Assert.Equal(0, magazine.ReloadAllAmmo());
        // Without a misfire, a full magazine returns before it touches the counter.
        Assert.Empty(shown);
        gun.OnMisfire();
        Assert.Equal(0, magazine.ReloadAllAmmo());
        // With a misfire the result is still 0, but the counter is refreshed once with 30 loaded,
        // a capacity of 30 and no spare rounds.
        Assert.Equal(new[] { (30, 30, 0) }, shown);
    }

    [Fact]
    public void A_spent_round_leaves_the_carried_weight_once_and_is_announced()
    {
        using var stage = new Stage();
        var (gun, magazine) = stage.Gun(5);
        var icon = new SceneObject("Rifle icon").Add<IconItem>();
        icon.Item = gun.Item;
        // The rifle has to be among the icons, or its loaded rounds would not be part of the
        // weight measured here.
        stage.Inventory.icons.Add(icon);
        stage.Inventory.RecalculateWeight();
        float carried = stage.Inventory.Weight;
        var changes = new List<(int, int)>();
        var notices = new List<(int, int)>();
        magazine.OnAmmoAmountChanged += (a, b) => changes.Add((a, b));
        EventManager.Instance.OnAmmoChanged += (a, b) => notices.Add((a, b));
        magazine.Ammo = 4;
        Assert.Equal(new[] { (5, 4) }, changes);
        Assert.Equal(new[] { (5, 4) }, notices);
        // The round weighs 0.01. Taking it off twice would leave the weight 0.02 lower and fail at
        // four decimals.
        Assert.Equal(carried - 0.01f, stage.Inventory.Weight, 4);
    }

    [Fact]
    public void After_an_unload_the_counter_of_the_weapon_in_hand_shows_the_unloaded_rounds_as_spare()
    {
        using var stage = new Stage();
        stage.Stack(20);
        var (gun, magazine) = stage.Gun(7);
        var shown = new List<(int, int, int)>();
        magazine.OnUpdateAmmo = (a, b, c) => shown.Add((a, b, c));
        var rounds = magazine.UnloadAmmo();
        Assert.Equal(7, rounds!.Count);
        Assert.Empty(shown);                       // this rifle is not the player's weapon in hand
        // The unloaded rounds are passed in because the test does not put them into the inventory:
        // 20 in the stack and these 7 make the 27 shown as spare.
        magazine.UpdateAmmoCountView(rounds);
        Assert.Equal(new[] { (0, 30, 27) }, shown);
    }

    [Fact]
    public void A_capacity_of_0_shows_0_percent_and_a_weapon_without_rounds_holds_none_and_never_reloads()
    {
        using var stage = new Stage();
        var (_, empty) = stage.Gun(0, capacity: 0);
        // Starts as null, so a result of 0 also proves that the callback ran. A plain 0 / 0 in
        // floating point would give NaN.
        float? part = null;
        empty.OnUpdatePercentageAmmo = p => part = p;
        empty.UpdatePercentageAmmo();
        Assert.Equal(0f, part);

        // Fifty rounds are in the inventory, so the refusals below come from the weapon's missing
        // ammunition record and not from a lack of spares.
        stage.Stack(50);
        var gun = new SceneObject("Bare").Add<AssaultRifle>();
        var item = Items.Weapon();
        Assert.Null(item.Ammo);
        gun.Initialize(item, null, null);
        var magazine = gun.AmmoHolder!;
        Assert.Equal((0, 0, 0), (magazine.Ammo, magazine.ReloadPossibility, magazine.PlayerAmmo.Count));
        Assert.False(gun.CanReload());
        Assert.False(gun.CanBeUsed());
        // Setting a count with no record to hold it changes nothing and logs one error; it does
        // not throw.
        magazine.Ammo = 5;
        Assert.Equal(0, magazine.Ammo);
        Assert.Single(Items.Errors(), e => e.Contains("no loaded ammunition record"));
    }
}
