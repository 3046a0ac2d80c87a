/*
 * Checks the item records in memory: what their copies carry, how a weapon exchanges rounds with a
 * stack, how their text fields are parsed and which SQL parameters they bind. The helpers of Items
 * build most records with default values, so a test spells out mainly what it depends on. Count
 * listeners collect into lists, which shows both the values reported and how often. Tests that
 * compare error lines clear the shared log first, and Parameter looks up one bound value by its
 * placeholder.
 */
using System.Text.RegularExpressions;
using Fallow.Engine.Platform;
using Newtonsoft.Json.Linq;
using static Fallow.Game.Tests.items.Items;

namespace Fallow.Game.Tests.items;

public class ItemKindTests
{
    static readonly ItemSize Cell = new(1, 1);

    /// <summary>
    /// Three results are kept apart: the trimmed text after the prefix, an empty name when nothing
    /// follows it, and null when the prefix or the whole text is missing.
    /// </summary>
    [Theory]
    [InlineData("include:  Bandage ", "Bandage")]
    [InlineData("include:", "")]
    [InlineData("heal", null)]
    [InlineData(null, null)]
    public void A_drug_names_the_script_after_include(string? healPower, string? script)
    {
        var drug = new DrugItem("DrugItem", 1, "Bandage", "", 0.1f, 10, Cell, Icon("Bandage"), Pickup("Bandage"), 1, healPower, WearTypes.QuickSelect, WearState.Inventory);
        Assert.Equal(script, drug.ScriptName);
    }

    [Fact]
    public void Food_and_drink_copy_as_their_own_kinds_with_their_values()
    {
        // The last argument is the quick slot, 2. The drink below leaves it out and so gets -1,
        // meaning no slot.
        var food = new FoodItem("FoodItem", 1, "Canned meat", "", 0.4f, 25, Cell, Icon("Can"), Pickup("Can"), 3, "include:eat", 40, WearTypes.QuickSelect, WearState.Inventory, 2);
        var drink = new AquaItem("AquaItem", 2, "Water", "", 0.5f, 10, Cell, Icon("Water"), Pickup("Water"), 2, "include:drink", 30, WearTypes.QuickSelect, WearState.Inventory);
        var foodCopy = Assert.IsType<FoodItem>(food.Copy());
        Assert.Equal((3, "include:eat", 40f, 2), (foodCopy.Count, foodCopy.HealPower, foodCopy.Calories, foodCopy.currentSlot));
        // Copy with a number replaces the count alone, 2 becoming 1; the calories stay at 30.
        var drinkCopy = Assert.IsType<AquaItem>(drink.Copy(1));
        Assert.Equal((1, 30f, -1), (drinkCopy.Count, drinkCopy.Calories, drinkCopy.currentSlot));
        Assert.EndsWith("Count: 3 Healpower: include:eat, Calories: 40", food.ToString());
    }

    /// <summary>
    /// The rounds moved are the smaller of the free space and the offer. With 30 - 25 = 5 free, an
    /// offer of 10 gives 30 loaded and 5 left, and an offer of 3 gives 28 and 0. Moving nothing
    /// answers false.
    /// </summary>
    [Theory]
    [InlineData(30, 25, 10, true, 30, 5)]
    [InlineData(30, 25, 3, true, 28, 0)]
    [InlineData(30, 25, 0, false, 25, 0)]     // nothing offered
    [InlineData(30, 30, 10, false, 30, 10)]   // already full
    public void Reloading_takes_what_the_magazine_holds_from_the_offered_stack(int capacity, int loaded, int offered, bool result, int after, int left)
    {
        var weapon = Weapon(capacity: capacity, ammo: Ammo(count: loaded));
        var stack = Ammo(count: offered);
        // The stack lies in the bag, so the check below can tell that loaded rounds get the
        // Inventory state and don't inherit the stack's.
        stack.wearState = WearState.Bag;
        var heard = new List<int>();
        stack.OnUpdateCount = heard.Add;

        Assert.Equal(result, weapon.TryReload(stack));
        Assert.Equal((after, left), (weapon.Ammo!.Count, stack.Count));
        // A reload reports the stack's remaining count once; a refused one reports nothing.
        Assert.Equal(result ? new[] { left } : Array.Empty<int>(), heard);
        if (!result) return;
        Assert.NotSame(stack, weapon.Ammo);
        Assert.Equal(WearState.Inventory, weapon.Ammo.wearState);
        weapon.Ammo.Count = after - 1;
        Assert.Equal(new[] { left }, heard);                          // the loaded rounds don't report to the stack's icon
    }

