/*
 * Checks the text the item properties window builds for different kinds of item, and when it
 * rebuilds it. Each test loads the first location, calls Show with a copied catalogue item and
 * reads the resulting lines back as label, value and red flag. Later changes to the item, its
 * template or its attachments reach the window through Refresh, a detach or a use event.
 * Components added to loaded templates are shared state and have to be destroyed again.
 */
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.inventory;

/// The item properties window in the HUD of the first location: lines by item kind, formats, custom lists,
/// attachments and refreshing.
public class ItemPropertiesTests
{
    const string Pickups = "assets/Resources/Items/Pickups/";

    /// <summary>
    /// Filters by type as well as path, so the cast cannot fail; no match throws. The copy can be
    /// changed freely.
    /// </summary>
    static T Catalogue<T>(string pickup) where T : BaseItem
        => (T)Inventory.AllItems.First(i => i is T && i.PickUpPath == Pickups + pickup + ".object").Copy();

    /// <summary>
    /// Info holds one key=value pair per line. Replacing it on the copied amulet gives an item with
    /// exactly the features a test needs.
    /// </summary>
    static SpecialItem Special(string info)
    {
        var item = Catalogue<SpecialItem>("Amulet");
        item.Info = info;
        return item;
    }

    /// <summary>
    /// The red flag is true only for exactly opaque red, the colour given to negative values.
    /// </summary>
    static List<(string label, string value, bool red)> Lines(ItemProperties window)
        => window.lineHolder.Select(l => (l.text!.Text, l.count!.Text, l.count.color == new Color(1, 0, 0, 1))).ToList();

    static (TestGame game, ItemProperties window) Open()
    {
        var game = TestGame.Load("TestLevel1");
        game.Step(3);
        return (game, EngineObject.FindFirst<ItemProperties>()!);
    }

    [Fact]
    public void Special_item_features_are_signed_truncated_hidden_keys_give_no_line_and_negatives_are_red()
    {
        var (game, window) = Open();
        using var _ = game;
        // The first two keys give no line. 5 becomes "+5", -3 stays signed and turns red, and 0.6
        // is truncated to "0", which carries no sign and is not red.
        window.Show(Special("stackable=1\nattachment slot=2\narmor=5\nradiation=-3\ntime=0.6"), null);
        Assert.True(window.isActive);
        Assert.Equal(new[] { ("Armour", "+5", false), ("Radiation", "-3", true), ("Duration, s", "0", false) }, Lines(window));
        Assert.Equal("Weight", window.line!.text!.Text);                 // the template is the weight line, last
        // The weight line must remain the last child, so feature lines have to be placed before
        // it.
        Assert.Equal(window.line.Transform.Parent!.ChildCount - 1, window.line.Transform.SiblingIndex);
        bool closed = false;
        // Shown over the open window without closing it first. Close must then run the callback
        // and empty the line list.
        window.Show(Catalogue<ArmorItem>("LightVest"), () => closed = true);
        window.Close();
        Assert.True(closed);
        Assert.Empty(window.lineHolder);
        Assert.False(window.isActive);
    }

    [Fact]
    public void Custom_lists_append_or_replace_the_kinds_lines_and_drugs_keep_their_script_lines()
    {
        var (game, window) = Open();
        using var _ = game;
        var energy = Catalogue<EnergyItem>("EnergyDrink");
        var template = ObjectManager.Instance.GetLoadedPrefab(energy.PickUpPath)!;
        // The list sits on the template, not on the item, so every item made from that template
        // would see it until it is destroyed below.
        var list = template.Add<CustomPropertiesList>();
        list.properties.Add(new CustomPropertiesList.Property { propertyName = "heal", value = "7" });
        list.properties.Add(new CustomPropertiesList.Property { propertyName = "no such line", value = "1" });
        list.properties.Add(new CustomPropertiesList.Property { propertyName = "toxicity", value = "mild" });
        var medkit = Catalogue<DrugItem>("Medkit");
        var drugList = ObjectManager.Instance.GetLoadedPrefab(medkit.PickUpPath)!.Add<CustomPropertiesList>();
        drugList.type = CustomPropertiesList.ListType.Replace;
        drugList.properties.Add(new CustomPropertiesList.Property { propertyName = "heal", value = "3" });
        try
        {
            // With Append the drink shows its own energy line and none from the list; with Replace
            // the list's lines take over.
            list.type = CustomPropertiesList.ListType.Append;
            window.Show(energy, null);
            Assert.Equal(new[] { ("Energy", energy.Energy.ToString(System.Globalization.CultureInfo.InvariantCulture), false) }, Lines(window));
            list.type = CustomPropertiesList.ListType.Replace;
            // Refresh reads the list again, so no new Show is needed. The unknown name yields an
            // error and no line, and the entry after it still appears.
            window.Refresh();
            Assert.Equal(new[] { ("Healing", "7", false), ("Toxicity", "mild", false) }, Lines(window));
            Assert.Contains("No description no such line was found", TestGame.Errors());

            // This list is set to Replace, yet the drug's script lines stay and the list's healing
            // line follows them.
            window.Show(medkit, null);                                   // script lines, then the list's
            Assert.Equal(new[] { ("Healing", "50", false), ("Duration, s", "6", false), ("Healing", "3", false) }, Lines(window));
        }
        finally
        {
            EngineObject.DestroyNow(list);
            EngineObject.DestroyNow(drugList);
        }
    }

