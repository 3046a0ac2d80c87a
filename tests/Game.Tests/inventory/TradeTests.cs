/*
 * Drives a trader in a loaded level: the talk, the buy and sell windows, the money on both sides,
 * the renewal of the stock and the trader's picture. Shop wraps the level and finds the windows
 * and the trader by name or through the managers. A trade moves an icon into a window's selection,
 * totals the price, then pays through the window's button or ShopAction; HideShop closes both
 * windows. Some tests talk first, others call StartTrading directly and take a few steps before
 * reading the windows. Event handlers, the dice and the render backend are shared state, so the
 * tests put them back in finally blocks.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game.Tests.inventory;

/// The settlement trader of the first location, talked to and traded with through the input layer.
public class TradeTests
{
    sealed class Shop : InventoryLevel
    {
        public Shop() : base(settle: 0.5, touch: true) { }

        /// <summary>
        /// Looked up again at each read, so after SaveAndResume it gives the new scene's trader,
        /// while a local taken earlier still holds the old one.
        /// </summary>
        public NPC Trader => Game.Find("Trading/Trader").Get<NPC>()!;
        public Window Buy => UIManager.Instance!.buyWindow!;
        public Window Sell => UIManager.Instance!.sellWindow!;
        public MainDialogueWindow Dialogue => DialogueWindowsManager.Instance!.GetDialogueWindow<MainDialogueWindow>()!;
        public string LookText => Game.Find("LevelServices/HUD/LookButton/Name").Get<Label>()!.Text;

        /// Holsters, walks up to the trader and presses F.
        public void Talk() => TalkToTrader(Game);

        /// <summary>
        /// The step after the click lets its effects happen before the caller checks them.
        /// </summary>
        public void Click(SceneObject target) => Game.Click(target).Step();
    }

    static string English(BaseItem item) => LocalizationManager.GetLocalized(item.Name, Language.English);
    /// <summary>
    /// Finds an icon by the English name of its item, passing over empty places in the grid. It
    /// throws if there is no match, so a missing item fails the test here.
    /// </summary>
    static IconItem IconOf(CellHolder grid, string name) => grid.icons.First(i => i != null && i.Item is not null && English(i.Item) == name);
    /// <summary>
    /// Adds up stack sizes, not icons: two stacks of 2 and 3 cans count as 5.
    /// </summary>
    static int Count(CellHolder grid, string name) => grid.icons.Where(i => i != null && i.Item is not null && English(i.Item) == name).Sum(i => i.Item!.Count);
    /// <summary>
    /// Gives one name per icon, repeats included, so the length is the number of stacks. Sorting
    /// lets two stocks be compared whatever order their icons stand in.
    /// </summary>
    static string[] Names(CellHolder grid) => grid.icons.Where(i => i != null && i.Item is not null).Select(i => English(i.Item!)).OrderBy(n => n).ToArray();

    [Fact]
    public void Talking_to_the_trader_opens_both_windows_a_can_is_bought_the_rifle_sold_and_goodbye_frees_the_player()
    {
        using var shop = new Shop();
        var game = shop.Game;
        var player = game.Player.Object;
        var trader = shop.Trader;
        shop.Talk();
        Assert.True(EventManager.Instance.IsInputFreezed);
        Assert.True(shop.Dialogue.IsVisible);
        var log = shop.Dialogue.contentPanel!;
        // The log's lines are joined into one text, so the greeting may stand in any of them; a
        // child without a label counts as empty.
        Assert.Contains("Looking to buy?", string.Join("|", Enumerable.Range(0, log.Transform.ChildCount).Select(i => log.Transform.GetChild(i).Object.Get<Label>()?.Text ?? "")));

        var tradeButton = shop.Dialogue.Object.GetInChildren<StartTradingButton>(true)!;
        Assert.True(tradeButton.Object.ActiveInHierarchy);
        shop.Click(tradeButton.Object);
        Assert.True(shop.Buy.isActive && shop.Sell.isActive, "the trade button did not open the trade windows");
        Assert.Equal(0, GameTime.Scale);
        Assert.Equal(10, shop.Buy.allItems!.icons.Count);
        Assert.StartsWith("Trader", shop.Buy.nameText!.Text);

        // A can: its price times the markup times the charisma factor, cut to a whole amount, changes hands.
        var can = IconOf(shop.Buy.allItems!, "Canned meat");
        int cans = Count(shop.Sell.allItems!, "Canned meat");
        // The purse is set to a known 100 first, because the sum the player starts with is not
        // part of this test.
        int money = player.Money = 100;
        float traderMoney = trader.Money;
        // Worked out before the move, from the whole stack's price. The window's own total is
        // compared with it below to three decimals.
        float price = can.Item!.TotalPrice * trader.Markup * Window.CharismaFactor;
        // Moving the full count takes the icon itself across, which is why the same icon is then
        // looked for in the selection. A smaller count splits the stack instead.
        UIManager.Instance!.MoveForBuy(can, can.Item.Count);
        Assert.Contains(can, shop.Buy.selectedItems!.icons);
        // Called by hand so that totalPrice is up to date at once, without waiting for a step.
        shop.Buy.RecalculatePriceAndWeight();
        Assert.Equal(price, shop.Buy.totalPrice, 3);
        shop.Click(shop.Buy.button!.Object);
        // Both sides cut the price to the same whole amount, so no money appears or is lost in the
        // trade.
        Assert.Equal(money - (int)price, player.Money);
        Assert.Equal(traderMoney + (int)price, trader.Money);
        Assert.Equal(cans + can.Item.Count, Count(shop.Sell.allItems!, "Canned meat"));
        Assert.Empty(shop.Buy.selectedItems!.icons);

        // The rifle: sold for its whole catalogue price.
        var rifle = shop.Sell.allItems!.icons.First(i => i != null && i.Item is WeaponItem);
        int before = player.Money;
        // Both purses are read again here, since buying the can has already changed them.
        float rifleMoney = trader.Money;
        // Neither the markup nor the charisma factor enters the sale price, unlike the price for
        // buying.
        float riflePrice = rifle.Item!.TotalPrice;
        UIManager.Instance!.MoveForSell(rifle, 1);
        shop.Click(shop.Sell.button!.Object);
        Assert.Equal(before + (int)riflePrice, player.Money);
        Assert.Equal(rifleMoney - (int)riflePrice, trader.Money);
        Assert.Contains(rifle, shop.Buy.allItems!.icons);

        // Closing: the can stays the player's, the rifle joins the stock, time runs, the dialogue goes on.
        UIManager.Instance!.HideShop();
        game.Step(2);
        Assert.False(shop.Buy.isActive || shop.Sell.isActive);
        // Counted in the inventory itself, not in the window's icons, to show that the purchase
        // outlives the closed window. The 1 relies on the bought stack being a single can.
        Assert.Equal(cans + 1, Inventory.Instance!.Items!.Where(i => i is not null && English(i) == "Canned meat").Sum(i => i!.Count));
        Assert.Contains(rifle.Item, trader.Items!);
        Assert.True(shop.Dialogue.IsVisible);
        Assert.True(EventManager.Instance.IsInputFreezed);
        // The answers are children of the variant panel and are told apart by their label text.
        // First throws if the dialogue has not come back to a point where goodbye is offered.
        var bye = Enumerable.Range(0, shop.Dialogue.variantPanel!.Transform.ChildCount).Select(i => shop.Dialogue.variantPanel.Transform.GetChild(i).Object)
            .First(o => o.Get<Label>() is { } l && l.Text == "Goodbye.");
        shop.Click(bye);
        game.Step(3);
        Assert.False(shop.Dialogue.IsVisible);
        // The conversation is over only when the trader has dropped its state machine; input and
        // game speed must then be back to normal.
        Assert.Null(trader.RuntimeStateMachine);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.Equal(1, GameTime.Scale);
    }

    [Fact]
    public void Money_changes_hands_in_whole_amounts_and_what_cannot_be_paid_stays()
    {
        using var shop = new Shop();
        var player = shop.Game.Player.Object;
        var trader = shop.Trader;
        trader.StartTrading();
        shop.Game.Step(2);
        bool refusedBuy = false;
        Action onRefused = () => refusedBuy = true;
        // A refusal shows itself in two ways: buying raises a message, while selling hands over a
        // callback with the amount the trader can offer. Both are caught here so that the cases
        // can be checked in one loop.
        float? forceOffer = null;
        Action? force = null;
        Action<Action, float> onForce = (f, m) => { force = f; forceOffer = m; };
        EventManager.Instance.OnShowNotEnoughMoneyMessage += onRefused;
        EventManager.Instance.OnTryForceSell += onForce;
        try
        {
            // At 12.9 a purse of 12 is refused, so the uncut price is what must be covered, but a
            // purse of 20 pays only 12: 20 - 12 = 8 and 100 + 12 = 112. A sale at 10.7 moves 10. A
            // sale at 30 is refused when the trader has 20.5, and neither purse changes.
            var cases = new (Window.Type Type, float Price, int Player, float Trader, bool Refused, int PlayerAfter, float TraderAfter)[]
            {
                (Window.Type.Buy, 12.9f, 12, 100, true, 12, 100),
                (Window.Type.Buy, 12.9f, 20, 100, false, 8, 112),
                (Window.Type.Sell, 10.7f, 0, 50, false, 10, 40),
                (Window.Type.Sell, 30f, 0, 20.5f, true, 0, 20.5f),
            };
            foreach (var c in cases)
            {
                // Cleared for each case, or an earlier refusal would be counted against a later
                // one.
                refusedBuy = false; forceOffer = null;
                player.Money = c.Player;
                trader.Money = c.Trader;
                var window = c.Type == Window.Type.Buy ? shop.Buy : shop.Sell;
                // Nothing is selected in the window, so the total is set by hand to the same price
                // that the arguments carry.
                window.totalPrice = c.Price;
                window.ShopAction(new ShopArgs(c.Type, c.Price, c.Type == Window.Type.Buy ? window.Buy : window.Sell));
                Assert.Equal((c.Refused, c.PlayerAfter, c.TraderAfter), (refusedBuy || forceOffer is not null, player.Money, trader.Money));
            }
            // The refused sale offers all the trader's money; taking it pays the whole part of it.
            Assert.Equal(20.5f, forceOffer);
            force!();
            Assert.Equal((20, 0.5f), (player.Money, trader.Money));

            // A price: catalogue price times markup times charisma; a split stack leaves its rest on offer.
            trader.Markup = 1.5f;
            var rounds = shop.Buy.allItems!.icons.First(i => i.Item is AmmoItem);
            // With 10 rounds at a price of 1, moving 3 leaves 7 on offer and puts a new stack of 3
            // in the selection. Its price is 3 * 1.5 = 4.5, times the charisma factor.
            rounds.Item!.Count = 10;
            rounds.Item.Price = 1;
            UIManager.Instance!.MoveForBuy(rounds, 3);
            Assert.Equal(7, rounds.Item.Count);
            var split = shop.Buy.selectedItems!.icons.Single();
            Assert.Equal(3, split.Item!.Count);
            shop.Buy.RecalculatePriceAndWeight();
            Assert.Equal(3 * 1.5f * Window.CharismaFactor, shop.Buy.totalPrice, 4);

            // A quest item is never offered to the trader.
            var quest = shop.Sell.allItems!.icons.First(i => i.Item is not null && i.Item.Price > 0);
            quest.Item!.IsQuestItem = true;
            shop.Sell.MoveItem(quest, quest.Item.Count);
            Assert.Empty(shop.Sell.selectedItems!.icons);
            quest.Item.IsQuestItem = false;
        }
        finally
        {
            // The handlers are taken off even if a check fails, so they do not stay on the event
            // manager.
            EventManager.Instance.OnShowNotEnoughMoneyMessage -= onRefused;
            EventManager.Instance.OnTryForceSell -= onForce;
        }
    }

    [Fact]
    public void The_stock_stays_until_its_renewal_time_then_comes_from_a_drawn_key_with_new_money_and_both_survive_a_save()
    {
        using var shop = new Shop();
        var game = shop.Game;
        var trader = shop.Trader;
        Assert.True(game.RunUntil(() => TimeCounter.Instance != null && TimeCounter.Instance.IsReady, 2));
        game.Run(1.2);                                     // the renewal clock has read its time
        trader.StartTrading();
        game.Step(2);
        var first = Names(shop.Buy.allItems!);
        Assert.Equal(10, first.Length);
        UIManager.Instance!.HideShop();
        game.Step(2);
        // An amount easy to recognise: a renewal would replace it, so finding 1234 again shows
        // that reopening the shop left the money alone.
        trader.Money = 1234;
        trader.StartTrading();
        game.Step(2);
        Assert.Equal(first, Names(shop.Buy.allItems!));      // no renewal due: nothing changes
        Assert.Equal(1234, trader.Money);
        UIManager.Instance!.HideShop();
        game.Step(2);

        TimeCounter.Instance!.AddTimeAmount(11 * TimeCounter.SecondsInHour);
        // Moving the time on does not renew anything by itself. The clock first has to notice and
        // set the flag, and the new stock is then seen when trading next starts.
        Assert.True(game.RunUntil(() => trader.shouldUpdateItems, 15), "the renewal clock never marked a renewal");
        // The draw is held at 0.99 before trading starts, because the stock and the money are
        // drawn then. It picks the second alternative and gives 3000 + 0.99 * 5000 = 7950. The
        // dice are static, so they are released in the finally block.
        Drelmak.TacticalDice.Fixed = () => 0.99f;
        try
        {
            trader.StartTrading();
            game.Step(2);
        }
        finally { Drelmak.TacticalDice.Fixed = null; }
        Assert.Equal(4, shop.Buy.allItems!.icons.Count);    // the second alternative's stock
        Assert.Equal((int)(3000 + 0.99f * 5000), trader.Money);
        UIManager.Instance!.HideShop();
        game.Step(2);

        // Both values are copied before the resume, which replaces the trader with a new object.
        double next = trader.nextTimeToUpdate;
        float money = trader.Money;
        game.SaveAndResume();
        game.Step(3);
        var again = shop.Trader;
        Assert.NotSame(trader, again);
        Assert.Equal(money, again.Money);
        // Waits until the save holds the renewal time under the new trader's key, then gives the
        // clock time to read it before the comparison.
        Assert.True(game.RunUntil(() => PlayerSaveManager.HasKey(again.SaveKey + NPC.UpdateTimeKeySuffix), 1));
        game.Run(1.2);
        Assert.Equal(next, again.nextTimeToUpdate, 6);
        Assert.Empty(TestGame.Errors().Where(e => !e.StartsWith("Can't find clip")));
    }

    [Fact]
    public void Refusals_a_drawn_weapon_a_running_dialogue_even_when_forced_and_nothing_to_offer()
    {
        using var shop = new Shop();
        var game = shop.Game;
        var player = game.Player.Object;
        var trader = shop.Trader;
        var weapons = player.weaponHolder!;
        var pistol = Fallow.Game.Tests.weapons.ArmedPlayer.Item<WeaponItem>("Pistol");
        // EquipWeapon takes an icon rather than an item, so the pistol is wrapped in a bare one.
        var icon = new SceneObject("Icon", game.Scene).Add<IconItem>();
        icon.Item = pistol;
        weapons.EquipWeapon(icon, playSound: false);
        game.Step(2);
        Assert.False(weapons.UsedWeapon!.InHideState);
        trader.OnUse(player);
        Assert.Equal("Put that weapon away first.", UIManager.Instance!.ShownText);
        Assert.False(EventManager.Instance.IsInputFreezed);

        trader.OnUse(player, force: true);                 // forced: the weapon does not stop it
        game.Step(2);
        Assert.NotNull(trader.RuntimeStateMachine);
        // A second use during a dialogue must keep the same state machine; a new one would start
        // the talk from the beginning.
        var running = trader.RuntimeStateMachine;
        trader.OnUse(player, force: true);
        Assert.Same(running, trader.RuntimeStateMachine);
        trader.OnDialogueFinished();
        game.Step(2);
        Assert.False(EventManager.Instance.IsInputFreezed);

        // The weapon is put out of the way first, so that having neither dialogue nor trade is the
        // only reason left to refuse. Even a forced use must then leave input free.
        weapons.UsedWeapon!.InHideState = true;
        trader.dialogue = null;
        trader.canTrade = false;
        Assert.False(trader.CanInteract(player));
        trader.OnUse(player, force: true);
        Assert.False(EventManager.Instance.IsInputFreezed);
    }

    [Fact]
    public void The_item_view_opened_over_the_trade_hides_both_windows_until_it_closes()
    {
        using var shop = new Shop();
        shop.Trader.StartTrading();
        shop.Game.Step(2);
        Assert.True(shop.Buy.isActive && shop.Sell.isActive);
        var can = IconOf(shop.Buy.allItems!, "Canned meat");
        var properties = Fallow.Engine.Scene.EngineObject.FindFirst<ItemProperties>()!;
        properties.Show(can.Item!, null);
        properties.inspect!.onClick.Invoke();
        var inspector = Fallow.Engine.Scene.EngineObject.FindFirst<ItemInspector>()!;
        Assert.True(inspector.isVisible);
        // Both windows are hidden by their alpha and not closed, so they can return as they were.
        // No step lies between the click and the check: the change has to be immediate.
        Assert.Equal((0f, 0f), (shop.Buy.Get<CanvasGroup>()!.alpha, shop.Sell.Get<CanvasGroup>()!.alpha));
        inspector.Hide();
        Assert.Equal((1f, 1f), (shop.Buy.Get<CanvasGroup>()!.alpha, shop.Sell.Get<CanvasGroup>()!.alpha));
    }

    [Fact]
    public void The_buy_window_shows_a_picture_of_the_trader_where_pictures_are_drawn_and_no_empty_square_where_not()
    {
        // The first shop has its own block, so it is gone before the backend is replaced and a
        // second level is loaded.
        using (var shop = new Shop())
        {
            shop.Trader.StartTrading();
            shop.Game.Step(2);
            Assert.False(shop.Buy.photo!.Enabled);
        }
        var backend = new ItemScreenTests.PaintingBackend();
        Fallow.Engine.Rendering.RenderModule.Backend = backend;
        try
        {
            using var shop = new Shop();
            shop.Trader.StartTrading();
            shop.Game.Step(2);
            var photo = shop.Buy.photo!;
            Assert.True(photo.Enabled);
            Assert.Equal("Portrait Trader", photo.sprite!.Name);
            // Its head and shoulders: the figure's top stands in the picture, the rest of it below.
            var pass = backend.Passes.Last(p => p.Target!.Width == Fallow.Game.ItemIcons.PortraitPixels);
            // The limits start inside out, so a pass that draws nothing leaves top at its lowest
            // value and fails the range check.
            float top = float.MinValue, bottom = float.MaxValue;
            foreach (var draw in pass.Draws)
                foreach (var v in draw.Mesh.Vertices)
                {
                    // Each vertex goes from mesh to world to clip space, and dividing by W gives a
                    // height where -1 is the picture's lower edge and 1 its upper edge.
                    var clip = Vector4.Transform(new Vector4(Vector3.Transform(v, draw.World), 1), pass.ViewProjection);
                    top = MathF.Max(top, clip.Y / clip.W);
                    bottom = MathF.Min(bottom, clip.Y / clip.W);
                }
            // A top between 0.5 and 1 keeps the head in the picture with at most a quarter of the
            // height empty above it. A bottom under -1.2 means the figure runs on below the lower
            // edge.
            Assert.InRange(top, 0.5f, 1f);
            Assert.True(bottom < -1.2f, $"the whole figure fits the picture: {bottom}..{top}");
        }
        finally { Fallow.Engine.Rendering.RenderModule.Backend = null!; }
    }
}
