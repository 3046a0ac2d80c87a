using Fallow.Engine.Scene;

namespace Fallow.Game;

/// One of the two trade windows: the buy window lists the trader's stock, the sell window the player's items.
/// Here its kind and the confirmation it raises; the grids, prices and buttons come with the trade screens.
public class Window : Behaviour
{
    public enum Type { Sell = 0, Buy = 1 }

    /// Buy or sell.
    public Type type;

    /// A window asks the paying side to pay for its selection; the sender is the window.
    public static event EventHandler<ShopArgs>? OnShopAction;

    /// Raises the confirmation with this window as sender.
    public void ShopAction(ShopArgs args) => OnShopAction?.Invoke(this, args);
}