    [Fact]
    public void A_weapon_takes_only_rounds_whose_icon_file_is_named_as_its_own()
    {
        // The magazine is empty but its record remains, and that record still decides which rounds
        // fit.
        var weapon = Weapon(ammo: Ammo("Rounds545", count: 0));
        Assert.False(weapon.TryReload(Ammo("Rounds9", count: 10)));
        var sameFile = Ammo("Rounds545", count: 10, caliber: CALIBER._9х19);
        // The folder and the calibre both differ from the loaded rounds; the shared file name
        // alone makes them fit.
        sameFile.IconPath = "assets/Resources/Other/Rounds545.object";
        Assert.True(weapon.IsAmmoSupported(sameFile));                 // the calibre is checked only when built
        // A weapon without an ammunition record has no icon to compare with, so it accepts no
        // rounds.
        Assert.False(Weapon().IsAmmoSupported(sameFile));
    }

    [Fact]
    public void Filling_and_unloading_the_magazine()
    {
        var weapon = Weapon(capacity: 8, ammo: Ammo(count: 3));
        var heard = new List<int>();
        weapon.Ammo!.OnUpdateCount = heard.Add;
        var old = weapon.Ammo;
        // Filling puts a new record in place and leaves the old one at 3, which is why the old
        // record's listener hears nothing.
        weapon.SetFullAmmo();
        Assert.Equal(8, weapon.Ammo!.Count);
        Assert.Equal(3, old.Count);
        Assert.Empty(heard);

        var unloads = new List<AmmoItem>();
        weapon.OnUnload = unloads.Add;
        // The count can be set above the capacity of 8, and Unload then hands out all 12 rounds
        // instead of cutting them to the capacity.
        weapon.Ammo.Count = 12;
        var kept = weapon.Ammo;
        var rounds = weapon.Unload();
        Assert.Equal(12, rounds!.Count);
        Assert.Same(kept, weapon.Ammo);                                  // the emptied record remembers the kind
        Assert.Equal(0, weapon.Ammo.Count);
        Assert.Same(rounds, Assert.Single(unloads));

        // With no ammunition record there is no kind of round to fill with, so filling, unloading
        // and copying all leave null.
        var empty = Weapon();
        empty.SetFullAmmo();
        Assert.Null(empty.Ammo);
        Assert.Null(empty.Unload());
        Assert.Null(((WeaponItem)empty.Copy()).Ammo);
    }

    [Fact]
    public void A_weapon_given_rounds_of_another_calibre_is_built_without_them()
    {
        Log.Clear();
        var weapon = Weapon(ammo: Ammo(count: 10, caliber: CALIBER._9х19));
        Assert.Null(weapon.Ammo);
        // The escape is the Cyrillic letter that the enum member's name contains; a Latin x would
        // look the same here but not match.
        Assert.Contains((LogLevel.Information, "AK _5x45x39 try load _9\u044519"), Log.Lines);
        Assert.Equal(1, weapon.Count);
        Assert.Equal(-1, weapon.currentSlot);
        // Missing ammunition prints as 0 of the capacity, "0/30", and weight and price have two
        // decimals.
        Assert.Equal("[WeaponItem] Name: AK, Weight: 3.00, Price: 500.00, Count: 1 Caliber:_5x45x39, Damage:40, Ammo:0/30, WearOn:Inventory, CanWearOn:LeftHand, RightHand", weapon.ToString());
    }

