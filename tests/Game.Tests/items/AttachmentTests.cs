/*
 * Checks how items refer to, carry, copy and save their attachments. A reference holds a pickup
 * path and looks it up in the catalogue when its Item is read, so most tests first open a
 * Catalogue with the records they need and dispose it at the end. On top of that the tests cover
 * the slot rules and notifications of AttachmentsState, the independence of copied items, model
 * parts that follow a pickup's item, and the property map's way through JSON. Errors are read back
 * from the log, so a test that counts them relies on what was logged before.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.services;
using Newtonsoft.Json.Linq;
using static Fallow.Game.Tests.items.Items;

namespace Fallow.Game.Tests.items;

public class AttachmentTests
{
    /// <summary>
    /// Makes a reference by path alone; whether it finds an item depends on the catalogue open at
    /// the time of reading.
    /// </summary>
    static ItemReference To(string name) => new() { PrefabName = Pickup(name) };

    [Fact]
    public void Every_read_of_a_reference_gives_a_new_one_count_copy_of_the_catalogue_record()
    {
        var record = Ammo("Rounds545", count: 30);
        using var catalogue = new Catalogue(Junk("Bolts"), record);
        var reference = To("Rounds545");
        Assert.True(reference.IsSet);
        var first = reference.Item;
        var second = reference.Item;
        Assert.IsType<AmmoItem>(first);
        Assert.NotSame(first, second);
        Assert.NotSame(record, first);
        // The record holds 30 rounds but both copies count 1: a reference stands for one piece,
        // whatever the size of the stack in the catalogue.
        Assert.Equal((1, 1, 30), (first!.Count, second!.Count, record.Count));
        first.Count = 9;
        Assert.Equal(30, record.Count);

        Assert.Null(To("Missing").Item);
        // Read a second time through a new reference, so a path that was missed once still gives
        // null.
        Assert.Null(To("Missing").Item);
        var unset = new ItemReference();
        Assert.False(unset.IsSet);
        Assert.Null(unset.Item);
        // Assigning an item stores its pickup path, which is what the reference keeps.
        unset.Item = record;
        Assert.Equal(Pickup("Rounds545"), unset.prefabName);

        reference.PrefabName = Pickup("Bolts");                           // a changed path is looked up again
        Assert.IsType<GarbageItem>(reference.Item);
    }

    /// <summary>
    /// The first value lists the slots already taken, one sight for each number; the second is a
    /// single candidate that may need several slots. With "1" taken, "2,1" is refused because slot
    /// 1 overlaps, even though 2 is free. A special item without slots fits on an empty state but
    /// is refused once a sight is attached.
    /// </summary>
    [Theory]
    [InlineData("", "none", true)]        // nothing attached: any special item
    [InlineData("", "ammo", false)]       // only special items attach
    [InlineData("1", "1", false)]
    [InlineData("1", "2", true)]
    [InlineData("1", "none", false)]
    [InlineData("1", "2,1", false)]
    [InlineData("1,3", "2", true)]
    [InlineData("gone", "none", true)]    // an entry the catalogue no longer has takes no slot
    public void An_attachment_fits_when_none_of_its_slots_is_taken(string attached, string candidate, bool fits)
    {
        var sights = new List<BaseItem>();
        var state = new AttachmentsState();
        using var catalogue = new Catalogue();
        int n = 0;
        // "1,3" becomes two sights, Sight0 in slot 1 and Sight1 in slot 3, which leaves 2 free. An
        // empty string gives no entries, so nothing is attached.
        foreach (var slots in attached.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var sight = slots == "gone" ? Sight("Gone") : Sight("Sight" + n++, int.Parse(slots));
            // The gone sight is attached but left out of the item list, so its entry stays in the
            // state without an item that could claim a slot.
            if (slots != "gone") Inventory.AllItems.Add(sight);
            state.Attach(sight);
        }
        BaseItem item = candidate switch
        {
            "ammo" => Ammo(),
            "none" => Special("Plain"),
            _ => Sight("Candidate", candidate.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray()),
        };
        Assert.Equal(fits, state.CanBeAttached(item));
    }

    [Fact]
    public void Detach_removes_every_entry_of_the_item_and_notifies_once()
    {
        var scope = Sight("Scope", 1);
        using var catalogue = new Catalogue(scope, Sight("Grip", 2));
        var state = new AttachmentsState();
        int notices = 0;
        state.AttachmentsChanged += () => notices++;
        state.Attach(scope);
        state.Attach(scope);
        state.Attach(Sight("Grip", 2));
        // Added straight to the list, past Attach, so neither this entry nor the null one raises a
        // notice: the count stays at 3 from the three Attach calls.
        state.devices.Add(new AttachmentState(Sight("Gone")));           // no longer in the catalogue
        state.devices.Add(null);
        Assert.Equal(3, notices);
        // Two scopes and one grip. The entry without a catalogue item and the null entry are left
        // out, although devices holds five entries.
        Assert.Equal(2 + 1, state.AttachedItems.Count);
        Assert.True(state.IsAttached(scope));
        // An entry that cannot be resolved does not count as attached, even when asked about with
        // the same path.
        Assert.False(state.IsAttached(Sight("Gone")));

        // Both scope entries go in one call with one notice, taking the count from 3 to 4.
        state.Detach(scope);
        Assert.Equal(4, notices);
        Assert.False(state.IsAttached(scope));
        // The null entry was dropped along the way too; otherwise reading its attachedItem here
        // would throw.
        Assert.Equal(new[] { Pickup("Grip"), Pickup("Gone") }, state.devices.Select(d => d!.attachedItem!.prefabName));

        var twin = Sight("Other", 1);
        // With equal hashes and different paths the answer must be no, so a hash match has to be
        // confirmed by the path.
        twin.PickupPathHash = Sight("Grip", 2).PickupPathHash;            // the grip's hash, another path
        Assert.False(state.IsAttached(twin));

        // A listener that throws must not undo the change or reach the caller. Detach logs the
        // exception's message, and with the grip removed only the unresolved Gone entry remains.
        state.AttachmentsChanged += () => throw new InvalidOperationException("listener broke");
        state.Detach(Sight("Grip", 2));
        Assert.Equal(new[] { "Error notifying all about attachments changed listener broke" }, Errors());
        Assert.Single(state.devices);                                      // the change stands
    }

    // A value of another kind under "Attachments" (a damaged save) read as none, and every attach then failed.
    [Fact]
    public void An_attachments_value_of_another_kind_becomes_a_fresh_state_that_takes_an_attachment()
    {
        var scope = Sight("Scope", 1);
        var rifle = Weapon(ammo: Ammo(count: 20));
        using var catalogue = new Catalogue(scope, rifle);
        var held = To("AK").Item!;
        // Puts a plain Int64 where the attachments state belongs, as a damaged map might hold.
        held.Properties![BaseItem.AttachmentsKey] = 42L;

        held.Attachments!.Attach(scope);
        Assert.True(held.Attachments.IsAttached(scope));
        // The fresh state is stored back under the key, so later reads and the written map see the
        // object that was changed. The single error shows that the repeated reads above did not
        // report again.
        Assert.Same(held.Attachments, held.Properties[BaseItem.AttachmentsKey]);
        Assert.Contains("\"Attachments\" value of another kind (Int64)", Assert.Single(Errors()));
    }

    [Fact]
    public void Copies_never_share_attachments_or_loaded_rounds()
    {
        var scope = Sight("Scope", 1);
        var rifle = Weapon(ammo: Ammo(count: 20));
        using var catalogue = new Catalogue(scope, rifle);

        var held = To("AK").Item!;
        int notices = 0;
        held.Attachments!.AttachmentsChanged += () => notices++;
        held.Attachments.Attach(scope);
        // The scope went on a copy obtained through a reference; neither the record nor the next
        // copy made from it may show it.
        Assert.Empty(rifle.Attachments!.devices);                         // the catalogue record is untouched
        Assert.Empty(To("AK").Item!.Attachments!.devices);

        // The copy starts with the scope, gains a grip and loses the scope, while the held rifle
        // still has its one device. Its notice count stays at 1, from its own Attach.
        var dropped = held.Copy(1);
        Assert.True(dropped.Attachments!.IsAttached(scope));               // the copy has its own list with the same items
        dropped.Attachments.Attach(Sight("Grip", 2));
        dropped.Attachments.Detach(scope);
        Assert.Single(held.Attachments.devices);
        Assert.Equal(1, notices);                                          // the copy's changes tell only its own listeners
        Assert.NotSame(held.Properties, dropped.Properties);

        var heldWeapon = (WeaponItem)held;
        // Both forms of Copy, with and without a count, must clone the ammunition too. If they
        // shared the object, unloading a copy would empty the held rifle, whose 20 rounds are
        // checked after each Unload.
        var copies = new[] { (WeaponItem)held.Copy(1), (WeaponItem)held.Copy() };
        foreach (var copy in copies)
        {
            Assert.NotSame(heldWeapon.Ammo, copy.Ammo);
            Assert.Equal(20, copy.Ammo!.Count);
            copy.Unload();
            Assert.Equal(20, heldWeapon.Ammo!.Count);
        }
    }

    [Fact]
    public void A_model_part_under_a_pickup_shows_only_while_the_pickup_item_has_its_attachment()
    {
        using var host = new HeadlessHost();
        var scope = Sight("Scope", 1);
        using var catalogue = new Catalogue(scope);
        // Builds a pickup with the part as its child, because the part decides by the item of the
        // pickup above it. The item is set before the part exists.
        SceneObject PickupOf(BaseItem item, out SceneObject part)
        {
            var root = Make("Rifle pickup", o => o.Add<PickUpItem>().Item = item);
            part = Make("Scope part", o => o.Add<PickupAttachment>().reference = To("Scope"), root.Transform);
            return root;
        }
        var fitted = Weapon();
        fitted.Attachments!.Attach(scope);
        PickupOf(fitted, out var shown);
        PickupOf(Weapon(), out var hidden);
        var loose = Make("Loose part", o => o.Add<PickupAttachment>().reference = To("Scope"));
        var unknown = Make("Unknown part", o => o.Add<PickupAttachment>().reference = To("Missing")).Get<PickupAttachment>()!;
        // Parts settle their visibility while the host steps, so ActiveSelf is read only
        // afterwards.
        host.Step();

        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        // A part with no pickup above it has no item to judge by and stays shown.
        Assert.True(loose.ActiveSelf);
        Assert.False(shown.Get<PickupAttachment>()!.ShouldBeActiveOnItem(Weapon()));
        Assert.False(unknown.ShouldBeActiveOnItem(fitted));
        // Here both the reference's item and the given item are null; two nulls must not pass for
        // a match.
        Assert.False(unknown.ShouldBeActiveOnItem(null));
    }

    [Fact]
    public void A_property_map_with_attachments_and_a_switch_comes_back_from_the_save_store()
    {
        using var data = new TestData();
        var scope = Sight("Scope", 1);
        using var catalogue = new Catalogue(scope);
        var goggles = Special("Goggles");
        goggles.Attachments!.Attach(scope);
        goggles.SetProperty("turned on", true);

        var written = JObject.Parse(ItemPropertyMap.Write(goggles.Properties));
        var state = (JObject)written["Attachments"]!;
        // Json.NET by default expects the type name ahead of the other properties when it reads an
        // object back, so its position matters and not just its presence.
        Assert.Equal("$type", state.Properties().First().Name);
        var reference = (JObject)state["devices"]!["$values"]![0]!["attachedItem"]!;
        // The exact list shows that the resolved item is not written with the reference; it is
        // looked up again by path after loading.
        Assert.Equal(new[] { "$type", "prefabName", "IsSet" }, reference.Properties().Select(p => p.Name));
        Assert.Equal((Pickup("Scope"), true), ((string)reference["prefabName"]!, (bool)reference["IsSet"]!));
        Assert.Equal(JTokenType.Boolean, written["turned on"]!.Type);

        PlayerSaveManager.AddSave("goggles", goggles.Properties);
        Assert.True(PlayerSaveManager.WriteSave());
        // Reloading drops what is in memory, so the map read next comes from the written save and
        // not from the dictionary added above.
        PlayerSaveManager.Reload();
        var back = PlayerSaveManager.LoadSave<Dictionary<string, object?>>("goggles")!;
        var item = Special("Goggles");
        item.Properties = back;
        Assert.True(item.GetPropertyOrDefault("turned on", false));
        Assert.True(item.Attachments!.IsAttached(scope));
        // The weight includes attachments: 0.5 for the goggles and 0.5 for the scope, which proves
        // that the loaded reference resolves to an item.
        Assert.Equal(0.5f + 0.5f, item.TotalWeight, 5);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_saved_map_naming_a_type_the_store_refuses_loses_that_entry_only()
    {
        using var catalogue = new Catalogue(Sight("Scope", 1));
        var item = Special("Goggles");
        item.Attachments!.Attach(Sight("Scope", 1));
        item.SetProperty("turned on", true);
        string text = ItemPropertyMap.Write(item.Properties);
        // Json.NET writes a type as its full name, a comma and the short assembly name. The text
        // is checked to contain it first, as otherwise the Replace below would change nothing.
        string stateType = typeof(AttachmentsState).FullName + ", " + typeof(AttachmentsState).Assembly.GetName().Name;
        Assert.Contains(stateType, text);

        var back = ItemPropertyMap.Read(text.Replace(stateType, "System.Diagnostics.Process, System"));
        // The refused entry is left out and reported, while the boolean beside it survives:
        // entries are read independently.
        Assert.Equal(new[] { "turned on" }, back.Keys);
        Assert.Equal(true, back["turned on"]);
        Assert.Single(Errors(), e => e.StartsWith("Error reading item properties: ", StringComparison.Ordinal) && e.Contains("Attachments"));

        // Cleared so that the one error counted below belongs to the malformed text. Both that
        // text and null give an empty map instead of an exception.
        Log.Clear();
        Assert.Empty(ItemPropertyMap.Read("{ not json"));
        Assert.Single(Errors());
        Assert.Empty(ItemPropertyMap.Read(null));
    }
}
