/*
 * Checks item records one behaviour at a time: text, price and quest sign, stack counts and
 * listeners, totals, wear flags, equality, display names and typed properties. The static import
 * of Items supplies builders such as Junk, Ammo, Weapon and Special, so a test names just the
 * values it depends on. Tests that need panels, windows or skills build them as scene objects
 * inside a HeadlessHost, and the order in which they are made matters there. Errors() gives the
 * logged error lines, and the tests that read it hold a Catalogue open meanwhile.
 */
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using static Fallow.Game.Tests.items.Items;

namespace Fallow.Game.Tests.items;

public class ItemRecordTests
{
    /// <summary>
    /// Only the description varies; null goes to the constructor unchanged, so the case without a
    /// description can be tested too.
    /// </summary>
    static GarbageItem Described(string? description)
        => new("GarbageItem", 1, "Note", description, 0.1f, 5, new ItemSize(1, 1), Icon("Note"), Pickup("Note"), 1, WearTypes.None, WearState.None);

    /// <summary>
    /// In the expected pages null means no preview, while an empty string means a preview with no
    /// pages. Pages are joined with "|", so no page text in a row may contain that sign.
    /// </summary>
    [Theory]
    [InlineData("N--preview--[page]A[end][page]B[end]", "N", "A|B")]
    [InlineData("N--preview--[page]A", "N", "")]                      // an unfinished page: an empty list
    [InlineData("N--preview--[page]A[end] between [page]B", "N", "A")]
    [InlineData("N", "N", null)]                                       // no marker: no preview at all
    [InlineData(null, "", null)]                                       // no description counts as empty text
    public void The_description_splits_at_the_preview_marker_into_text_and_pages(string? description, string text, string? pages)
    {
        // The shown text stops at the marker, while Description must still give back exactly what
        // was passed in, null included.
        var item = Described(description);
        Assert.Equal(text, item.ItemDescription);
        Assert.Equal(description, item.Description);
        // Splitting an empty string gives one empty entry, not an empty array, so the case of no
        // pages has to be written out by hand.
        if (pages is null) Assert.Null(item.Preview);
        else Assert.Equal(pages.Length == 0 ? Array.Empty<string>() : pages.Split('|'), item.Preview);
    }

    /// <summary>
    /// The limits are symmetric: the lowest price is -int.MaxValue and not int.MinValue, whose
    /// negation doesn't fit in an int. NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(12.7f, 12)]
    [InlineData(-3.9f, -3)]
    [InlineData(float.NaN, 0)]
    [InlineData(1e20f, int.MaxValue)]
    [InlineData(-1e20f, -int.MaxValue)]
    public void A_price_is_kept_as_a_whole_number_truncated_toward_zero(float written, int kept)
    {
        var item = Junk();
        item.Price = written;
        Assert.Equal(kept, item.Price);
        item.IsQuestItem = !item.IsQuestItem;                          // the toggle never overflows
        // Magnitudes are compared because the toggle may have changed the sign; a price of 0 stays
        // 0.
        Assert.Equal(Math.Abs(kept), Math.Abs(item.Price));
    }

    /// <summary>
    /// The quest flag has no store of its own here: a negative price means a quest item. Code that
    /// reads Price therefore has to expect -40 for a quest item worth 40.
    /// </summary>
    [Fact]
    public void The_quest_toggle_flips_the_sign_of_the_price_and_a_free_item_is_never_a_quest_item()
    {
        var item = Junk(price: 40);
        item.IsQuestItem = true;
        Assert.Equal(-40, item.Price);
        Assert.True(item.IsQuestItem);
        // Setting the flag to the value it already has must change nothing. A setter that simply
        // negated the price would turn -40 back into 40 here.
        item.IsQuestItem = true;
        Assert.Equal(-40, item.Price);
        item.IsQuestItem = false;
        Assert.Equal(40, item.Price);

        // Zero has no sign to carry the flag, so the write is lost without an exception.
        var free = Junk(price: 0);
        free.IsQuestItem = true;
        Assert.False(free.IsQuestItem);
    }