    [Fact]
    public void Armour_features_are_equal_by_type_and_an_armour_without_features_writes_null()
    {
        var weak = new ArmorFeature(ArmorFeature.TYPE.Heat, 10);
        var strong = new ArmorFeature(ArmorFeature.TYPE.Heat, 40);
        // Only the type decides equality, 10 against 40 makes no difference, so the hash codes
        // must agree as well or hashed collections would treat the two as different.
        Assert.Equal(weak, strong);
        Assert.Equal(weak.GetHashCode(), strong.GetHashCode());
        Assert.NotEqual(weak, new ArmorFeature(ArmorFeature.TYPE.Chemical, 10));
        Assert.False(weak.Equals((object?)null));

        ArmorItem Vest(ArmorFeature[]? features) => new("ArmorItem", 1, "Vest", "", 5, 300, new ItemSize(2, 2), Icon("Vest"), Pickup("Vest"), 20, WearTypes.Body, WearState.None, features);
        // Null and an empty array must end up the same, as null Features, so later code has one
        // case for "no features".
        foreach (var none in new[] { null, Array.Empty<ArmorFeature>() })
        {
            var vest = Vest(none);
            Assert.Null(vest.Features);
            // The bound value is the text "null", as JSON writes it, and not a database NULL.
            Assert.Equal("null", Parameter(vest, "@Features"));
            Assert.Null(((ArmorItem)vest.Copy()).Features);
        }

        var suit = Vest(new[] { weak, new ArmorFeature(ArmorFeature.TYPE.SlotsCount, 2) });
        var written = JArray.Parse((string)Parameter(suit, "@Features")!);
        Assert.Equal(new[] { (1, 10), (5, 2) }, written.Select(f => ((int)f["Type"]!, (int)f["Power"]!)));
        var copy = (ArmorItem)suit.Copy();
        // The copy has its own array but shares the feature objects in it, so replacing an element
        // affects one armour while changing a feature's own values would affect both.
        Assert.NotSame(suit.Features, copy.Features);
        Assert.Same(weak, copy.Features![0]);
        Assert.Equal((1, 20), (copy.Count, copy.Strength));
    }

