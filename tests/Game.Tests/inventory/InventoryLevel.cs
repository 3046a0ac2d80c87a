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

    /// Stands before the supply crate west of the start, looks at it and presses F.
    public static void OpenCrate(TestGame game)
    {
        var crate = game.Find("Containers/SupplyCrate").Transform.Position;
        game.Player.TeleportTo(new System.Numerics.Vector3(crate.X, 0, crate.Z + 1.4f), yaw: 180);
        game.Player.Camera.SetRotation(new System.Numerics.Vector2(35, 180));
        game.Step(3);
        game.Press(Fallow.Engine.Input.Key.F).Step(2);
    }

    /// Holsters a drawn weapon, walks up to the settlement's trader until his name shows and presses F.
    public static void TalkToTrader(TestGame game)
    {
        var weapons = game.Player.Object.weaponHolder;
        if (weapons != null && weapons!.UsedWeapon != null && !weapons.UsedWeapon!.InHideState)
        {
            game.Press(Fallow.Engine.Input.Key.H);
            Assert.True(game.RunUntil(() => weapons.UsedWeapon == null || weapons.UsedWeapon!.InHideState, 3), "the weapon never went away");
        }
        game.Player.TeleportTo(new System.Numerics.Vector3(32, 0.02f, 18.5f), 0);
        game.Step(2);
        game.Hold(Fallow.Engine.Input.Key.W);
        Assert.True(game.RunUntil(() => game.Player.Object.Transform.Position.Z > 20.2f, 4), "the player never reached the trader");
        game.Release(Fallow.Engine.Input.Key.W);
        game.Step(3);
        Assert.Equal("Trader", game.Find("LevelServices/HUD/LookButton/Name").Get<Fallow.Engine.UI.Label>()!.Text);
        game.Press(Fallow.Engine.Input.Key.F).Step(3);
    }

    public void Dispose() => Game.Dispose();
}
