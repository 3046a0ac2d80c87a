using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// One of the two trade windows: the buy window lists the trader's stock, the sell window the player's items.
/// Here its kind, its showing, its title and picture, and the confirmation it raises; the grids, prices,
/// moves and buttons come with the trade screens (the operations below that say so do nothing until then).
public class Window : Behaviour
{
    public enum Type { Sell = 0, Buy = 1 }

    /// Buy or sell.
    public Type type;
    /// The title (the trader's name and line) and the picture of the side.
    public Label? nameText;
    public Image? photo;
    CanvasGroup? view;

    /// A window asks the paying side to pay for its selection; the sender is the window.
    public static event EventHandler<ShopArgs>? OnShopAction;

    /// Raises the confirmation with this window as sender.
    public void ShopAction(ShopArgs args) => OnShopAction?.Invoke(this, args);

    protected override void OnWake() => view = Get<CanvasGroup>();

    /// Whether the window is shown: its group is interactable.
    public bool isActive => view != null && view!.interactable;

    public void SetActive(bool enable)
    {
        if (view == null) return;
        view!.alpha = enable ? 1 : 0;
        view.interactable = view.blocksHits = enable;
    }

    public void SetName(string text)
    {
        if (nameText != null) nameText!.Text = text;
    }

    public void SetPhoto(Sprite? sprite)
    {
        if (photo != null) photo!.sprite = sprite;
    }

    // ---- filled by the trade screens

    public void LoadItems(NPC npc) { }
    public void AddPlayerItems() { }
    public void CloseBuyWindow() { }
    public void CloseSellWindow() { }
    public void FillItems(List<BaseItem> items) { }
    public void MoveItem(IconItem icon, int count) { }
    public void RemoveItem(IconItem icon, int count) { }
    public void SetItemPosition(IconItem icon) { }
    public void SetSelectedItemPosition(IconItem icon) { }
    public void CreateItem(BaseItem item) { }
    public void AddIcon(IconItem icon) { }
    public void AddForSale(IconItem icon) { }
    public void DestroyEmptyItem(IconItem icon) { }
    public void ChangeAllItemBacklight(IconItem icon, bool state) { }
    public void ChangeSelectedItemBacklight(IconItem icon, bool state) { }
}
