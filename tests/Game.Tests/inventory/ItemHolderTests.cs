/*
 * Checks where an ItemHolder takes its items from, which holders a save writes, and how adding and
 * removing change stacks. The first two tests start the test database, prepare saved records, rows
 * or loot, and then let a Box load, usually by the first read of its Items. Both forget the
 * ItemsGroup catalogue before and after, so that none is carried from one test to the next. The
 * last test skips loading and hands the box a finished list.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.items;

namespace Fallow.Game.Tests.inventory;

/// Where a holder's list comes from, and adding and removing in it, on the small test catalogue: holder 1 has
/// the default row (ration, pistol), holder 2 (scrap); no other holder has a row.
public class ItemHolderTests
{
    /// <summary>
    /// Adds nothing, so the tests see the behaviour of ItemHolder itself.
    /// </summary>
    sealed class Box : ItemHolder { }

    /// <summary>
    /// Sets id and loot before returning, because the first read of Items loads the list and picks
    /// the source from them. A null id leaves the box without a key.
    /// </summary>
    static Box MakeBox(int? id, ItemsGroupSet? loot = null)
    {
        var box = new SceneObject("Box " + id).Add<Box>();
        if (id is int n) box.id = new IDKeyPair("Key " + n, n);
        box.loot = loot;
        return box;
    }

    /// <summary>
    /// Hands out a copy, so a test can change it without altering the catalogue. An unknown name
    /// throws.
    /// </summary>
    static BaseItem Catalogue(string name) => Inventory.AllItems.First(i => i.Name == name).Copy();

    /// <summary>
    /// A null list becomes "(none)", so it cannot pass for an empty one; a null entry stays null.
    /// </summary>
    static string?[] Names(IEnumerable<BaseItem?>? items) => items is null ? new[] { "(none)" } : items.Select(i => i?.Name).ToArray();

    static void StoreSaved(int id, params string[] names)
    {
        // Builds on the record already stored, so lists saved for other ids are kept, and creates
        // one only when there is none.
        var record = ItemSaveInfo.Stored() ?? new ItemSaveInfo();
        record.GetHolderForId(id).UpdateItems(names.Select(n => (BaseItem?)Catalogue(n)).ToList());
        PlayerSaveManager.AddSave(ItemSaveInfo.SavePath, record);
    }

    static ItemsGroupSet ScrapLoot()
    {
        var set = new ItemsGroupSet();
        var group = new WeighedItemsGroup();
        // One group with one entry: the draw has nothing else to choose, which makes the expected
        // item certain.
        group.items.Add(new GroupItem { id = 1, table = "GarbageItem" });
        set.groups.Add(group);
        return set;
    }

    /// <summary>
    /// The first value selects the setup in the switch, the second lists the expected names
    /// separated by commas; an empty string stands for an empty list.
    /// </summary>
    [Theory]
    [InlineData("saved", "Vest")]
    [InlineData("running row", "Scrap")]
    [InlineData("default row", "Soldier's ration,Pistol")]
    [InlineData("useDefault", "Soldier's ration,Pistol")]
    [InlineData("loot", "Scrap")]
    [InlineData("id without a row, with loot", "")]
    [InlineData("after ClearSave", "Soldier's ration,Pistol")]
    [InlineData("after Unload", "")]
    [InlineData("nothing to load from", "")]
    public void A_holder_reads_exactly_one_source(string source, string expected)
    {
        using var data = new ItemData();
        data.Start();
        ItemsGroup.ForgetCatalogue();
        try
        {
            Box box;
            switch (source)
            {
                case "saved":
                    // The vest is not in holder 1's default row, so seeing it alone shows that the
                    // saved list won.
                    StoreSaved(1, "Vest");
                    box = MakeBox(1);
                    break;
                case "running row":   // a world-machine step changed the holder while its scene was not loaded
                    Assert.True(SQLite.Instance.UpdateBoxItems(new[] { KeyValuePair.Create(1, new List<BaseItem> { Catalogue("Scrap") }) }));
                    box = MakeBox(1);
                    break;
                case "default row":
                    box = MakeBox(1);
                    break;
                case "useDefault":
                    // A saved list and a changed row are both in place, so the result shows that
                    // the true argument passes over the two of them.
                    StoreSaved(1, "Vest");
                    Assert.True(SQLite.Instance.UpdateBoxItems(new[] { KeyValuePair.Create(1, new List<BaseItem> { Catalogue("Scrap") }) }));
                    box = MakeBox(1);
                    box.LoadItemsImmediately(true, null);
                    break;
                case "loot":
                    box = MakeBox(null, ScrapLoot());
                    break;
                case "id without a row, with loot":
                    // No row exists for 7 and the loot could supply scrap, yet the list stays
                    // empty: a holder with an id does not fall back to loot.
                    box = MakeBox(7, ScrapLoot());
                    break;
                case "after ClearSave":
                    StoreSaved(1, "Vest");
                    box = MakeBox(1);
                    // Reading the items first loads the box, so ClearSave has both a loaded list
                    // and a stored entry to clear.
                    Assert.Equal(new[] { "Vest" }, Names(box.Items));
                    box.ClearSave();
                    Assert.False(box.isLoaded);
                    Assert.False(ItemSaveInfo.Stored()!.HasHolder(1));
                    break;
                case "after Unload":
                    box = MakeBox(1);
                    Assert.Equal(2, box.Items!.Count);
                    // Reading Items afterwards gives an empty list, although row 1 has two
                    // entries. The reload waits for the AddItem further down.
                    box.Unload();
                    Assert.False(box.isLoaded);
                    break;
                default:
                    box = MakeBox(null);
                    break;
            }
            // Splitting an empty string gives one empty name, not zero names, hence the separate
            // case.
            Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split(','), Names(box.Items));
            if (source == "after Unload")
            {
                box.AddItem(Catalogue("Scrap"));           // adding tests the loaded flag: the defaults come back first
                Assert.Equal(new[] { "Soldier's ration", "Pistol", "Scrap" }, Names(box.Items));
            }
            if (source == "nothing to load from")
            {
                box.AddItem(Catalogue("Scrap"));           // put into a box with nothing to load from, it stays
                box.Unload();
                box.LoadItemsImmediately(false, null);
                Assert.Empty(box.Items!);
                box.AddItem(Catalogue("Vest"));
                // The box counts as loaded after the add, so this call leaves the vest in place.
                // The load above came after Unload and therefore started from nothing.
                box.LoadItemsImmediately(false, null);
                Assert.Equal(new[] { "Vest" }, Names(box.Items));
                Assert.Same(box, box.Get());
            }
            Assert.True(box.isLoaded);
            Assert.Empty(TestGame.Errors());
        }
        finally { ItemsGroup.ForgetCatalogue(); }
    }

    [Fact]
    public void A_save_keeps_only_loaded_holders_with_an_id_and_a_failed_database_leaves_the_saved_list_alone()
    {
        using var data = new ItemData();
        data.Start();
        ItemsGroup.ForgetCatalogue();
        try
        {
            // If the save wrote holders that were never loaded, the unused box 2 below would
            // overwrite this vest.
            StoreSaved(2, "Vest");
            var loaded = MakeBox(1);
            // Adding loads the default row first, so three items are saved and not just the scrap.
            loaded.AddItem(Catalogue("Scrap"));
            MakeBox(2);                                           // never used
            // Loaded but without an id, so there is no key to save it under and the record must
            // hold only 1 and 2.
            MakeBox(null, ScrapLoot()).LoadItemsImmediately(false, null);
            ItemHolderSaveHandler.Save();
            var record = ItemSaveInfo.Stored()!;
            Assert.Equal(new[] { 1, 2 }, record.holdes.Keys.OrderBy(k => k));
            Assert.Equal(new[] { "Soldier's ration", "Pistol", "Scrap" }, Names(record.GetHolderForId(1).Items));
            Assert.Equal(new[] { "Vest" }, Names(record.GetHolderForId(2).Items));

            // A database that failed to prepare: the waiting load ends with one error line and loads nothing.
            typeof(ItemDatabase).GetProperty(nameof(ItemDatabase.Failed))!.SetValue(data.Database, true);
            var box = MakeBox(2);
            var load = box.LoadItems(false, null);
            // Runs the load by hand to its end. A load that kept waiting for the failed database
            // would never leave this loop.
            while (load.MoveNext()) { }
            Assert.False(box.isLoaded);
            Assert.Single(TestGame.Errors(), e => e.StartsWith("The items of Box 2 were not loaded"));
            // The box is still not loaded, so this second save must pass it by and keep the vest.
            ItemHolderSaveHandler.Save();
            Assert.Equal(new[] { "Vest" }, Names(ItemSaveInfo.Stored()!.GetHolderForId(2).Items));
        }
        finally { ItemsGroup.ForgetCatalogue(); }
    }

    [Fact]
    public void Stacks_merge_on_add_and_shrink_on_remove_and_other_items_are_kept_apart()
    {
        var rounds = Items.Ammo(count: 30);
        var gun = Items.Weapon();
        using var catalogue = new Catalogue();
        var box = MakeBox(null);
        // Setting the list and the flag directly keeps any load from replacing it, and the test
        // keeps references to the two records.
        box.m_holder = new List<BaseItem?> { rounds, gun };
        box.isLoaded = true;

        var more = Items.Ammo(count: 5);
        box.AddItem(more);
        Assert.Equal(35, rounds.Count);
        // Tested by reference, as the stack already in the box is equal to the added one.
        Assert.DoesNotContain(box.Items!, i => ReferenceEquals(i, more));
        box.AddItem(Items.Weapon());
        Assert.Equal(3, box.Items!.Count);                      // two equal non-stackable items are both kept

        // The count of the argument is the amount to take: 35 - 10 leaves 25. The next call asks
        // for 40, so the entry is removed and no negative count is left.
        box.RemoveItem(Items.Ammo(count: 10));
        Assert.Equal(25, rounds.Count);
        box.RemoveItem(Items.Ammo(count: 40));                  // more than held: the entry goes
        Assert.DoesNotContain(box.Items!, i => ReferenceEquals(i, rounds));
        // No rounds remain, so this logs one error and changes nothing.
        box.RemoveItem(Items.Ammo(count: 1));
        Assert.Equal("Item dosn't exsist", Assert.Single(TestGame.Errors()));
        box.RemoveItem(Items.Weapon());
        Assert.Single(box.Items!);
        Assert.DoesNotContain(box.Items!, i => ReferenceEquals(i, gun));          // the first equal one went
    }
}
