/*
 * Drives the HUD's item menu, the quantity dialog and the sale confirmation by calling their
 * methods and pressing their buttons, then checks labels, layout, stack counts and callbacks. The
 * helpers at the top make items from the catalogue and wrap them in icons. The first test runs a
 * table of places, items and container states through the menu; the others load a level, empty the
 * inventory and follow a stack through use, drop or move. The dialogs and events are reached
 * through shared instances and static events, so handlers added here are taken off again in
 * finally blocks.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.inventory;

/// The HUD's item action menu and quantity dialog on the first location.
public class ActionMenuTests
{
    /// <summary>
    /// Works on a copy, since the tests change count, price and wear type and the catalogue is
    /// shared. First throws if no item has that English name.
    /// </summary>
    static BaseItem Catalogue(string english)
        => Inventory.AllItems.First(i => LocalizationManager.GetLocalized(i.Name, Language.English) == english).Copy();

    /// <summary>
    /// Makes an icon that stands outside the inventory; the menu and the dialog get their item
    /// through icon.Item.
    /// </summary>
    static IconItem Icon(BaseItem item)
    {
        var icon = new SceneObject("Icon").Add<IconItem>();
        icon.Object.Add<RectTransform>();
        icon.Item = item;
        return icon;
    }

    /// <summary>
    /// Joins the labels in a fixed order, and an unused button adds an empty piece:
    /// "Wear|Unload||Drop" means that the share button offers nothing.
    /// </summary>
    static string Shown(ActionPopUp menu)
        => string.Join("|", new[] { menu.backpackButton, menu.reload, menu.shareButton, menu.throwButton }.Select(b => b!.Label));

    static BaseItem Rifle(int rounds)
    {
        var rifle = (WeaponItem)Catalogue("Assault rifle");
        // The loaded rounds decide whether Unload is offered: Rifle(0) lacks it, Rifle(1) has it.
        rifle.Ammo!.Count = rounds;
        return rifle;
    }

    static BaseItem Quest(BaseItem item)
    {
        // Makes the price strictly negative whatever it was: 10 becomes -11 and 0 becomes -1. The
        // menu withholds Drop and Move from such items.
        item.Price = -Math.Abs(item.Price) - 1;
        return item;
    }

    static BaseItem With(BaseItem item, WearTypes wear)
    {
        // Overrides the wear type, on which the first button's label depends: QuickSelect turns it
        // into "Wear", None into "To backpack".
        item.WearType = wear;
        return item;
    }

    [Fact]
    public void The_menu_offers_the_actions_of_the_items_place_and_kind()
    {
        using var game = InventoryLevel.Open();
        game.Step(2);
        var menu = game.Find("LevelServices/HUD/ActionPopUp").Get<ActionPopUp>()!;
        // An active DropBag stands for an open container. In the table below, inventory items then
        // swap Drop for Move, while a worn helmet loses Drop and gets nothing in return.
        var bag = DropBag.Instance!;
        // (where, item, container open, shown: backpack | reload | share | throw)
        var cases = new (WearState State, Func<BaseItem> Item, bool Container, string Shown)[]
        {
            (WearState.None, () => Catalogue("Scrap metal"), false, "|||"),
            (WearState.Inventory, () => Rifle(3), false, "Wear|Unload||Drop"),
            (WearState.Inventory, () => Rifle(0), true, "Wear||Move|"),
            (WearState.Inventory, () => Quest(Catalogue("Scrap metal")), false, "|||"),
            (WearState.Inventory, () => Quest(Catalogue("Scrap metal")), true, "|||"),
            (WearState.Player, () => Catalogue("Helmet"), false, "To backpack|||Drop"),
            (WearState.Player, () => Quest(Catalogue("Helmet")), false, "To backpack|||"),
            (WearState.Player, () => Catalogue("Helmet"), true, "To backpack|||"),
            (WearState.Player, () => Rifle(1), false, "To backpack|Unload||Drop"),
            (WearState.Player, () => Catalogue("Medkit"), false, "To backpack|Use||"),
            (WearState.Inventory, () => Catalogue("Medkit"), false, "Wear|Use||Drop"),
            (WearState.Inventory, () => Catalogue("Medkit"), true, "Wear|Use|Move|"),
            (WearState.Inventory, () => Quest(Catalogue("Medkit")), true, "|||"),
            (WearState.Inventory, () => With(Catalogue("Canned meat"), WearTypes.None), false, "To backpack|Use||Drop"),
            (WearState.Inventory, () => With(Catalogue("Scrap metal"), WearTypes.QuickSelect), false, "Wear|||Drop"),
            (WearState.Inventory, () => With(Catalogue("Scrap metal"), WearTypes.QuickSelect), true, "Wear||Move|"),
            (WearState.Bag, () => Catalogue("Helmet"), false, "To backpack|||"),
            (WearState.AllBuyItems, () => Catalogue("Helmet"), false, "Trade|||"),
            (WearState.ItemsForBuy, () => Catalogue("Helmet"), false, "Move|||"),
            (WearState.AllSaleItems, () => Rifle(0), false, "Wear|||"),
            (WearState.AllSaleItems, () => Rifle(1), false, "Wear|Unload||"),
            (WearState.ItemsForSale, () => Rifle(1), false, "To backpack|||"),
        };
        // The menu is not closed between cases, so every ShowActions must also clear what the case
        // before it left behind.
        foreach (var (state, make, container, shown) in cases)
        {
            // The table holds functions, so an item is built when its case runs and no case sees
            // another's changes.
            var item = make();
            item.wearState = state;
            bag.SetActive(container);
            menu.ShowActions(Icon(item));
            Assert.True(menu.isActive);
            Assert.True(shown == Shown(menu), $"{state} {LocalizationManager.GetLocalized(item.Name, Language.English)} container {container}: {Shown(menu)}, not {shown}");
            AssertOnlyItsActionsShow(menu, shown);
        }
        // With the container closed, the frame menu below has to offer Drop instead of Move.
        bag.SetActive(false);

        // A worn item's frame: take off, use, and drop, or move while a container is open.
        menu.ShowEqupmentFrameActions(Icon(Catalogue("Medkit")));
        // ShowActions gives a worn Medkit no Drop, but this entry point does, so the two lists
        // must be kept apart.
        Assert.Equal("To backpack|Use||Drop", Shown(menu));
        menu.Close();
        Assert.False(menu.isActive);
        // Polls for up to half a second, since the sound need not be playing yet when Close
        // returns.
        Assert.True(game.RunUntil(() => AudioManager.Instance!.isPlaying("actionPopUp_onCloseClick"), 0.5));
        Assert.Empty(TestGame.Errors());
    }

    // Only the bars that carry an action show, stacked from the top of the box without gaps between them, and
    // the box ends just below the last one; its top stays where it is laid out.
    static void AssertOnlyItsActionsShow(ActionPopUp menu, string what)
    {
        // Corner 1 is at the top and corner 0 at the bottom, with Y growing upwards; the
        // measurements below rely on that.
        var box = RectTransform.Of(menu.button[0].Transform.Parent!.Object).GetWorldCorners();
        Assert.True(MathF.Abs(box[1].Y - 0.74f * Fallow.Engine.Rendering.Screen.Height) < 1, $"{what}: the box's top moved to {box[1].Y}");
        // Checked in both directions: a set button must be visible and an unset one hidden.
        foreach (var b in menu.button) Assert.True(b.Object.ActiveSelf == b.IsSet, $"{what}: {b.Object.Name} shown {b.Object.ActiveSelf}, set {b.IsSet}");
        float above = box[1].Y;
        var gaps = new List<float>();
        // Goes down the box, measuring from the bottom of the previous bar, or from the box's top
        // at first, to the top of the next.
        foreach (var b in menu.button.Where(b => b.IsSet))
        {
            var c = RectTransform.Of(b.Object).GetWorldCorners();
            gaps.Add(above - c[1].Y);
            // A minimum height catches bars that are active but collapsed, which the gap checks
            // alone would let pass.
            Assert.True(c[1].Y > c[0].Y + 20, $"{what}: {b.Object.Name} is {c[1].Y - c[0].Y} high");
            above = c[0].Y;
        }
        gaps.Add(above - box[0].Y);
        // A negative gap would mean overlapping bars or one sticking out of the box. With no
        // action set, the single gap is the box's whole height, which must then stay below 90.
        Assert.All(gaps, g => Assert.True(g >= 0 && g < 90, $"{what}: gaps {string.Join(", ", gaps)}"));
        // The first and last gaps are the box's margins and may differ. The gaps between bars must
        // match to one decimal; with a single bar none are left and the check passes.
        Assert.All(gaps.Skip(1).SkipLast(1), g => Assert.Equal(gaps.Count > 2 ? gaps[1] : g, g, 1));
    }

    [Fact]
    public void Using_from_the_menu_keeps_it_open_until_the_stack_is_used_up_and_the_dialog_runs_its_callbacks_in_order()
    {
        using var game = TestGame.Load("TestLevel1");
        var inventory = game.EmptyInventory();
        var menu = game.Find("LevelServices/HUD/ActionPopUp").Get<ActionPopUp>()!;
        var bandages = Catalogue("Bandage");
        // Two bandages take two presses: the first leaves one and the menu open, the second uses
        // up the stack and closes it.
        bandages.Count = 2;
        inventory.CreateIcon(bandages, true);
        var icon = inventory.GetIcons(false).Single();
        UIManager.Instance!.OnItemClick(icon);
        Assert.Same(icon, UIManager.Instance.ActionsShownFor);
        // The reload button is shared: it reads "Use" for a consumable and "Unload" for a loaded
        // weapon.
        Assert.Equal("Use", menu.reload!.Label);
        menu.reload.button!.Press();
        Assert.Equal(1, bandages.Count);
        Assert.True(menu.isActive);
        menu.reload.button.Press();
        Assert.False(menu.isActive);
        Assert.Null(UIManager.Instance.ActionsShownFor);

        var dialog = game.Find("LevelServices/HUD/PopUpHowMany").Get<PopUpHowMany>()!;
        var told = new List<string>();
        var item = Catalogue("Medkit");
        item.Count = 3;
        var target = Icon(item);
        PopUpHowMany.Response response = (i, n) => told.Add("response " + n);
        // The callbacks have different conditions: "any" runs however the dialog ends, "all" when
        // the whole stack is chosen, and the response on confirmation. The order matters to
        // callers, with the response last.
        dialog.Open(response, target, 3, () => told.Add("any"), () => told.Add("all"));
        Assert.True(dialog.isActive);
        dialog.SelectAll();
        dialog.confirmButton!.Press();
        Assert.Equal(new[] { "any", "all", "response 3" }, told);
        Assert.False(dialog.isActive);

        told.Clear();
        dialog.Open(response, target, 3, () => told.Add("any"), () => told.Add("all"));
        dialog.m_slider!.Value = 2.4f;
        dialog.confirmButton.Press();
        // 2.4 is passed on as the whole number 2. That is less than the 3 on offer, so "all" does
        // not run.
        Assert.Equal(new[] { "any", "response 2" }, told);

        told.Clear();
        dialog.Open(response, target, 3, () => told.Add("any"), () => told.Add("all"));
        dialog.closeButton!.Press();
        Assert.Equal(new[] { "any" }, told);
        Assert.False(dialog.isActive);
        // The slider is back at 1 and has not kept the 2.4 from the previous round, so a leftover
        // amount cannot be confirmed by mistake.
        Assert.Equal(1f, dialog.m_slider.Value);

        // The sale confirmation: the trader's money in the text; yes sells, no and the shop's closing do not.
        var sell = game.Find("LevelServices/HUD/PopUpSell").Get<PopUpSell>()!;
        int sold = 0;
        EventManager.Instance.TryForceSell(() => sold++, 120);
        Assert.True(sell.isActive);
        Assert.Contains("120", sell.body!.Text);
        sell.confirm!.Press();
        Assert.Equal((1, false), (sold, sell.isActive));
        EventManager.Instance.TryForceSell(() => sold++, 50);
        sell.discard!.Press();
        EventManager.Instance.TryForceSell(() => sold++, 50);
        EventManager.Instance.CloseShop();
        // Three requests but one sale: declining and closing the shop both shut the dialog without
        // running the callback.
        Assert.Equal((1, false), (sold, sell.isActive));
        Assert.Empty(TestGame.Errors());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Dropping_a_stack_asks_how_many_from_two_on(int count, bool asks)
    {
        using var game = TestGame.Load("TestLevel1");
        var inventory = game.EmptyInventory();
        var dialog = game.Find("LevelServices/HUD/PopUpHowMany").Get<PopUpHowMany>()!;
        var bandages = Catalogue("Bandage");
        bandages.Count = count;
        inventory.CreateIcon(bandages, true);
        var thrown = new List<BaseItem>();
        // The event is static and outlives this test. The finally block can remove the handler
        // because a second thrown.Add delegate on the same list equals the first.
        Inventory.OnDropItem += thrown.Add;
        try
        {
            ItemActions.DropItem(inventory.GetIcons(false).Single());
            Assert.Equal(asks, dialog.isActive);
            // While the dialog is open nothing has been dropped yet; a single item goes at once.
            Assert.Equal(asks ? 0 : 1, thrown.Count);
            if (asks)
            {
                dialog.confirmButton!.Press();                       // the slider starts at 1
                Assert.Equal(1, Assert.Single(thrown).Count);
                Assert.Equal(1, bandages.Count);
            }
        }
        finally { Inventory.OnDropItem -= thrown.Add; }
    }

    [Fact]
    public void Into_the_container_a_stack_of_one_moves_at_once_and_a_stack_of_two_asks_how_many()
    {
        using var game = TestGame.Load("TestLevel1");
        var inventory = game.EmptyInventory();
        var crate = game.Find("Containers/SupplyCrate").Get<Box>()!;
        // The container is opened by using the crate, as a player would, and not by switching the
        // bag on directly.
        crate.OnUse(game.Player.Object);
        var bag = DropBag.Instance!;
        Assert.True(bag.isActive);
        var dialog = game.Find("LevelServices/HUD/PopUpHowMany").Get<PopUpHowMany>()!;
        var received = new List<BaseItem>();
        DropBag.OnGetItem += received.Add;
        try
        {
            var one = Catalogue("Bandage");
            one.Count = 1;
            inventory.CreateIcon(one, true);
            var icon = inventory.GetIcons(false).Single();
            bool completed = false;
            ItemActions.MoveFromInventoryToDropBag(icon, () => completed = true);
            Assert.False(dialog.isActive);
            Assert.True(completed);
            // A whole stack moves as the same object, and its wearState changes to Bag along with
            // it.
            Assert.Same(one, Assert.Single(received));
            Assert.Empty(inventory.GetIcons(false));
            Assert.Equal(WearState.Bag, one.wearState);

            var two = Catalogue("Painkillers");
            two.Count = 2;
            inventory.CreateIcon(two, true);
            icon = inventory.GetIcons(false).Single();
            completed = false;
            ItemActions.MoveFromInventoryToDropBag(icon, () => completed = true);
            Assert.True(dialog.isActive);
            dialog.Close();                                          // closing moves nothing, completes nothing
            Assert.False(completed);
            Assert.Equal(2, two.Count);
            ItemActions.MoveFromInventoryToDropBag(icon, () => completed = true);
            dialog.confirmButton!.Press();                           // the slider starts at 1
            // The completion callback is for a stack that has left entirely; here one of two stays
            // behind, so it must not run.
            Assert.False(completed);
            Assert.Equal(1, two.Count);
            Assert.Equal(1, received.Last().Count);
            Assert.NotSame(two, received.Last());                    // part of a stack goes as a copy
        }
        finally { DropBag.OnGetItem -= received.Add; }
        Assert.Empty(TestGame.Errors());
    }
}
