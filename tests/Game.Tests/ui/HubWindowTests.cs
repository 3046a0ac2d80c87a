/*
 * Opens the HUD's windows singly and on top of one another, closes them by key or call, and checks
 * that input lock, cursor and time scale come back as they should. Press sends a key and lets
 * three frames pass, so most tests read as a row of key presses with the expected state after
 * each. The windows share the lock in EventManager and the global GameTime.Scale, so one that
 * closes must not undo what another still needs. Tests with items or a trader start from
 * InventoryLevel, the others from the plain level.
 */
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.inventory;

namespace Fallow.Game.Tests.ui;

/// The hub's windows on the first location, driven by the keys through the input layer: the back action, the
/// inventory key, the shop and the pausing panel, death and the fail screen.
public class HubWindowTests
{
    static UIManager Hub => UIManager.Instance!;
    /// <summary>
    /// Reads the window's own flag, and needs a loaded level, since Inventory.Instance must exist.
    /// </summary>
    static bool InventoryOpen => Inventory.Instance!.isActive;

    /// <summary>
    /// Three frames give the key time to be read and the windows time to react before the caller
    /// checks them.
    /// </summary>
    static TestGame Press(TestGame game, Key key) => game.Press(key).Step(3);

    [Fact]
    public void Escape_with_nothing_open_opens_the_options_over_a_paused_game_and_again_closes_them()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(5);
        var options = game.Find("LevelServices/HUD/Options").Get<OptionsWindow>()!;
        var bars = game.Find("LevelServices/HUD").Get<GameUI>()!;
        var told = new List<bool>();
        // Kept in a variable so that the finally block removes the very delegate that was added.
        // The event is static, and a listener left on it would outlive this game.
        Action<bool> listen = told.Add;
        UIManager.OnOpenOptionsMenu += listen;
        try
        {
            Press(game, Key.Escape);
            Assert.True(options.isActive);
            Assert.Equal(0f, GameTime.Scale);
            Assert.Equal(GameUI.TopBarState.Options, bars.State);
            Assert.True(game.Find("LevelServices/HUD/BottomBar/Exit").ActiveSelf);
            Assert.True(EventManager.Instance.IsInputFreezed);

            Press(game, Key.Escape);
            Assert.False(options.isActive);
            Assert.Equal(1f, GameTime.Scale);
            Assert.Equal(GameUI.TopBarState.Default, bars.State);
            Assert.False(EventManager.Instance.IsInputFreezed);
            // One message for opening and one for closing, so neither key press was reported
            // twice.
            Assert.Equal(new[] { true, false }, told);
        }
        finally { UIManager.OnOpenOptionsMenu -= listen; }
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void Escape_closes_the_inventory_with_its_action_menu_in_one_press_and_frees_the_input()
    {
        using var game = InventoryLevel.Open();
        Press(game, Key.I);
        Assert.True(InventoryOpen);
        Assert.True(EventManager.Instance.IsInputFreezed);
        var icon = EngineObject.FindFirst<IconItem>()!;
        // Brings up the icon's action menu over the inventory. ActionsShownFor must be null again
        // after a single Escape, which shows that the menu goes with its window.
        Hub.OnItemClick(icon);

        Press(game, Key.Escape);
        Assert.False(InventoryOpen);
        Assert.Null(Hub.ActionsShownFor);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.False(game.Find("LevelServices/HUD/Options").Get<OptionsWindow>()!.isActive);   // no options
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void Escape_over_the_quantity_dialog_beside_a_box_closes_the_dialog_with_the_box_and_the_inventory()
    {
        using var game = InventoryLevel.Open(settle: 0.25);
        InventoryLevel.OpenCrate(game);
        var bag = DropBag.Instance!;
        Assert.True(bag.isActive, "F did not open the crate");
        // Takes a stack of more than one, as a quantity dialog needs something to divide. First
        // throws if the level holds no such stack.
        var icon = Inventory.Instance!.GetIcons(false).First(i => i.Item!.Count > 1);
        int moved = 0;
        // The callback would put the chosen amount into moved. It stays 0 below, so closing by
        // Escape does not count as a confirmed amount.
        Hub.ShowSelectWindow((_, n) => moved = n, icon, icon.Item!.Count, null, null);
        var dialog = game.Find("LevelServices/HUD/PopUpHowMany").Get<PopUpHowMany>()!;
        Assert.True(dialog.isActive);

        Press(game, Key.Escape);
        Assert.False(dialog.isActive);                                       // not left over the world
        Assert.False(bag.isActive);
        Assert.False(InventoryOpen);
        Assert.Equal(0, moved);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.True(InputState.CursorLocked);                                // back to play, not to a lost dialog
        Assert.False(game.Find("LevelServices/HUD/Options").Get<OptionsWindow>()!.isActive);
    }

    [Fact]
    public void Escape_closes_the_item_inspector_alone_first_and_a_window_that_stays_keeps_the_cursor_free()
    {
        using var game = InventoryLevel.Open();
        Press(game, Key.I);
        var icon = Inventory.Instance!.GetIcons(false).First();
        Hub.ShowPropertiesWindow(icon.Item, null);
        var properties = EngineObject.FindFirst<ItemProperties>()!;
        var inspector = EngineObject.FindFirst<ItemInspector>()!;
        var options = game.Find("LevelServices/HUD/Options").Get<OptionsWindow>()!;
        // Three windows now lie on top of one another: inventory, properties and inspector. One
        // Escape may take the topmost alone, and the cursor has to stay free for the two below.
        properties.Inspect();
        game.Step(2);
        Assert.True(inspector.isVisible);
        Assert.False(InputState.CursorLocked);

        Press(game, Key.Escape);
        Assert.False(inspector.isVisible);
        Assert.True(InventoryOpen);                                          // the windows under it stay
        Assert.True(properties.isActive);
        Assert.False(options.isActive);
        Assert.False(InputState.CursorLocked);

        // Its Close button answers, also with only the inspector up and the input free under it.
        properties.Inspect();
        ChangeInventoryStateUnder(game);
        Assert.False(EventManager.Instance.IsInputFreezed);
        // With the inventory closed and the input free, the inspector is what still needs the
        // cursor. A locked one would leave its Close button out of reach.
        Assert.False(InputState.CursorLocked, "the cursor was locked under the inspector");
        game.Click(inspector.Transform.Find("Close")!.Object);
        Assert.False(inspector.isVisible);

        // The inventory went earlier by the direct call, so the properties are the last window
        // open, and closing them locks the cursor again.
        Press(game, Key.Escape);                                             // now the properties go
        Assert.False(properties.isActive);
        Assert.False(options.isActive);
        Assert.True(InputState.CursorLocked);
        Assert.Empty(TestGame.Errors());
    }

    /// Closes the inventory under an open inspector, as the back action used to.
    static void ChangeInventoryStateUnder(TestGame game)
    {
        Hub.ChangeInventoryState(false);
        // The lock is released in the name of its owner, the hub. Without this the input could
        // stay frozen after the inventory has closed, and the case the caller wants would not
        // arise.
        EventManager.Instance.UnlockInput(Hub);
        game.Step(2);
    }

    [Fact]
    public void Escape_leaves_the_trade_windows_first_then_the_conversation_and_gives_the_game_back()
    {
        using var game = InventoryLevel.Open(settle: 0.5);
        InventoryLevel.TalkToTrader(game);
        var dialogue = WorldMachineDialogueSystem.DialogueWindowsManager.Instance!.GetDialogueWindow<WorldMachineDialogueSystem.MainDialogueWindow>()!;
        var trader = game.Find("Trading/Trader").Get<NPC>()!;
        Assert.True(dialogue.IsVisible);
        Hub.ShowShop(trader);

        // The first press ends the trade and the second the conversation, so a single press must
        // not fall through to the window below.
        Press(game, Key.Escape);
        Assert.False(Hub.ShopActive);
        Assert.True(dialogue.IsVisible);                                     // the conversation under it goes on
        Press(game, Key.Escape);
        Assert.False(dialogue.IsVisible);
        // The trader's state machine is dropped when the talk ends, so this checks that the
        // conversation is over and not merely hidden.
        Assert.Null(trader.RuntimeStateMachine);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(Hub.IsVisible);
        Assert.False(game.Find("LevelServices/HUD/Options").Get<OptionsWindow>()!.isActive);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void I_does_nothing_while_the_options_or_the_container_are_open_or_after_access_was_withdrawn_until_a_reload_ends()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(5);
        Press(game, Key.Escape);
        Press(game, Key.I);
        Assert.False(InventoryOpen);
        Press(game, Key.Escape);

        var bag = EngineObject.FindFirst<DropBag>(true);
        // The container check is skipped when the level has no bag.
        if (bag != null)
        {
            // Shown directly, without a crate, as the key is refused because of the open window
            // alone.
            bag!.SetActive(true);
            Press(game, Key.I);
            Assert.False(InventoryOpen);
            bag.SetActive(false);
        }

        EventManager.Instance.SendInventoryAccessStateChanged(false);
        Press(game, Key.I);
        Assert.False(InventoryOpen);
        EventManager.Instance.SendInventoryAccessStateChanged(true);
        EventManager.Instance.SendInventoryAccessStateChanged(false);
        EventManager.Instance.LevelReloadEnd();
        Press(game, Key.I);
        Assert.True(InventoryOpen);

        // Withdrawing access while the inventory is open closes it.
        EventManager.Instance.SendInventoryAccessStateChanged(false);
        Assert.False(InventoryOpen);
    }

    [Fact]
    public void Closing_the_shop_during_a_pausing_panel_leaves_the_game_paused_and_a_panel_shown_twice_unpauses_on_one_hide()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(3);
        var panel = game.Find("LevelServices/HUD/WarningPanel").Get<Panel>()!;
        var trader = EngineObject.FindFirst<NPC>()!;
        // An unusual scale tells restoring apart from resetting: code that simply wrote 1 on
        // closing would fail the checks for 0.5.
        GameTime.Scale = 0.5f;

        panel.Show();
        Hub.ShowShop(trader);
        Hub.HideShop();
        // The shop has closed but the panel still shows, so the scale must remain 0.
        Assert.Equal(0f, GameTime.Scale);
        // At this second Show the scale is already 0. If the panel took that as the value to
        // return to, the Hide below would leave the game paused; the result must be the 0.5 from
        // before the first Show.
        panel.Show();
        panel.Hide();
        Assert.Equal(0.5f, GameTime.Scale);

        // Hiding a panel never shown changes nothing; the shop alone pauses and unpauses.
        panel.Hide();
        Assert.Equal(0.5f, GameTime.Scale);
        Hub.ShowShop(trader);
        Assert.Equal(0f, GameTime.Scale);
        Hub.HideShop();
        Assert.Equal(0.5f, GameTime.Scale);
    }