    [Fact]
    public void Count_calls_its_listener_on_every_write_and_copies_with_a_count_leave_the_source_listener_alone()
    {
        var heard = new List<int>();
        var stack = Ammo(count: 3);
        // The listener is attached after the stack is built, so the starting count of 3 is not
        // heard.
        stack.OnUpdateCount = heard.Add;
        stack.Count = 3;
        Assert.Equal(new[] { 3 }, heard);                              // the same value still notifies

        // A copy made with a count gets no listener for ammo: writing 4 to it leaves the list at
        // the single 3 heard before.
        var five = stack.Copy(5);
        Assert.Equal(5, five.Count);
        five.Count = 4;
        Assert.Equal(new[] { 3 }, heard);

        var same = stack.Copy();                                       // a plain copy keeps the listener
        same.Count = 2;
        Assert.Equal(new[] { 3, 2 }, heard);

        var batteryHeard = new List<int>();
        // A battery behaves differently from ammo here. Its copy with a count does carry the
        // listener, so the test must tell silence during the copy from the call made by the later
        // write.
        var battery = new BatteryItem("BatteryItem", 5, "Battery", "", 0.2f, 30, new ItemSize(1, 1), Icon("Battery"), Pickup("Battery"), 4, 100, WearTypes.QuickSelect, WearState.Inventory);
        battery.OnUpdateCount = batteryHeard.Add;
        // The count belongs to the copy alone: it holds 3 while the source still has its 4.
        var three = battery.Copy(3);
        Assert.Equal((3, 4), (three.Count, battery.Count));
        Assert.Empty(batteryHeard);                                    // stored without notifying
        three.Count = 2;
        Assert.Equal(new[] { 2 }, batteryHeard);                       // a battery's copy keeps its listener
        // The cast is needed to reach currentSlot; the copy must start at -1.
        Assert.Equal(-1, ((BatteryItem)three).currentSlot);
    }

    [Fact]
    public void Using_a_consumable_takes_one_then_tells_its_use_listener()
    {
        // Both listeners write to one list, so the test fixes their order as well as their calls:
        // the count is already down from 2 to 1 when the use listener runs.
        var order = new List<string>();
        var drug = new DrugItem("DrugItem", 6, "Medkit", "", 0.3f, 80, new ItemSize(1, 1), Icon("Medkit"), Pickup("Medkit"), 2, "include:heal", WearTypes.QuickSelect, WearState.Inventory);
        drug.OnUpdateCount = n => order.Add("count " + n);
        drug.OnUseItem = () => order.Add("used");
        drug.UseItem();
        Assert.Equal(new[] { "count 1", "used" }, order);
    }

    [Fact]
    public void Totals_count_the_stack_the_loaded_rounds_and_the_attached_items()
    {
        var scope = Special("Scope", "attachment slot=1", weight: 0.5f, price: 50);
        using var catalogue = new Catalogue(scope);

        var rounds = Ammo(count: 5, weight: 0.1f, price: 2);
        // Five rounds of 0.1 weigh 0.5, and five at 2 cost 10. The last argument is the number of
        // decimals compared, because float sums are not exact.
        Assert.Equal(0.5f, rounds.TotalWeight, 5);
        Assert.Equal(10f, rounds.TotalPrice, 5);

        var kit = Special("Kit", weight: 3, price: 100);
        kit.Attachments!.Attach(scope);
        Assert.Equal(3.5f, kit.TotalWeight, 5);
        Assert.Equal(150f, kit.TotalPrice, 5);

        // The weapon adds up three sources: weight 3 + 10 × 0.01 + 0.5 = 3.6, and price 500 + 10 ×
        // 2 + 50 = 570. Leaving out the stack count of the loaded rounds would give 552.
        var weapon = Weapon(ammo: Ammo(count: 10, weight: 0.01f, price: 2), weight: 3, price: 500);
        weapon.Attachments!.Attach(scope);
        Assert.Equal(3 + 0.1f + 0.5f, weapon.TotalWeight, 4);
        Assert.Equal(500 + 20 + 50f, weapon.TotalPrice, 4);

        Assert.Equal(3f, Weapon(weight: 3).TotalWeight, 5);            // no rounds, no attachments: its own
    }

