/*
 * Checks how a loot set picks one of its weighted groups and how an item holder without an id
 * fills itself from such a set. The Set helper builds sets in memory, so the picking tests need no
 * asset: GetGroupAt is tried with exact picks, GetRandomGroup with a seeded or fixed random
 * source. The test of holders puts its own catalogue in place and has ItemsGroup forget the
 * remembered one before and after. The last test reads the shipped set instead.
 */
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.combat;
using Fallow.Game.Tests.items;

namespace Fallow.Game.Tests.inventory;

/// Loot sets: weighted groups of catalogue items, and a holder without an id filled from one.
public class LootTests
{
    sealed class Box : ItemHolder { }

    static ItemsGroupSet Set(params (float Weight, (int Id, string? Table)[] Entries)[] groups)
    {
        var set = new ItemsGroupSet();
        foreach (var (weight, entries) in groups)
        {
            var group = new WeighedItemsGroup { weight = weight };
            foreach (var (id, table) in entries) group.items.Add(new GroupItem { id = id, table = table });
            set.groups.Add(group);
        }
        return set;
    }

    /// A generator whose every draw is just below 1: the largest pick there is.
    sealed class TopDraws : Random
    {
        public override double NextDouble() => 1 - 1e-17;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 0)]
    [InlineData(1f, 1)]
    [InlineData(3.99f, 1)]
    public void A_pick_chooses_the_first_group_whose_running_weight_is_above_it(float pick, int group)
    {
        // Weights 1 and 3 give running sums of 1 and 4. A pick of 0.99 is below 1 and stays in
        // group 0; a pick of exactly 1 is not, so it moves on to group 1, which also takes 3.99.
        var set = Set((1, new[] { (4, (string?)"GarbageItem") }), (3, new[] { (1, (string?)"AmmoItem") }));
        Assert.Same(set.groups[group], set.GetGroupAt(pick));
    }

    [Fact]
    public void The_largest_draw_still_chooses_a_group_and_weights_of_zero_choose_none()
    {
        var set = Set((1, new[] { (4, (string?)"GarbageItem") }), (3, new[] { (1, (string?)"AmmoItem") }));
        // A pick equal to the sum, 4 here, finds nothing through GetGroupAt, yet the highest draw
        // must still end in the last group.
        Assert.Same(set.groups[1], set.GetRandomGroup(new TopDraws()));
        Assert.Null(Set((0, new[] { (4, (string?)"GarbageItem") })).GetRandomGroup(new TopDraws()));
        Assert.Null(new ItemsGroupSet().GetRandomGroup());
    }

    [Fact]
    public void Weights_one_and_three_pick_the_second_group_three_times_as_often()
    {
        var set = Set((1, new[] { (4, (string?)"GarbageItem") }), (3, new[] { (1, (string?)"AmmoItem") }));
        Assert.Same(set.groups[0], set.GetGroupAt(0.99f));
        Assert.Same(set.groups[1], set.GetGroupAt(1));
        Assert.Null(set.GetGroupAt(4));                 // the pick landed on the sum
        // The seed makes the 4000 draws repeatable. The second group's share is 3 / (1 + 3), so
        // about 3000 hits are expected, and the range allows 150 either way.
        var random = new Random(34);
        int second = Enumerable.Range(0, 4000).Count(_ => set.GetRandomGroup(random) == set.groups[1]);
        Assert.InRange(second, 2850, 3150);
    }

    [Fact]
    public void An_unset_entry_yields_nothing_and_a_holder_without_an_id_takes_a_group_as_fresh_copies()
    {
        var junk = Items.Junk();
        using var stage = new CombatStage();
        using var catalogue = new Catalogue(junk, Items.Ammo());
        ItemsGroup.ForgetCatalogue();
        try
        {
            // Either half missing leaves an entry unset: an id of -1 with a table, or a real id
            // with a null table.
            Assert.Empty(Set((1, new[] { (-1, (string?)"GarbageItem"), (4, (string?)null) })).groups[0].GetItems());

            var box = new SceneObject("Box").Add<Box>();
            Assert.Empty(box.Items!);                   // nothing to load from: an empty list
            // Reading Items loads the holder, so the loot goes onto a new box before its first
            // read.
            box = new SceneObject("Box").Add<Box>();
            box.loot = Set((1, new[] { (4, (string?)"GarbageItem"), (4, (string?)"GarbageItem") }));
            var items = box.Items!;
            Assert.True(box.isLoaded);
            Assert.Equal(2, items.Count);
            Assert.All(items, i => Assert.NotSame(junk, i));
            Assert.NotSame(items[0], items[1]);
            items[0]!.SetProperty("marked", true);              // deep copies: nothing shared
            Assert.False(items[1]!.GetPropertyOrDefault("marked", false));
            Assert.False(junk.GetPropertyOrDefault("marked", false));
        }
        finally { ItemsGroup.ForgetCatalogue(); }
    }

    [Fact]
    public void The_shipped_loot_set_weighs_scrap_against_food_one_to_three()
    {
        using var stage = new CombatStage();
        var set = Assets.Load<ItemsGroupSet>("Loot/ScrapOrFood")!;
        Assert.Equal(new[] { 1f, 3f }, set.groups.Select(g => g.Weight));
        Assert.All(set.groups, g => Assert.All(g.items, e => Assert.True(SQLite.IsItemTable(e.Table))));
    }
}
