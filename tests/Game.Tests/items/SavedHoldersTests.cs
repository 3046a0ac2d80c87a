/*
 * Checks that the items in boxes survive a save and a load. The usual path is MakeBox, which puts
 * a box with an id in the scene, then ItemHolderSaveHandler.Save, which gathers the holders' items
 * into the save store, then LoadedFrom, which reads the entry with that id into a fresh box.
 * ThroughTheFile goes between the last two when the JSON file itself matters. The store is shared
 * static state and Save asks the boxes alive at that moment, so which boxes exist at each save
 * decides the outcome.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.items;

/// The holders' contents in the save store: what a save writes, and what holders read back, through the real
/// save file.
public class SavedHoldersTests
{

    /// <summary>
    /// Passing null gives a box that is not loaded, while passing no items gives an empty array and
    /// so a loaded, empty box. The tests depend on this difference: an empty box saves an empty
    /// entry, an unloaded one saves nothing.
    /// </summary>
    static Box MakeBox(int id, params BaseItem?[]? items)
    {
        var box = new SceneObject("Box " + id).Add<Box>();
        box.id = new IDKeyPair("Key " + id, id);
        if (items is not null)
        {
            box.m_holder = items.ToList();
            box.isLoaded = true;
        }
        return box;
    }

    /// <summary>
    /// Returns a copy, so a test can change counts, slots and properties without altering the
    /// shared catalogue.
    /// </summary>
    static BaseItem Catalogue(string name) => Inventory.AllItems.First(i => i.Name == name).Copy();

    /// <summary>
    /// A null item gives a null name and is not dropped, so gaps in a list stay visible to the
    /// comparison.
    /// </summary>
    static string?[] Names(IEnumerable<BaseItem?> items) => items.Select(i => i?.Name).ToArray();

    /// Writes the store to the running game's file and reads it back, as a later session would.
    static void ThroughTheFile()
    {
        Assert.True(PlayerSaveManager.WriteSave());
        PlayerSaveManager.Reload();
    }

    /// <summary>
    /// Loads into a new box, so the result comes from the store and not from the list of a box
    /// already in the scene.
    /// </summary>
    static List<BaseItem?> LoadedFrom(int id)
    {
        var box = MakeBox(id, null);
        box.LoadItemsImmediately(false, null);
        Assert.True(box.isLoaded);
        EngineObject.DestroyNow(box.Object);                     // it would be saved with the others
        return box.m_holder!;
    }

    [Fact]
    public void A_weapon_a_quick_slot_and_item_properties_come_back_from_the_save_file()
    {
        using var data = new ItemData();
        data.Start();
        var pistol = (WeaponItem)Catalogue("Pistol");
        pistol.Ammo!.Count = 7;
        pistol.currentSlot = 1;
        pistol.Attachments!.Attach(Catalogue("Scope"));
        pistol.SetProperty("turned on", true);
        var ration = (FoodItem)Catalogue("Soldier's ration");
        ration.currentSlot = 2;
        ration.Count = 3;
        var scrap = Catalogue("Scrap");
        MakeBox(3, pistol, ration, scrap);

        ItemHolderSaveHandler.Save();
        ThroughTheFile();
        var text = File.ReadAllText(PlayerSaveManager.SavePath + DataPrefs.JsonSuffix);
        // Holders are keyed by their id written as text, and each carries its type name, which the
        // reader needs to rebuild it.
        Assert.Contains("\"3\":{\"$type\":\"Fallow.Game.Holder, Fallow.Game\",\"items\":{\"$type\":", text);
        // These key names, spelt as they stand, are the file format, so a renamed field would no
        // longer match saves already written. The -1 is the slot of an item that lies in no quick
        // slot.
        Assert.Contains("ScrapMetal.object\",\"table\":\"GarbageItem\",\"count\":1,\"wearState\":0,\"wearType\":0,\"currentSlot\":-1,\"ammoCount\":0,\"properies\":{", text);

        var back = LoadedFrom(3);
        Assert.Equal(new[] { "Pistol", "Soldier's ration", "Scrap" }, Names(back));
        var weapon = Assert.IsType<WeaponItem>(back[0]);
        // The 7 rounds set above come back in Ammo.Count, while AmmoCount stays 8: they are
        // separate values.
        Assert.Equal((1, 7, 8), (weapon.currentSlot, weapon.Ammo!.Count, weapon.AmmoCount));
        // The loaded weapon must own its ammunition object; with a shared one, firing it would
        // change the catalogue's pistol.
        Assert.NotSame(Inventory.AllItems.OfType<WeaponItem>().First(w => w.Name == "Pistol").Ammo, weapon.Ammo);
        Assert.Equal("Scope", Assert.Single(weapon.Attachments!.AttachedItems).Name);
        Assert.True(weapon.GetPropertyOrDefault("turned on", false));
        var food = Assert.IsType<FoodItem>(back[1]);
        Assert.Equal((2, 3), (food.currentSlot, food.Count));
        Assert.Empty(Items.Errors());
    }

    [Fact]
    public void An_empty_holder_stays_empty_and_a_holder_not_loaded_keeps_its_entry()
    {
        using var data = new ItemData();
        data.Start();
        var empty = MakeBox(1);                                   // holder 1 has default contents
        var locker = MakeBox(2, Catalogue("Vest"));
        ItemHolderSaveHandler.Save();
        Assert.Empty(LoadedFrom(1));                              // not its defaults
        // The database still has two default items for holder 1, so the empty result above comes
        // from the saved entry.
        Assert.Equal(2, SQLite.Instance.GetItems(1, true).Count);

        // With both boxes gone, the next save gets no answer for holder 1 and only an unloaded box
        // for holder 2.
        EngineObject.DestroyNow(empty.Object);
        EngineObject.DestroyNow(locker.Object);
        var unloaded = MakeBox(2, null);
        Assert.Null(unloaded.Get());
        MakeBox(4, Catalogue("Scrap"));
        ItemHolderSaveHandler.Save();
        ThroughTheFile();

        Assert.Equal(new[] { "Vest" }, Names(LoadedFrom(2)));
        Assert.Equal(new[] { "Scrap" }, Names(LoadedFrom(4)));
        Assert.Empty(LoadedFrom(1));
        var record = ItemSaveInfo.Stored()!;
        // The second save added 4 and kept 1 and 2, so a save updates the stored record and does
        // not replace it.
        Assert.Equal(new[] { 1, 2, 4 }, record.holdes.Keys.OrderBy(k => k));
    }

    [Fact]
    public void An_open_container_panel_saves_what_it_shows_and_a_closed_one_does_not()
    {
        using var data = new ItemData();
        data.Start();
        var box = MakeBox(5, Catalogue("Scrap"), Catalogue("Vest"));
        var panel = new SceneObject("Container panel");
        var group = panel.Add<CanvasGroup>();
        var bag = panel.Add<DropBag>();
        bag.m_Box = box;
        var icon = new SceneObject("Icon").Add<IconItem>();
        icon.Item = Catalogue("Pistol");
        bag.icons.Add(icon);
        // Now the pistol is only in the panel's grid and the box's own list is empty, so each
        // source gives a different result.
        box.m_holder!.Clear();                                   // opening moves the box's items into the grid

        // The panel counts as open while its CanvasGroup is interactable.
        group.interactable = true;
        ItemHolderSaveHandler.Save();
        Assert.Equal(new[] { "Pistol" }, Names(LoadedFrom(5)));

        group.interactable = false;
        ItemHolderSaveHandler.Save();
        // The icon is still in the bag, but with the panel closed the save takes the box's own
        // list, which is empty.
        Assert.Empty(LoadedFrom(5));
    }

    [Fact]
    public void A_game_save_stores_the_holders_once_and_the_save_broadcast_alone_does_not()
    {
        using var game = world.Travel.Ready();
        int visits = 0;
        // This handler stands in for a holder: it counts how often a save asks for boxes, and its
        // null answer adds nothing to the store.
        EventManager.Instance.GetBox += () => { visits++; return null; };

        ApplicationManager.Instance!.CreateGameSave();
        Assert.Equal(1, visits);

        EventManager.Instance.SaveGame();
        // The count is still 1, so the broadcast does not ask the holders; CreateGameSave does.
        Assert.Equal(1, visits);
    }

    [Fact]
    public void With_no_holder_the_store_is_not_touched()
    {
        using var data = new ItemData();
        data.Start();
        ItemHolderSaveHandler.Save();
        Assert.False(PlayerSaveManager.HasKey(ItemSaveInfo.SavePath));

        MakeBox(6, null);                                         // registered, not loaded: it answers none
        ItemHolderSaveHandler.Save();
        // A registered holder is enough for a record to be made, but one that is not loaded gets
        // no entry in it.
        Assert.False(ItemSaveInfo.Stored()!.HasHolder(6));
    }

    [Fact]
    public void The_live_item_the_saved_entry_and_each_item_made_from_it_keep_their_own_maps()
    {
        using var data = new ItemData();
        data.Start();
        var vest = Catalogue("Vest");
        vest.SetProperty("marked", 1);
        MakeBox(7, vest);
        ItemHolderSaveHandler.Save();

        // Changing the live vest after the save must not reach the saved entry, which keeps 1.
        vest.SetProperty("marked", 2);
        var holder = ItemSaveInfo.Stored()!.GetHolderForId(7);
        var first = holder.Items[0]!;
        // Each read of Items builds a new item from the entry. If both reads gave the same one,
        // the 3 set on the first would show up in the second.
        var second = holder.Items[0]!;
        first.SetProperty("marked", 3);
        Assert.Equal(1, second.GetPropertyOrDefault("marked", 0));
        Assert.Equal(1, holder.Items[0]!.GetPropertyOrDefault("marked", 0));
    }

    [Fact]
    public void A_refused_type_or_a_gone_catalogue_item_loses_only_that_entry_or_value()
    {
        using var data = new ItemData();
        data.Start();
        var vest = Catalogue("Vest");
        vest.SetProperty("danger", "here");
        // The null at index 3 is passed over when saving, so four entries reach the file: scrap,
        // vest, ration and pistol.
        MakeBox(8, Catalogue("Scrap"), vest, Catalogue("Soldier's ration"), null, Catalogue("Pistol"));
        ItemHolderSaveHandler.Save();
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "An empty element at 3 of a holder's items is not saved");
        // The file is written but not reloaded yet, because it is edited first.
        Assert.True(PlayerSaveManager.WriteSave());

        string file = PlayerSaveManager.SavePath + DataPrefs.JsonSuffix;
        string text = File.ReadAllText(file);
        const string scrapEntry = "{\"$type\":\"Fallow.Game.SerializedItem, Fallow.Game\",\"pickupPath\":\"assets/Resources/Items/Pickups/ScrapMetal.object\"";
        // Replace does nothing when its text is absent, so this makes sure the first edit finds
        // its target.
        Assert.Contains(scrapEntry, text);
        // The scrap gets a refused type and the vest's property a refused value. The ration loses
        // both its path and its name, since either one alone could still find it in the catalogue.
        text = text.Replace(scrapEntry, "{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"pickupPath\":\"x\"")
            .Replace("\"danger\":\"here\"", "\"danger\":{\"$type\":\"System.Diagnostics.Process, System\"}")
            .Replace("Items/Pickups/SoldiersRation.object", "Items/Pickups/Gone.object")
            .Replace("\"name\":\"Soldier's ration\"", "\"name\":\"Gone\"");
        File.WriteAllText(file, text);
        // Cleared before the reload, so that only errors from reading the damaged file are
        // counted.
        Log.Clear();
        PlayerSaveManager.Reload();

        var back = LoadedFrom(8);
        // The refused scrap leaves no place in the list, while the ration that is gone leaves a
        // null, so the two kinds of loss look different to a caller.
        Assert.Equal(new[] { "Vest", null, "Pistol" }, Names(back));
        Assert.False(back[0]!.Properties!.ContainsKey("danger"));
        var errors = Items.Errors();
        Assert.Equal(3, errors.Length);
        Assert.Contains(errors, e => e.StartsWith("A saved item is skipped") && e.Contains("System.IO.FileInfo"));
        Assert.Contains(errors, e => e.StartsWith("Error reading item properties") && e.Contains("System.Diagnostics.Process"));
        // Neither its pickup path nor its name is in the catalogue.
        Assert.Contains("The saved item Gone (FoodItem, assets/Resources/Items/Pickups/Gone.object) is not in the catalogue: dropped", errors);
    }

    [Fact]
    public void A_catalogue_refresh_that_moves_a_pickup_path_keeps_the_saved_item_found_by_its_name_and_kind()
    {
        using var data = new ItemData();
        data.Start();
        MakeBox(9, Catalogue("Scrap"), Catalogue("Vest"));
        ItemHolderSaveHandler.Save();
        ThroughTheFile();
        const string moved = "assets/Resources/Items/Pickups/Junk/ScrapMetal.object";
        data.Pack(ItemData.Schema + ItemData.Rows.Replace("assets/Resources/Items/Pickups/ScrapMetal.object", moved));
        Assert.False(data.Start().Failed);                        // the changed catalogue refreshes the running game
        // Drops the catalogue cached while the boxes were made, which still has the old path.
        Inventory.UseCatalogue(null);
        Log.Clear();

        var back = LoadedFrom(9);

        Assert.Equal(new[] { "Scrap", "Vest" }, Names(back));
        // The saved path matches nothing now, so the scrap was found by name and kind and takes
        // its path from the new catalogue.
        Assert.Equal(moved, back[0]!.PickUpPath);
        Assert.Empty(Items.Errors());
        // LoadedFrom destroyed its box, so the loaded items need a box in the scene again before a
        // save can reach them.
        MakeBox(9, back.ToArray());
        ItemHolderSaveHandler.Save();
        ThroughTheFile();
        Assert.Contains(moved, File.ReadAllText(PlayerSaveManager.SavePath + DataPrefs.JsonSuffix));   // saved under its new path
    }
}
