namespace Fallow.Game;

/// A trade confirmation: which window asks (buy or sell), the price of its selection and the callback that
/// hears whether the paying side paid.
public class ShopArgs : EventArgs
{
    public Window.Type type;
    public float price;
    public Action<bool>? success;

    public ShopArgs(Window.Type type, float price, Action<bool>? success)
    {
        this.type = type;
        this.price = price;
        this.success = success;
    }
}
