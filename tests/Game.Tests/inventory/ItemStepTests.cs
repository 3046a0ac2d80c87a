/*
 * Runs ChangeItemInHolder steps against the test catalogue and compares what a holder then
 * contains, written out as text. The step finds its holder by id: a live Crate has its list
 * edited, a holder with a saved record has that record changed, and otherwise the database row is
 * rewritten. Each test creates ItemData and calls Start before anything else, since holders and
 * steps read from what it sets up.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.items;
using SceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.inventory;

/// The world machine's item and money steps on the small test catalogue: holder 1 has the default row
/// (ration, pistol), holder 2 (scrap).
public class ItemStepTests
{
    /// <summary>
    /// Adds nothing of its own, so what is tested is the behaviour of ItemHolder itself.
    /// </summary>
    sealed class Crate : ItemHolder { }

    static string Pick(string name) => $"assets/Resources/Items/Pickups/{name}.object";

    /// <summary>
    /// Only builds the step; nothing changes until the caller runs it. Counts are passed on as
    /// given, zero included.
    /// </summary>
    static ChangeItemInHolder Change(ChangeItemInHolder.ChangeType type, int id, params (string item, int count)[] entries)
    {
        var step = new ChangeItemInHolder { changeType = type, id = id };
        foreach (var (item, count) in entries)
            step.itemChanges.Add(new ChangeItemInHolder.ItemChange { item = new ItemReference { PrefabName = Pick(item) }, count = count });
        return step;
    }

    /// <summary>
    /// A missing list reads "(none)" and an empty one reads "", so the two cannot be mistaken for
    /// each other. A null item shows as "?".
    /// </summary>
    static string Contents(IEnumerable<BaseItem?>? items)
        => items is null ? "(none)" : string.Join(",", items.Select(i => i is null ? "?" : i.Name + " " + i.Count));

    /// <summary>
    /// The cases cover the edges: adding with count 0 adds one and joins the existing stack (1
    /// becomes 2), removing 5 of 1 drops the entry and leaves no negative count, removing what is
    /// not there changes nothing, and Clear empties the list whatever entry it is given.
    /// </summary>
    [Theory]
    [InlineData(ChangeItemInHolder.ChangeType.Add, "SoldiersRation", 0, "Soldier's ration 2,Pistol 1")]
    [InlineData(ChangeItemInHolder.ChangeType.Add, "ScrapMetal", 3, "Soldier's ration 1,Pistol 1,Scrap 3")]
    [InlineData(ChangeItemInHolder.ChangeType.Remove, "SoldiersRation", 0, "Pistol 1")]
    [InlineData(ChangeItemInHolder.ChangeType.Remove, "SoldiersRation", 5, "Pistol 1")]
    [InlineData(ChangeItemInHolder.ChangeType.Remove, "ScrapMetal", 1, "Soldier's ration 1,Pistol 1")]
    [InlineData(ChangeItemInHolder.ChangeType.Clear, "ScrapMetal", 4, "")]
    [InlineData(ChangeItemInHolder.ChangeType.Add, "NoSuchThing", 1, "Soldier's ration 1,Pistol 1")]
    public void A_change_on_a_live_holder_edits_its_list_in_place(ChangeItemInHolder.ChangeType type, string item, int count, string expected)
    {
        using var data = new ItemData();
        data.Start();
        var crate = new SceneObject("Crate").Add<Crate>();
        crate.id = new IDKeyPair("Key 1", 1);
        // Taken before the step runs, so that the check by reference below shows the same list was
        // edited and not swapped for a new one.
        var list = crate.Items;
        Change(type, 1, (item, count)).Run();
        Assert.Same(list, crate.Items);
        Assert.Equal(expected, Contents(crate.Items));
        if (item == "NoSuchThing") Assert.Contains(ItemData.Errors(), e => e.StartsWith("No catalogue item ") && e.Contains("NoSuchThing"));
    }

    [Fact]
    public void Replace_with_two_entries_leaves_exactly_those()
    {
        using var data = new ItemData();
        data.Start();
        var crate = new SceneObject("Crate").Add<Crate>();
        crate.id = new IDKeyPair("Key 1", 1);
        // The count of 0 again comes out as 1, and the entries keep the order in which they were
        // given.
        Change(ChangeItemInHolder.ChangeType.Replace, 1, ("ScrapMetal", 0), ("SoldiersRation", 4)).Run();
        Assert.Equal("Scrap 1,Soldier's ration 4", Contents(crate.Items));
    }

    [Fact]
    public void A_holder_in_no_loaded_scene_never_saved_is_written_as_its_row_and_read_back_next_time_else_its_saved_record_changes()
    {
        using var data = new ItemData();
        data.Start();
        // No Crate exists at this point, so the change goes to the row: 1 scrap plus 2 makes 3.
        // The second step builds on that result and not on the default.
        Change(ChangeItemInHolder.ChangeType.Add, 2, ("ScrapMetal", 2)).Run();
        Change(ChangeItemInHolder.ChangeType.Add, 2, ("SoldiersRation", 1)).Run();
        Assert.Equal("Scrap 3,Soldier's ration 1", Contents(SQLite.Instance.GetItems(2, false)));
        Assert.Equal("Scrap 1", Contents(SQLite.Instance.GetItems(2, true)));   // the catalogue copy keeps its default

        var crate = new SceneObject("Crate").Add<Crate>();   // the holder's scene loads: it reads the row
        crate.id = new IDKeyPair("Key 2", 2);
        Assert.Equal("Scrap 3,Soldier's ration 1", Contents(crate.Items));
        // Removed at once, or the next step would find a live holder and edit that.
        EngineObject.DestroyNow(crate.Object);

        var record = new ItemSaveInfo();
        // From here on a saved record exists for holder 2, and it takes the change instead of the
        // row.
        record.GetHolderForId(2).UpdateItems(new List<BaseItem?> { Inventory.AllItems.First(i => i.Name == "Vest").Copy() });
        PlayerSaveManager.AddSave(ItemSaveInfo.SavePath, record);
        Change(ChangeItemInHolder.ChangeType.Remove, 2, ("LightVest", 0)).Run();
        // The record stays with an empty list, which is different from having none. The row
        // checked next still has its 3 scrap, so only one of the two places was touched.
        Assert.Equal("", Contents(ItemSaveInfo.Stored()!.GetHolderForId(2).Items));
        Assert.Equal("Scrap 3,Soldier's ration 1", Contents(SQLite.Instance.GetItems(2, false)));
    }
}