    [Fact]
    public void Wearing_replaces_the_worn_flag_and_taking_off_keeps_the_slots()
    {
        var item = Junk();
        // 66 holds the Head and QuickSelect slot bits, as the texts below show. HeadWeared is put
        // on top so that there is an old worn flag to be replaced.
        item.WearType = (WearTypes)66 | WearTypes.HeadWeared;
        item.MarkWeared(WearTypes.QuickSelect);
        // 2097152 is the QuickSelectWeared bit. The exact sum proves that HeadWeared was cleared
        // and both slot bits were kept.
        Assert.Equal(66 + 2097152, (int)item.WearType);
        Assert.Equal("Head, QuickSelect, QuickSelectWeared", item.WearType.Text());
        item.Unwear();
        Assert.Equal(66, (int)item.WearType);
        item.MarkWeared(WearTypes.Head);
        // Marking Head after taking off adds just its own worn flag; the QuickSelect slot stays
        // allowed though nothing is worn there.
        Assert.Equal(WearTypes.Head | WearTypes.QuickSelect | WearTypes.HeadWeared, item.WearType);
        Assert.Equal("Head, QuickSelect, HeadWeared", item.WearType.Text());   // never the alias FirstWeared

        // One shared slot is enough for a match: Head with Body fits Body, while Head and Legs
        // have no slot in common.
        Assert.True(BaseItem.IsCompatibleWearTypes(WearTypes.Head | WearTypes.Body, WearTypes.Body));
        Assert.False(BaseItem.IsCompatibleWearTypes(WearTypes.Head, WearTypes.Legs));
    }

    /// <summary>
    /// The last two columns give the worn state with the item in a quick select frame and without
    /// one. Player counts as worn either way, the other owned states need the frame, and for states
    /// that aren't owned even the frame doesn't help.
    /// </summary>
    [Theory]
    [InlineData(WearState.Player, true, true, true)]
    [InlineData(WearState.Inventory, true, true, false)]
    [InlineData(WearState.Bag, true, true, false)]
    [InlineData(WearState.AllSaleItems, true, true, false)]
    [InlineData(WearState.ItemsForSale, true, true, false)]
    [InlineData(WearState.None, false, false, false)]
    [InlineData(WearState.AllBuyItems, false, false, false)]
    [InlineData(WearState.ItemsForBuy, false, false, false)]
    public void Owning_and_wearing_go_by_the_wear_state_and_the_quick_select_frames(WearState state, bool owned, bool wornInFrame, bool wornWithout)
    {
        using var host = new HeadlessHost();
        var item = Ammo();
        item.WearType = WearTypes.QuickSelect;
        item.wearState = state;
        Assert.Equal(owned, item.IsOwnedByPlayer);
        Assert.Equal(owned, item.IsUsableDueToOwnership);
        Assert.Equal(wornWithout, item.IsWeared);                      // no equipment panel in the scene

        var holder = new SceneObject("Quick select");
        // The frame has to hang under the holder before the panel is made, because the panel
        // collects its frames at that moment.
        var frame = Make("Slot 0", o => o.Add<EqupmentFrameQuickSelect>(), holder.Transform).Get<EqupmentFrameQuickSelect>()!;
        var equipment = Make("Equipment", o => o.Add<Equpment>().quickSelectHolder = holder.Transform).Get<Equpment>()!;
        Assert.Same(frame, Assert.Single(equipment.quickSelectFrame));   // found when the panel is made
        // The item reaches the frame through its icon, so the icon must hold the item before the
        // frame is given the icon.
        var icon = Make("Icon", o => o.Add<IconItem>().Item = item).Get<IconItem>()!;
        frame.SetIcon(icon);

        Assert.Equal(wornInFrame, item.IsWeared);
        Assert.Equal(wornInFrame, item.IsQuickSlotWeared);
        // The copy equals the item in the frame, so a lookup by Equals would wrongly call it worn.
        // It still carries the wear state, which is why a copy in the Player state counts as worn.
        var copy = item.Copy();
        Assert.Equal(wornWithout, copy.IsWeared);                      // an equal item is not this item
        frame.RemoveIcon();
        Assert.Equal(wornWithout, item.IsWeared);
    }

