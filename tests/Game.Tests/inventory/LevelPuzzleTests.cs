/*
 * Plays the trader, the money steps, the generated codes and the poster on the real TestLevel1
 * scene. Most of it is driven as a player would: teleport, let the game step, press F, click, then
 * wait for the result. The trader tests share helpers that open a conversation, find a reply by
 * its exact text and close it again, and they change the bag or the money between conversations.
 * The test of money steps and item conditions calls them directly and provokes errors on purpose;
 * the others end by checking that none were logged.
 */
using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;
using SceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.inventory;

/// The first location's item and money logic and its generated codes, on the real scene and save files.
public class LevelPuzzleTests
{
    const string Cans = "assets/Resources/Items/Pickups/CannedMeat.object";

    static BaseItem Can(int count)
    {
        // The count is set on a copy, so the catalogue's own entry keeps its value for whoever
        // reads it next.
        var can = Inventory.AllItems.First(i => i.PickUpPath == Cans).Copy();
        can.Count = count;
        return can;
    }

    /// <summary>
    /// Looked up on every use and not stored, so after a reload it gives the window that is there
    /// now.
    /// </summary>
    static MainDialogueWindow Dialogue => DialogueWindowsManager.Instance!.GetDialogueWindow<MainDialogueWindow>()!;

    /// <summary>
    /// Hidden children and children without a label are skipped; the rest come in the panel's child
    /// order. The query is evaluated when it is enumerated, so each call sees the panel as it is
    /// then.
    /// </summary>
    static IEnumerable<SceneObject> Replies()
    {
        var panel = Dialogue.variantPanel!.Transform;
        return Enumerable.Range(0, panel.ChildCount).Select(i => panel.GetChild(i).Object).Where(o => o.ActiveInHierarchy && o.Get<Label>() != null);
    }

    /// <summary>
    /// Null when no such reply is on show, which the tests read as "not offered".
    /// </summary>
    static SceneObject? Reply(string text) => Replies().FirstOrDefault(o => o.Get<Label>()!.Text == text);

    /// Steps up to the trader, presses F and waits for the greeting's replies.
    static void TalkToTrader(TestGame game)
    {
        game.Player.TeleportTo(new Vector3(32, 0.02f, 20.3f), 0);
        // F acts on what the player looks at, so the game gets a few steps to catch up with the
        // teleport first.
        game.Step(3);
        game.Press(Key.F);
        // "Goodbye." stands in every list of replies tested here, so its appearance means the
        // replies are ready.
        Assert.True(game.RunUntil(() => Reply("Goodbye.") != null, 2), "the trader's greeting never came");
    }

    static void SayGoodbye(TestGame game)
    {
        game.Click(Reply("Goodbye.")!);
        Assert.True(game.RunUntil(() => !Dialogue.IsVisible, 2), "the dialogue never closed");
        game.Step(2);
    }

    const string Offer = "I've got three cans of meat. 100, like the poster says?";

    [Fact]
    public void The_trader_buys_three_cans_for_100_once_and_only_when_the_player_agrees()
    {
        using var game = TestGame.Load("TestLevel1");
        var inventory = game.EmptyInventory();
        var player = Player.Instance!;
        // The 20 is there to show that the sale adds to the purse: 20 plus 100 must give 120
        // below.
        player.Money = 20;
        inventory.CreateIcon(Can(2), true);
        TalkToTrader(game);
        Assert.Null(Reply(Offer));                                 // two are not enough
        SayGoodbye(game);

        inventory.CreateIcon(Can(1), true);
        game.Run(1);
        Assert.Equal((20, 3), (player.Money, ItemCounting.Total(inventory.Items!, Cans)));   // carried, nothing taken
        float weight = inventory.Weight;
        TalkToTrader(game);
        game.Step(2);
        // The whole list is compared, so order counts and an extra reply would fail too.
        Assert.Equal(new[] { Offer, "Show me your goods.", "Goodbye." }, Replies().Select(o => o.Get<Label>()!.Text));
        game.Click(Reply(Offer)!);
        Assert.True(game.RunUntil(() => player.Money == 120, 2), $"paid {player.Money}");
        Assert.Equal(0, ItemCounting.Total(inventory.Items!, Cans));
        Assert.Equal(0, inventory.IconsCount);                     // the icons and the weight follow
        Assert.True(inventory.Weight < weight);
        // The offer goes away within the same conversation, not only at the next one.
        Assert.Null(Reply(Offer));
        SayGoodbye(game);

        game.SaveAndReload();
        // The reload replaces the inventory and the player, so both are fetched again; the
        // variables from before would still point at the old ones.
        inventory = game.EmptyInventory();
        inventory.CreateIcon(Can(3), true);
        TalkToTrader(game);
        Assert.Null(Reply(Offer));                                 // once, also after a reload
        SayGoodbye(game);
        // The 120 came through the save, and the three new cans are untouched.
        Assert.Equal((120, 3), (Player.Instance!.Money, ItemCounting.Total(inventory.Items!, Cans)));
        Assert.Empty(TestGame.Errors());
    }