    /// <summary>
    /// A line is a name, one "=" and a number with a decimal point. The number may have spaces
    /// around it or an exponent, so -2e1 reads as -20, while a second "=", a missing value, a
    /// decimal comma or NaN makes the line bad. Blank lines are skipped, and the reported line
    /// index counts from 0.
    /// </summary>
    [Theory]
    [InlineData("stackable=1\n\nattachment slot=2", "stackable:1|attachment slot:2", null)]
    [InlineData("heal=12.5\n", "heal:12.5", null)]                    // a trailing line feed
    [InlineData("energy=-2e1\r\nweight= 3 ", "energy:-20|weight:3", null)]
    [InlineData("stackable = 1", "stackable :1", null)]               // names are kept as written
    [InlineData("attachment slot=2=3\nheal=5", "heal:5", "Error in info of the special item. Line index 0 attachment slot=2=3")]
    [InlineData("heal=1\nbattery=", "heal:1", "Error in info of the special item. Line index 1 battery=")]
    [InlineData("weight=1,5", "", "Error in info of the special item. Line index 0 weight=1,5")]
    [InlineData("heal=NaN", "", "Error in info of the special item. Line index 0 heal=NaN")]
    [InlineData("", "", null)]
    public void The_feature_text_is_read_line_by_line_and_a_bad_line_is_reported_and_left_out(string info, string features, string? error)
    {
        Log.Clear();
        var item = Special("Device", info);
        // Invariant formatting keeps 12.5 from turning into "12,5" on a machine with another
        // culture.
        Assert.Equal(features, string.Join("|", item.Infos.features.Select(f => f.featureName + ":" + f.featureValue.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, Errors());
        // Both reads give the same object, so the text is not parsed again at each use.
        Assert.Same(item.Infos, item.Infos);
    }

    [Fact]
    public void A_copy_parses_the_features_anew_but_a_copy_with_a_count_shares_them()
    {
        var item = Special("Kit", "stackable=1");
        var parsed = item.Infos;
        Assert.True(item.Infos.HasFeature("stackable"));
        Assert.False(item.Infos.HasFeature("Stackable"));
        Assert.NotSame(parsed, ((SpecialItem)item.Copy()).Infos);
        Assert.Same(parsed, ((SpecialItem)item.Copy(1)).Infos);
        // Changing the text after it was parsed has no effect on the features; a plain Copy is
        // what gets freshly parsed ones.
        item.Info = "heal=1";
        Assert.Same(parsed, item.Infos);                                   // parsed once for the record's life
    }

    /// <summary>
    /// The number is how many parameters the record binds. The weapon's 20 leaves out its
    /// ammunition row's id, which the record's value list names but the record itself can't supply.
    /// </summary>
    public static TheoryData<string, BaseItem, int> EveryKind => new()
    {
        { "AmmoItem", Ammo(), 13 },
        { "GarbageItem", Junk(), 12 },
        { "AntiradinItem", new AntiradinItem("AntiradinItem", 1, "Pills", "", 0.1f, 30, Cell, Icon("Pills"), Pickup("Pills"), 2, 25, WearTypes.QuickSelect, WearState.Inventory), 14 },
        { "BatteryItem", new BatteryItem("BatteryItem", 1, "Battery", "", 0.1f, 30, Cell, Icon("Battery"), Pickup("Battery"), 2, 100, WearTypes.QuickSelect, WearState.Inventory), 14 },
        { "DrugItem", new DrugItem("DrugItem", 1, "Medkit", "", 0.1f, 30, Cell, Icon("Medkit"), Pickup("Medkit"), 2, "include:heal", WearTypes.QuickSelect, WearState.Inventory), 14 },
        { "EnergyItem", new EnergyItem("EnergyItem", 1, "Drink", "", 0.1f, 30, Cell, Icon("Drink"), Pickup("Drink"), 2, 60, WearTypes.QuickSelect, WearState.Inventory), 14 },
        { "EdibleItem", new EdibleItem("EdibleItem", 1, "Ration", "", 0.1f, 30, Cell, Icon("Ration"), Pickup("Ration"), 2, WearTypes.QuickSelect, WearState.Inventory, "include:eat", 40), 15 },
        { "FoodItem", new FoodItem("FoodItem", 1, "Bread", "", 0.1f, 30, Cell, Icon("Bread"), Pickup("Bread"), 2, "include:eat", 40, WearTypes.QuickSelect, WearState.Inventory), 15 },
        { "AquaItem", new AquaItem("AquaItem", 1, "Water", "", 0.1f, 30, Cell, Icon("Water"), Pickup("Water"), 2, "include:drink", 40, WearTypes.QuickSelect, WearState.Inventory), 15 },
        { "ArmorItem", new ArmorItem("ArmorItem", 1, "Vest", "", 5, 300, Cell, Icon("Vest"), Pickup("Vest"), 20, WearTypes.Body, WearState.None, null), 14 },
        { "WeaponItem", Weapon(ammo: Ammo()), 20 },
        { "SpecialItem", Special("Scope", "attachment slot=1"), 14 },
    };

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Every_kind_binds_exactly_the_placeholders_its_value_list_names(string kind, BaseItem item, int count)
    {
        Assert.Equal(kind, item.GetType().Name);
        Assert.StartsWith("(@Id, @Name, @Description, @Weight, @Price, @IconColumn, @IconRow, @IconPath, @PickUpPath, ", item.Values);
        var named = Regex.Matches(item.Values, @"@\w+").Select(m => m.Value).Where(n => n != "@AmmoId").ToList();   // the writer adds the ammunition's row
        var bound = item.GetParameters().Select(p => p.ParameterName).ToList();
        Assert.Equal(count, bound.Count);
        // Both lists are sorted because parameters bind by name and not by position; a missing,
        // surplus or repeated name still makes them differ.
        Assert.Equal(named.Order(), bound.Order());
        // The record's own id is not bound. NULL leaves the choice to the database, so a written
        // copy gets a row of its own beside the catalogue's.
        Assert.Equal(DBNull.Value, Parameter(item, "@Id"));
        Assert.Equal(item.Name, Parameter(item, "@Name"));
    }

    [Fact]
    public void The_ammunition_row_binds_its_count_and_calibre_number()
    {
        var rounds = Ammo(count: 30, caliber: CALIBER._5x45x39);
        // The calibre is bound as the enum's number, which is 6 for _5x45x39, so reordering the
        // enum would change what stored rows mean.
        Assert.Equal((30, 6), ((int)Parameter(rounds, "@Count")!, (int)Parameter(rounds, "@Caliber")!));
        Assert.Contains("@Comfort,@Damage", Weapon().Values);
        var slotted = new WeaponItem("WeaponItem", 2, "AK", "", 3, 500, Cell, Icon("AK"), Pickup("AK"), "", CALIBER._5x45x39, 30, 1, 1, 1, 1, WearTypes.LeftHand, WearState.Player, 2, null);
        Assert.Equal(2, Parameter(slotted, "@CurrentSlot"));
    }

    /// <summary>
    /// Single makes a placeholder that is absent or bound twice fail here, instead of passing as a
    /// null value. The name includes its "@".
    /// </summary>
    static object? Parameter(BaseItem item, string name) => item.GetParameters().Single(p => p.ParameterName == name).Value;
}