    [Fact]
    public void Stackable_items_are_equal_by_icon_path_and_the_others_by_pickup_path()
    {
        // The two stacks differ in id, name, caliber, count and pickup path and share the icon
        // path, which alone must make them equal with the same hash code.
        var a = Ammo("Rounds", caliber: CALIBER._5x45x39);
        var b = new AmmoItem("AmmoItem", 9, "Other rounds", "", 0.02f, 3, new ItemSize(1, 1), Icon("Rounds"), Pickup("Elsewhere"), 7, CALIBER._9х19, WearTypes.None, WearState.Bag);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, Ammo("Other"));
        Assert.False(a.Equals(null));

        // Each id gets its own name and icon but the same pickup path, the reverse of the ammo
        // case above.
        ArmorItem Armour(int id) => new("ArmorItem", id, "Vest " + id, "", 5, 300, new ItemSize(2, 2), Icon("Vest" + id), Pickup("Vest"), 20, WearTypes.Body, WearState.None, null);
        Assert.Equal(Armour(1), Armour(2));
        Assert.Equal(Armour(1).GetHashCode(), Armour(2).GetHashCode());
        // The stored hash is the one TextHash gives for the pickup path's text, so both must keep
        // using the same function.
        Assert.Equal(TextHash.Of(Pickup("Vest")), Armour(1).PickupPathHash);

