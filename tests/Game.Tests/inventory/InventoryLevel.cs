namespace Fallow.Game.Tests.inventory;

/// The first location played until its inventory shows its starting items: the opening of the inventory,
/// container and trade tests.
class InventoryLevel : IDisposable
{
    public readonly TestGame Game;
    public readonly Inventory Inventory;

    public InventoryLevel(double settle = 0, bool touch = false)
    {
        Game = Open(settle, touch);
        Inventory = Inventory.Instance!;
    }

    /// Loads the first location and runs until its inventory shows its starting items. `touch` makes the mouse
    /// act as a touch, for taps and drags through the input layer; `settle` runs that many seconds more, so the
    /// wear sound of the quick-slot item put back at load has played before a test waits for a sound of its own.
    public static TestGame Open(double settle = 0, bool touch = false)
    {
        var game = TestGame.Load("TestLevel1");
        try
        {
            Assert.True(game.RunUntil(() => Inventory.Instance != null && Inventory.Instance.isLoaded && Inventory.Instance.IconsCount > 0, 3),
                "the inventory never showed its items");
            if (touch) Fallow.Engine.Input.InputState.MouseActsAsTouch = true;
            if (settle > 0) game.Run(settle);
            return game;
        }
        catch
        {
            game.Dispose();   // the engine's state is shared: a failed opening must not reach the next test
            throw;
        }
    }

    public void Dispose() => Game.Dispose();
}