    [Fact]
    public void A_quest_item_shows_its_quest_text_and_a_short_table_skips_lines_with_an_error()
    {
        var (game, window) = Open();
        using var _ = game;
        var key = Catalogue<SpecialItem>("QuestKey");
        key.IsQuestItem = true;
        window.Show(key, null);
        Assert.Equal("Quest item: not for sale", window.price!.Text);
        window.lineDescription.description.RemoveRange(5, window.lineDescription.description.Count - 5);
        window.Show(Special("armor=2\nenergy=1"), null);
        Assert.Equal(new[] { ("Energy", "+1", false) }, Lines(window));
        Assert.Contains(TestGame.Errors(), e => e.Contains("no line 5"));
    }

    [Fact]
    public void A_weapon_adds_its_attachments_features_and_detaching_during_a_sale_goes_to_the_sell_window_and_lowers_weight_and_price()
    {
        var (game, window) = Open();
        using var _ = game;
        var rifle = Catalogue<WeaponItem>("AssaultRifle");
        rifle.wearState = WearState.Inventory;
        var scope = Catalogue<SpecialItem>("Scope");                  // attachment slot 1, accuracy 5
        var panel = window.Object.GetInChildren<AttachmentPanel>(true)!;
        window.Show(rifle, null);
        Assert.False(panel.Object.ActiveSelf);
        rifle.Attachments!.Attach(scope);
        // Attaching alone does not show the panel here; the window is refreshed before the panel
        // and the accuracy are checked.
        window.Refresh();
        Assert.True(panel.Object.ActiveSelf);
        var accuracy = Lines(window).First(l => l.label == "Accuracy");
        Assert.Equal((rifle.Accuracy + 5).ToString(System.Globalization.CultureInfo.InvariantCulture), accuracy.value);
        // Taken while the scope is attached, as the starting point for the comparisons after
        // detaching.
        float weight = rifle.TotalWeight, price = rifle.ScaledPrice;
        Assert.Equal(weight.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), window.line!.count!.Text);

        var trader = game.Find("Trading/Trader").Get<NPC>()!;
        // Trading must be running before the detach, as that is what sends the scope to the sell
        // window. The icon count is taken after two steps, once the window has been filled.
        trader.StartTrading();
        game.Step(2);
        var sell = UIManager.Instance!.sellWindow!;
        int before = sell.allItems!.icons.Count;
        var buttons = panel.Object.GetAllInChildren<AttachmentItem>().ToList();
        Assert.Single(buttons);
        buttons[0].Detach();
        Assert.Equal(before + 1, sell.allItems.icons.Count);
        Assert.Empty(rifle.Attachments!.AttachedItems);
        Assert.False(panel.Object.ActiveSelf);
        // The weight falls by exactly the scope's own, formatted with at most two decimals as in
        // the window.
        Assert.Equal((weight - scope.Weight).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), window.line.count.Text);
        Assert.True(rifle.ScaledPrice < price);
        // The sound comes from the scope's template. It is checked for null first, so a missing
        // clip is not reported as one that did not play.
        var detach = ObjectManager.Instance.GetLoadedPrefab(scope.PickUpPath)!.Get<AttachmentSounds>()!.Detach;
        Assert.NotNull(detach);
        Assert.True(game.RunUntil(() => AudioManager.Instance!.isPlaying(detach), 1), "the detach sound did not play");
    }

    [Fact]
    public void Using_one_of_the_shown_stack_refreshes_the_window()
    {
        var (game, window) = Open();
        using var _ = game;
        var inventory = Inventory.Instance!;
        // Finds the stack by the end of its pickup path, among the icons of the running inventory.
        var icon = Enumerable.Range(0, inventory.IconsCount).Select(inventory.GetIcon).First(i => i.Item is DrugItem d && d.PickUpPath!.EndsWith("Bandage.object"));
        window.Show(icon.Item!, null);
        int before = icon.Item!.Count;
        string shownWeight = window.weight!.Text;
        // The default stack holds two bandages, so one remains and the weight text must change.
        // The count is lowered first, because the use event is what makes the window read it
        // again.
        icon.Item.Count = before - 1;
        EventManager.Instance.UseItem(icon);
        Assert.NotEqual(shownWeight, window.weight.Text);
    }
}