    /// Whether the conversation window shows a line of the trader's containing the words.
    static bool TraderSays(string words)
        => Dialogue.Object.GetAllInChildren<Label>().Any(l => l.IsActiveAndEnabled && l.Text.Contains(words, StringComparison.Ordinal));

    /// <summary>
    /// The last value is the one hint expected in that case; null means that neither may appear.
    /// </summary>
    [Theory]
    [InlineData(5, false, "Three cans of meat fetch 100")]   // next to no money: pointed at the cans
    [InlineData(50, true, "The workbench in the warehouse")]  // scrap in the bag: pointed at the workbench
    [InlineData(50, false, null)]
    public void The_trader_points_the_broke_at_the_cans_and_scrap_at_the_workbench(int money, bool scrap, string? pointer)
    {
        using var game = TestGame.Load("TestLevel1");
        var inventory = game.EmptyInventory();
        Player.Instance!.Money = money;
        if (scrap) inventory.CreateIcon(Inventory.AllItems.First(i => i.PickUpPath == "assets/Resources/Items/Pickups/ScrapMetal.object").Copy(), true);
        TalkToTrader(game);
        game.Step(2);
        Assert.True(TraderSays("Looking to buy?"));
        // Both hints are looked for in every case, so the wrong one showing fails as surely as the
        // right one missing.
        foreach (var words in new[] { "Three cans of meat fetch 100", "The workbench in the warehouse" })
            Assert.Equal(words == pointer, TraderSays(words));
        Assert.Equal(new[] { "Show me your goods.", "Goodbye." }, Replies().Select(o => o.Get<Label>()!.Text));
        SayGoodbye(game);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void The_money_steps_take_whole_units_and_the_item_conditions_count_what_is_carried()
    {
        using var game = TestGame.Load("TestLevel1");
        var inventory = game.EmptyInventory();
        var player = Player.Instance!;
        inventory.CreateIcon(Can(3), true);
        player.Money = 20;
        // The fraction is dropped: 20 less 25 is -5, where rounding up to 26 would give -6. The
        // result also shows that money is not held at zero.
        new ChangeMoney { action = ChangeMoney.MoneyActionType.RemoveMoney, moneyAmount = new FloatVariable { FloatValue = 25.9f } }.OnEnter(null);
        Assert.Equal(-5, player.Money);
        new ChangeMoney { action = ChangeMoney.MoneyActionType.Set, moneyAmount = new FloatVariable { FloatValue = 7.99f } }.OnEnter(null);
        Assert.Equal(7, player.Money);
        // An amount of zero and a missing variable are both refused: each logs its error and the 7
        // stays as it was.
        new ChangeMoney { action = ChangeMoney.MoneyActionType.AddMoney, moneyAmount = new FloatVariable { FloatValue = 0 } }.OnEnter(null);
        new ChangeMoney { action = ChangeMoney.MoneyActionType.AddMoney }.OnEnter(null);
        Assert.Equal(7, player.Money);
        Assert.Equal(new[] { "Money amount should be bigger than 0", "Money variable should be set" }, TestGame.Errors());

        var money = new CheckMoney { comparingType = CheckMoney.ComparingType.GreaterOrEqual, count = 7 };
        Assert.True(money.IsSatisfied);
        money.count = 8;
        Assert.False(money.IsSatisfied);
        var twice = new HasAnyItem { comparingType = HasAnyItem.ComparingType.Equal, count = new IntegerVariable { IntegerValue = 6 } };
        twice.items.Add(new ItemReference { PrefabName = Cans });
        twice.items.Add(new ItemReference { PrefabName = Cans });
        Assert.True(twice.IsSatisfied);                            // the 3 cans counted twice
        // Neither a comparison nor a count is given, so carrying the item at all is enough.
        var simple = new HasItem { item = new ItemReference { PrefabName = Cans } };
        Assert.True(simple.IsSatisfied);
        // Any comparison other than the simple one needs a count. Without it the condition logs an
        // error and is not satisfied.
        Assert.False(new HasItem { comparingType = HasItem.ComparingType.Less, item = new ItemReference { PrefabName = Cans } }.IsSatisfied);
        Assert.Equal("Count should not be null while comparing type is not Simple", TestGame.Errors().Last());
        // The 9 lies outside the enum. A count is supplied so that the missing-count error cannot
        // answer first.
        Assert.False(new HasItem { comparingType = (HasItem.ComparingType)9, item = new ItemReference { PrefabName = Cans }, count = new IntegerVariable() }.IsSatisfied);
        Assert.Equal("Unsupported comparing type", TestGame.Errors().Last());
    }

    [Fact]
    public void Generated_codes_survive_a_save_a_reload_and_a_resume_from_the_menu()
    {
        using var game = TestGame.Load("TestLevel1");
        // Makes a new filler on each call, so an equal code must come from what the game has
        // stored under "locker" and not from a value kept in the object.
        string Code()
        {
            var filler = new SceneObject("Note text").Add<CodeDescriptionFiller>();
            filler.code = "locker";
            return filler.Value;
        }
        var first = Code();
        Assert.Equal(6, first.Length);
        game.SaveAndReload().Step(2);
        Assert.Equal(first, Code());
        game.SaveAndResume().Step(2);
        Assert.Equal(first, Code());
        Assert.Empty(TestGame.Errors());
    }
}

/// <summary>
/// The poster is one canvas that hangs in the world, becomes a screen overlay while it is read, and
/// goes back to its place when closed.
/// </summary>
public class PosterTests
{
    [Fact]
    public void F_at_the_warehouse_poster_brings_it_to_the_screen_and_its_close_button_hangs_it_back()
    {
        using var game = TestGame.Load("TestLevel1");
        Fallow.Engine.Input.InputState.MouseActsAsTouch = true;
        var sheet = game.Find("Puzzles/Poster/Sheet");
        var canvas = sheet.Get<Fallow.Engine.UI.Canvas>()!;
        Assert.Equal(Fallow.Engine.UI.CanvasMode.WorldSpace, canvas.Mode);
        var title = sheet.Transform.Find("Title")!.Object.Get<Fallow.Engine.UI.Label>()!;
        Assert.Equal("Wanted: cans", title.Text);
        // Noted before F is pressed, as the place the sheet has to return to.
        var placed = sheet.Transform.Position;

        game.Player.TeleportTo(new System.Numerics.Vector3(7.2f, 0.05f, 2.6f), 0);
        game.Step(3);
        // Makes sure the poster is what F will act on, so that a wrong standing point fails here
        // and not further down.
        Assert.Same(game.Find("Puzzles/Poster").Get<Interactables.InteractableObject>(), EventManager.Instance.GetLookItem!());
        game.Press(Fallow.Engine.Input.Key.F).Step(3);
        Assert.Equal(Fallow.Engine.UI.CanvasMode.ScreenOverlay, canvas.Mode);
        // Input stays frozen as long as the poster is on the screen; closing it has to release it
        // again.
        Assert.True(EventManager.Instance.IsInputFreezed);

        game.Click(sheet.Transform.Find("Close")!.Object);
        Assert.Equal(Fallow.Engine.UI.CanvasMode.WorldSpace, canvas.Mode);
        Assert.False(EventManager.Instance.IsInputFreezed);
        // A small distance is allowed, as the way there and back can leave rounding errors.
        Assert.True(System.Numerics.Vector3.Distance(placed, sheet.Transform.Position) < 1e-3f);
        Assert.Empty(TestGame.Errors());
    }
}
