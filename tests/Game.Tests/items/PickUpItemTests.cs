/*
 * Builds pickups from items and checks what they show and when they are removed. The first two
 * tests attach a PickUpItem to a scene object and hand it an item through Initialize, with
 * TestData and a HeadlessHost alive around them. The last one takes the longer way: SQL rows go
 * into ItemData, Start loads them, and PickUpManager places the pickups of a named scene. Its
 * faulty rows must each leave an error line and not stop the rest.
 */
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.items;

/// One pickup lying in the world: its second line, its icon, and the rows that can't be placed.
public class PickUpItemTests
{
    /// <summary>
    /// Colours are compared for exact equality, so this green value has to be the very float the
    /// pickup uses; a shorter 0.647 would fail.
    /// </summary>
    static readonly Color Orange = new(1f, 0.64705884f, 0f, 1f);
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// The columns are kind, quest, loaded rounds, magazine size, language, expected text and
    /// whether it is orange. The quest word keeps its trailing blank even when no rounds follow, as
    /// in the junk row.
    /// </summary>
    public static TheoryData<string, bool, int, int, Language, string, bool> Lines => new()
    {
        { "weapon", true, 5, 30, Language.English, "Quest 5/30", true },
        { "weapon", false, 5, 30, Language.English, "5/30", false },
        { "weapon", true, 5, 30, Language.Russian, "Квестовый 5/30", true },
        { "weapon", false, 0, 0, Language.English, "", false },       // a melee weapon has no magazine
        { "junk", true, 0, 0, Language.English, "Quest ", true },
        { "junk", false, 0, 0, Language.English, "", false },
    };

    [Theory, MemberData(nameof(Lines))]
    public void The_second_line_names_a_quest_item_and_a_weapons_rounds(string kind, bool quest, int loaded, int capacity, Language language, string text, bool orange)
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        // The language is static state, so each row sets its own and doesn't rely on what an
        // earlier test left behind.
        LocalizationManager.CurrentLanguage = language;
        BaseItem item = kind == "weapon" ? Items.Weapon(capacity: capacity, ammo: Items.Ammo(count: loaded)) : Items.Junk();
        // The price must be set first and must not be zero: the quest flag is the sign of the
        // price, and a free item would stay an ordinary one.
        item.Price = 100;
        item.IsQuestItem = quest;
        var pickup = new SceneObject("Pickup").Add<PickUpItem>();
        pickup.Initialize(item);
        Assert.Equal((text, orange ? Orange : Grey), (pickup.AdditionalText, pickup.AdditionalTextColor));
        // Passing null shows that the answer must come without touching the argument.
        Assert.True(pickup.CanInteract(null!));
    }

    [Fact]
    public void The_icon_is_made_once_from_the_items_icon_template_and_a_pickup_without_an_item_goes()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        var pistol = Items.Weapon();
        pistol.IconPath = "assets/Resources/Items/Icons/Pistol.object";
        var pickup = new SceneObject("Pickup").Add<PickUpItem>();
        // This overload also gives the pickup its id, which is checked at the end.
        pickup.Initialize(7, pistol);
        var icon = pickup.GetSprite;
        Assert.True(icon != null);
        Assert.Equal("Pistol", icon!.Name);
        Assert.Same(icon, pickup.GetSprite);
        // Reading the sprite twice must leave one child; making a new icon at each read would pile
        // up copies under the pickup.
        Assert.Single(pickup.Transform.Children);
        Assert.Equal(7, pickup.Id);

        // Initialize is not called here, so the object has no item, and a single step is enough to
        // remove it.
        var empty = new SceneObject("Placed by hand").Add<PickUpItem>();
        host.Step();
        // The variable still holds a reference, but a removed scene object compares equal to null.
        // Assert.Null would look at the reference and fail.
        Assert.True(empty == null);
        Assert.True(pickup != null);
    }

    [Fact]
    public void A_row_whose_template_cant_be_placed_is_skipped_by_path_and_the_other_pickups_are_released()
    {
        // Items 2, 3 and 4 have a pickup path that leads to an icon, to nothing and to a crate.
        // Pickups 2 and 5 share the good item 1 and stand between and after the faulty rows, so
        // stopping at the first failure would lose them.
        const string rows = """
            INSERT INTO "GarbageItem" VALUES (1, 'Scrap', '', 1, 5, 1, 1, 'assets/Resources/Items/Icons/ScrapMetal.object', 'assets/Resources/Items/Pickups/ScrapMetal.object', 1, 0, 0);
            INSERT INTO "GarbageItem" VALUES (2, 'Icon only', '', 1, 5, 1, 1, 'assets/Resources/Items/Icons/ScrapMetal.object', 'assets/Resources/Items/Icons/ScrapMetal.object', 1, 0, 0);
            INSERT INTO "GarbageItem" VALUES (3, 'Gone', '', 1, 5, 1, 1, 'assets/Resources/Items/Icons/ScrapMetal.object', 'assets/Resources/Items/Pickups/Gone.object', 1, 0, 0);
            INSERT INTO "GarbageItem" VALUES (4, 'Not a pickup', '', 1, 5, 1, 1, 'assets/Resources/Items/Icons/ScrapMetal.object', 'assets/Resources/Props/Crate.object', 1, 0, 0);
            INSERT INTO "PickUpData" VALUES (1, 0, 1, 0, 0, 0, 0, 1, '{"Id":2,"Table":"GarbageItem","Data":"{}"}', 'Yard');
            INSERT INTO "PickUpData" VALUES (2, 1, 1, 0, 0, 0, 0, 1, '{"Id":1,"Table":"GarbageItem","Data":"{}"}', 'Yard');
            INSERT INTO "PickUpData" VALUES (3, 2, 1, 0, 0, 0, 0, 1, '{"Id":3,"Table":"GarbageItem","Data":"{}"}', 'Yard');
            INSERT INTO "PickUpData" VALUES (4, 3, 1, 0, 0, 0, 0, 1, '{"Id":4,"Table":"GarbageItem","Data":"{}"}', 'Yard');
            INSERT INTO "PickUpData" VALUES (5, 4, 1, 0, 0, 0, 0, 1, '{"Id":1,"Table":"GarbageItem","Data":"{}"}', 'Yard');
            """;
        using var items = new ItemData(rows);
        items.Start();
        var manager = new SceneObject("Pickups").Add<PickUpManager>();
        manager.CreatePickUp("Yard", true);

        Assert.Equal(new[] { 2, 5 }, manager.PickUpItems.Select(p => p.Id));
        // A released pickup has a body that physics moves, so it must no longer be kinematic.
        Assert.All(manager.PickUpItems, p => Assert.False(p.Body!.IsKinematic));
        // One line per faulty row, in row order. Each names the pickup path and tells a missing
        // template from one without the component.
        Assert.Equal(new[]
        {
            "Can't place the pickup assets/Resources/Items/Icons/ScrapMetal.object: the template has no PickUpItem on its root",
            "Can't place the pickup assets/Resources/Items/Pickups/Gone.object: there is no template",
            "Can't place the pickup assets/Resources/Props/Crate.object: the template has no PickUpItem on its root",
        }, Items.Errors());
    }
}
