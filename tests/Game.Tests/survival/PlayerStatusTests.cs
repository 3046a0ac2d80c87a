/*
 * Checks that the player's status survives saving and loading, that unusable saved values are
 * refused one by one, and that purchases and console commands change money and energy as they
 * should. The save tests put values into PlayerSaveManager, either through the SaveGame event or
 * by adding a key directly, then call the player's Load and compare. Loading changes a live
 * player, so each of these tests first sets distinct values that show whether a key was applied,
 * skipped or replaced by a fallback. The shop and console tests send their request through the
 * window or the CheatManager and collect the answers in a list.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.player;

namespace Fallow.Game.Tests.survival;

/// The player's saved status, its place, purchases and the console's energy and money commands.
public class PlayerStatusTests
{
    [Fact]
    public void Every_status_key_and_the_players_place_round_trip_through_the_save_file()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player.Object;
        var health = player.DamageHandler!;
        game.Player.TeleportTo(new Vector3(3, 0.1f, -18), yaw: 90);
        // The position is read after two frames, once the teleport has settled, because it is
        // later compared exactly with the saved one.
        game.Step(2);
        var at = player.Transform.Position;
        health.SetCurrentHealth(63);
        player.EnergyHandler.Energy = 42.5f;
        player.EnergyHandler.ConsumingRatio = 0.5f;
        // The value is 16777217. A float carries 24 significant bits and would turn it into
        // 16777216, so an exact match shows that money travels as a whole number.
        player.Money = (1 << 24) + 1;                             // a float would round it
        player.FailGame();

        EventManager.Instance.SaveGame();
        PlayerSaveManager.Reload();                               // the store as read back from its file
        var place = PlayerSaveManager.LoadSave<Transfer>(SceneLoadManager.PlayerLocationKey)!;
        Assert.Equal(game.Scene.Path, place.Scene.ScenePath);
        Assert.Equal(at, place.Position);
        Assert.Equal(90, Fallow.Engine.Scene.Rotations.ToEuler(place.Rotation).Y, 1);

        // Health, energy, ratio and money are overwritten after the save, so the values checked
        // below can come from Load alone and not from what the player still held.
        health.SetCurrentHealth(10);
        player.EnergyHandler.Energy = 1;
        player.EnergyHandler.ConsumingRatio = 1;
        player.Money = 0;
        player.Load();
        Assert.Equal(63, health.CurrentHealth);
        Assert.Equal(42.5f, player.EnergyHandler.Energy);
        Assert.Equal(0.5f, player.EnergyHandler.ConsumingRatio);
        Assert.Equal((1 << 24) + 1, player.Money);
        Assert.True(player.IsGameFailed);

        // On the global map the place saved is the avatar's.
        new SceneObject("Map", game.Scene).Add<GlobalMapController>();
        // The avatar stands far from where the player was saved, under the same location key, so
        // the position read back tells which of the two was written.
        var avatar = new SceneObject("Avatar", game.Scene).Add<GlobalMapCharacter>();
        avatar.Transform.Position = new Vector3(120, 0, -45);
        EventManager.Instance.SaveGame();
        Assert.Equal(avatar.Transform.Position, PlayerSaveManager.LoadSave<Transfer>(SceneLoadManager.PlayerLocationKey)!.Position);
        Assert.Empty(TestGame.Errors());
    }

    /// <summary>
    /// A mismatch costs that key alone: energy stays at 30 and the failed flag stays off, while the
    /// money in the same load is still taken. Money accepts a number with a fraction and cuts it,
    /// 10.7 becoming 10.
    /// </summary>
    [Fact]
    public void A_key_of_the_wrong_kind_is_skipped_with_one_error_and_money_takes_any_number()
    {
        using var stage = new PlayerFixture();
        var player = stage.Player.Object;
        player.EnergyHandler.Energy = 30;
        PlayerSaveManager.AddSave(Player.EnergyKey, "lots");
        PlayerSaveManager.AddSave(Player.GameFailedKey, 1);
        PlayerSaveManager.AddSave(Player.MoneyKey, 10.7);          // an older save's float: the fraction is dropped
        player.Load();
        Assert.Equal(30, player.EnergyHandler.Energy);
        Assert.False(player.IsGameFailed);
        Assert.Equal(10, player.Money);
        // Each predicate looks for the quoted key, so every rejected value must be reported
        // exactly once and by its own name.
        var errors = TestGame.Errors();
        Assert.Single(errors, e => e.Contains("\"energy\""));
        Assert.Single(errors, e => e.Contains("\"the game has been failed\""));

        // Without a saved amount the money is what the player had when it was last enabled.
        PlayerSaveManager.RemoveSave(Player.MoneyKey);
        // Enabling the component records the money held at that moment, here 25. The later 7 is
        // not recorded, so a load without a saved amount goes back to 25.
        player.Money = 25;
        player.Enabled = false;
        player.Enabled = true;
        player.Money = 7;
        player.Load();
        Assert.Equal(25, player.Money);
    }

    // Each was taken as it stood: a health of 1e30 grew the HUD's percent table to it, one of 0 or below left the
    // player neither alive nor dead, a ratio of -1e30 made running refill the energy.
    [Theory]
    [InlineData(Player.HealthKey, 1e30)]
    [InlineData(Player.HealthKey, 0.0)]
    [InlineData(Player.HealthKey, -5.0)]
    [InlineData(Player.HealthKey, 101.0)]
    [InlineData(Player.EnergyKey, -1e30)]
    [InlineData(Player.EnergyKey, 100.5)]
    [InlineData(Player.EnergyRatioKey, -1e30)]
    [InlineData(Player.EnergyRatioKey, 1.5)]
    [InlineData(Player.MoneyKey, 1e30)]
    public void A_status_value_outside_what_the_player_can_be_in_is_refused_alone(string key, double stored)
    {
        using var stage = new PlayerFixture();
        var player = stage.Player.Object;
        var health = player.DamageHandler!;
        // Values well inside their ranges and unlike the stored ones, so a refused value that
        // slipped through, even clamped to a bound, would show.
        health.SetCurrentHealth(40);
        player.EnergyHandler.Energy = 30;
        player.EnergyHandler.ConsumingRatio = 0.5f;
        player.Money = 9;
        // One key is stored per row. The other keys are absent, so the row also covers how Load
        // treats missing values: health, energy and ratio keep what the player has.
        PlayerSaveManager.AddSave(key, stored);
        // Cleared just before the load so that the single error demanded below is the one Load
        // wrote.
        Fallow.Engine.Platform.Log.Clear();
        player.Load();
        Assert.Equal((40f, 30f, 0.5f), (health.CurrentHealth, player.EnergyHandler.Energy, player.EnergyHandler.ConsumingRatio));
        Assert.Equal(0, player.Money);   // without a saved amount, or with a refused one: the money of the last enabling
        Assert.True(health.IsAlive);
        var error = Assert.Single(TestGame.Errors());
        Assert.Contains("Player: the saved value \"" + key + "\" is refused", error);
        // The table holds one text for each percentage from 0 to Largest. A request beyond it,
        // such as 1000000, still gets its text but must not enlarge the table, hence the same
        // count before and after.
        Assert.Equal(PersentStringsHolder.Largest + 1, PersentStringsHolder.percents.Count);
        Assert.Equal("1000000%", PersentStringsHolder.GetPersent(1_000_000));
        Assert.Equal(PersentStringsHolder.Largest + 1, PersentStringsHolder.percents.Count);
    }

    /// <summary>
    /// The full price decides whether the player can pay, but its fraction is not charged: 10 does
    /// not cover 10.7, while 11 does and leaves 1. Money equal to the price is enough.
    /// </summary>
    [Theory]
    [InlineData(10, 10.7f, false, 10)]
    [InlineData(11, 10.7f, true, 1)]
    [InlineData(10, 10f, true, 0)]
    [InlineData(10, 9.5f, true, 1)]
    public void A_purchase_is_paid_when_the_money_covers_the_price(int money, float price, bool paid, int left)
    {
        using var stage = new PlayerFixture();
        var player = stage.Player.Object;
        player.Money = money;
        var window = new SceneObject("Buy").Add<Window>();
        var answers = new List<bool>();
        window.ShopAction(new ShopArgs(Window.Type.Buy, price, answers.Add));
        // The player must stay silent on a sale: a second answer would break the one-element
        // comparison, and a payment would change the money left.
        window.ShopAction(new ShopArgs(Window.Type.Sell, price, answers.Add));   // the trader pays for sales
        Assert.Equal(new[] { paid }, answers);
        Assert.Equal(left, player.Money);
    }

    [Fact]
    public void A_trade_of_nothing_asks_nobody_to_pay()
    {
        using var stage = new PlayerFixture();
        var window = new SceneObject("Buy").Add<Window>();
        int asked = 0;
        EventHandler<ShopArgs> count = (_, _) => asked++;
        // The event is static and outlives this test, so the handler is removed in a finally block
        // even if the click throws.
        Window.OnShopAction += count;
        try { window.OnButtonClick(); }
        finally { Window.OnShopAction -= count; }
        Assert.Equal(0, asked);
    }

    /// <summary>
    /// A null answer marks a line that must be ignored without a reply: a fraction for the money,
    /// one argument too many, or none. Negative money is accepted, as the first row shows.
    /// </summary>
    [Theory]
    [InlineData("coins.tweak.mopdyr -5", "Set -5 money amount")]
    [InlineData("vigour.tweak.mopdyr 2.5", "Energy reduce was set to 2.5")]
    [InlineData("coins.tweak.mopdyr 1.5", null)]
    [InlineData("coins.tweak.mopdyr 1 2", null)]
    [InlineData("vigour.tweak.mopdyr", null)]
    public void The_console_sets_money_and_the_energy_drain(string line, string? answer)
    {
        CheatManager console = null!;
        // The console is created from the beforePlayer hook so that it already exists when the
        // player is set up. The null! above holds until the fixture's constructor has run that
        // hook.
        using var stage = new PlayerFixture(beforePlayer: () => console = new SceneObject("Console").Add<CheatManager>());
        var player = stage.Player.Object;
        player.Money = 9;
        var results = new List<string>();
        console.OnCheatEntered.Invoke(CheatManager.Split(line), results.Add);
        if (answer is null)
        {
            // A rejected line must leave both values as they were, the 9 set above and the drain
            // factor of 1, whichever command it named.
            Assert.Empty(results);
            Assert.Equal(9, player.Money);
            Assert.Equal(1f, player.EnergyHandler.ReduceEnergySpeed);
            return;
        }
        Assert.Equal(answer, Assert.Single(results));
        if (line.StartsWith("coins")) Assert.Equal(-5, player.Money);
        else Assert.Equal(2.5f, player.EnergyHandler.ReduceEnergySpeed);
    }
}