        // The stackable property changes IsStackable but not the way of comparing: a different
        // icon path leaves the twin equal.
        var kit = Special("Kit", "stackable=1");
        Assert.True(kit.IsStackable);                                   // stacks, yet still compares by pickup path
        var twin = Special("Kit", "stackable=1");
        twin.IconPath = Icon("Other");
        Assert.Equal(kit, twin);
        twin.PickUpPath = Pickup("Elsewhere");                          // a new path alone keeps the old hash
        Assert.NotEqual(kit, twin);
        Assert.False(Special("Plain").IsStackable);
        Assert.False(Special("Spaced", "stackable = 1").IsStackable);    // the name is "stackable " with its blank
    }

    /// <summary>
    /// The name runs from the last slash to the seven characters of ".object". "b.obj" has just
    /// five, which gives an empty name without an error, whereas a path with no slash, or null,
    /// logs one.
    /// </summary>
    [Theory]
    [InlineData("assets/Resources/Icons/Scope.object", "Scope", false)]
    [InlineData("Icons/Scope.object", "Scope", false)]
    [InlineData("a/b.obj", "", false)]                                 // shorter than the extension
    [InlineData("Scope.object", "", true)]
    [InlineData(null, "", true)]
    public void The_prefab_name_is_the_icon_file_without_its_folders_and_extension(string? iconPath, string name, bool noSlash)
    {
        using var catalogue = new Catalogue();
        var item = Junk();
        item.IconPath = iconPath;
        Assert.Equal(name, item.PrefabName);
        Assert.Equal(noSlash ? new[] { "No slashes in path" } : Array.Empty<string>(), Errors());
        // The path changes after the first read, to show what was remembered. The empty name of
        // "a/b.obj" counts as found and stays empty.
        item.IconPath = "assets/Resources/Icons/Changed.object";
        Assert.Equal(noSlash ? "Changed" : name, item.PrefabName);     // a found name is kept; a failure is not
    }

    /// <summary>
    /// 99 matches no enum member, so its text in the error line is the bare number.
    /// </summary>
    [Theory]
    [InlineData(CALIBER._5x45x39, "5,45x39", null)]
    [InlineData(CALIBER._7x62х39, "7,62x39", null)]
    [InlineData(CALIBER._12х70, "12x70", null)]
    [InlineData(CALIBER._357Magnum, ".357 Magnum", null)]
    [InlineData(CALIBER.NoAmmo, "", "Unknown caliber: NoAmmo")]
    [InlineData(CALIBER.None, "", "Unknown caliber: None")]
    [InlineData((CALIBER)99, "", "Unknown caliber: 99")]
    public void Calibres_have_latin_display_names_and_an_unknown_one_is_empty(CALIBER caliber, string name, string? error)
    {
        using var catalogue = new Catalogue();
        Assert.Equal(name, Config.GetAmmoName(caliber));
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, Errors());
    }

    [Fact]
    public void Calibre_names_keep_the_cyrillic_letter_in_their_text_form()
    {
        // The escape makes visible a Cyrillic letter that looks just like a Latin x. Retyping the
        // member name with the Latin letter would change its text form and fail here.
        Assert.Equal("_9\u044519", CALIBER._9х19.ToString());
        Assert.Equal("_7x62\u044539", CALIBER._7x62х39.ToString());
        Assert.Equal("_9x21", CALIBER._9x21.ToString());
        Assert.Equal("[AmmoItem] Name: Rounds545, Weight: 0.01, Price: 2.00, Count: 30 Caliber: _5x45x39", Ammo().ToString());
    }

    [Fact]
    public void The_price_shown_for_a_trader_goods_takes_the_markup_and_the_charisma_factor()
    {
        using var host = new HeadlessHost();
        var item = Junk(price: 20, count: 5);                           // total price 100
        item.wearState = WearState.ItemsForBuy;
        // With neither a shop nor skills both factors count as 1, so the plain total is shown.
        Assert.Equal(100f, item.ScaledPrice, 4);                        // no shop open, no skills holder

        var trader = Make("Trader", o => o.Add<NPC>().Markup = 1.5f).Get<NPC>()!;
        var ui = Make("HUD", o => o.Add<UIManager>()).Get<UIManager>()!;
        ui.buyWindow = Make("Buy", o => { o.Add<CanvasGroup>(); o.Add<Window>(); }).Get<Window>()!;
        ui.ShowShop(trader);
        Make("Skills", o =>
        {
            var skills = o.Add<StatStateHolder>();
            // The curve falls from 0.9 at level 0 to 0.4 at level 10; level 0 therefore gives the
            // factor 0.9 expected below.
            skills.Perks.charisma.pricesChange = Curve.Linear(0, 0.9f, 10, 0.4f);
            skills["charisma"]!.level = 0;
        });
        Assert.Equal(0.9f, BaseItem.CharismaFactor, 5);
        // 100 × 1.5 markup × 0.9 charisma = 135.
        Assert.Equal(135f, item.ScaledPrice, 3);
        item.wearState = WearState.AllBuyItems;
        Assert.Equal(135f, item.ScaledPrice, 3);
        // Items in the ItemsForSale state show the plain total, though the shop is still open and
        // the skills are present.
        item.wearState = WearState.ItemsForSale;
        Assert.Equal(100f, item.ScaledPrice, 4);

        ui.HideShop();
        item.wearState = WearState.ItemsForBuy;
        Assert.Equal(90f, item.ScaledPrice, 3);                         // the shop closed: markup 1
    }

    [Fact]
    public void A_property_of_the_wrong_type_gives_the_default_with_an_error_line()
    {
        using var catalogue = new Catalogue();
        var item = Junk();
        // A string is stored where a bool will be asked for: the reader must fall back to the
        // default and log, not throw.
        item.SetProperty("turned on", "yes");
        Assert.False(item.GetPropertyOrDefault("turned on", false));
        Assert.Single(Errors(), e => e.StartsWith("Error getting property ", StringComparison.Ordinal));

        // The expected error is dropped here, so the empty check at the end speaks only for the
        // steps that follow.
        Log.Clear();
        Assert.True(item.GetPropertyOrDefault("missing", true));
        // A boxed long can't be unboxed straight to an int, so reading this as 3 needs a real
        // number conversion, and it must not log an error.
        item.Properties!["charges"] = 3L;                                // how the save store gives numbers back
        Assert.Equal(3, item.GetPropertyOrDefault("charges", 0));
        item.SetProperty("turned on", true);
        Assert.True(item.GetPropertyOrDefault("turned on", false));
        item.Properties = null;
        Assert.Equal(7, item.GetPropertyOrDefault("charges", 7));
        Assert.NotNull(item.Attachments);                               // an absent map is made on demand
        Assert.Empty(Errors());
    }
}