    [Fact]
    public void Death_shows_its_screen_closes_every_window_and_frees_the_hubs_lock()
    {
        using var game = TestGame.Load("TestLevel1");
        // Waits up to two seconds for the inventory to load, so that the key press below has a
        // window to open.
        Assert.True(game.RunUntil(() => Inventory.Instance != null && Inventory.Instance.isLoaded, 2));
        Press(game, Key.I);
        // Takes the hub's lock by hand. The input being free at the end then shows that death
        // releases this lock, beyond closing the windows.
        EventManager.Instance.LockInput(Hub);
        var screen = game.Find("LevelServices/HUD/DeadScreen").Get<DeadScreen>()!;
        Assert.False(screen.isActive);

        game.Player.Object.FPPlayer!.Dead.Start();
        // Checked without a frame in between: the death event itself shows the screen and closes
        // the windows.
        Assert.True(screen.isActive);
        Assert.False(InventoryOpen);
        Assert.False(EventManager.Instance.IsInputFreezed);
    }

    [Fact]
    public void The_fail_screen_shows_only_while_the_game_is_failed_and_the_player_lives()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(2);
        var group = game.Find("LevelServices/HUD/FailScreen").Get<Fallow.Engine.UI.CanvasGroup>()!;
        Assert.Equal(0f, group.alpha);
        var player = game.Player.Object;
        player.FailGame();
        game.Step();
        Assert.Equal(1f, group.alpha);
        // The game is still failed here, but a dead player hides the screen again. Both conditions
        // are looked at while frames run, hence the step before each check.
        player.DamageHandler!.CurrentHealth = 0;
        game.Step();
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void The_options_window_enabled_twice_holds_one_lock_and_tells_only_real_changes()
    {
        using var game = TestGame.Load("TestLevel1");
        game.Step(2);
        var options = game.Find("LevelServices/HUD/Options").Get<OptionsWindow>()!;
        int shown = 0, hidden = 0;
        options.OnBecomeVisible.AddListener(() => shown++);
        options.OnBecomeInvisible.AddListener(() => hidden++);
        options.TryEnable();
        // The second call must not take another lock, or the one Disable below would leave the
        // input frozen.
        options.TryEnable();
        options.Disable();
        Assert.False(EventManager.Instance.IsInputFreezed);
        // Disabling a closed window sends no event, so two calls each way still count as (1, 1).
        options.Disable();
        Assert.Equal((1, 1), (shown, hidden));
    }
}
