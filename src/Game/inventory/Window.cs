using System.Globalization;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// One of the two trade windows: the buy window lists the trader's stock, the sell window the player's items.
/// Each has an offer grid and a selected grid; the window keeps the price of the selection and its button asks
/// the paying side to pay. Items stay shared objects: a bought icon moves to the player's side, a sold one to
/// the trader's, and only closing hands them back to their holders.
public class Window : Behaviour
{
    public enum Type { Sell = 0, Buy = 1 }

    public LocalizedStringBundle weightText = new();
    public LocalizedStringBundle topText = new();
    public LocalizedStringBundle moneyText = new();
    /// The title (the trader's name and line).
    public Label? nameText;
    /// Buy or sell.
    public Type type;
    public Image? photo;
    public Label? bottomText;
    public CellHolder? allItems;
    public CellHolder? selectedItems;
    public Button? button;
    public Label? discription;
    public Label? totalMoney;
    public List<ScrollView?> m_ScrollRectArray = new();
    [Transient] public float totalPrice;
    [Transient] public CanvasGroup? view;
    [Transient] public NPC? curNPC;

    /// The weight limit the buy window shows.
    public const int TraderWeightLimit = 100;

    /// A window asks the paying side to pay for its selection; the sender is the window.
    public static event EventHandler<ShopArgs>? OnShopAction;
    /// Every enabled window refreshes its money line.
    public static event Action? OnUpdateTotalMoney;

    Action? m_UpdateMoney;
    Action<bool>? m_Preview;

    /// Engine start: listeners of an earlier run are dropped.
    [Fallow.Engine.Hosting.RunAtEngineStart]
    public static void ForgetListeners()
    {
        OnShopAction = null;
        OnUpdateTotalMoney = null;
    }

    /// Raises the confirmation with this window as sender.
    public void ShopAction(ShopArgs args) => OnShopAction?.Invoke(this, args);

    public static void UpdateTotalMoney() => OnUpdateTotalMoney?.Invoke();

    /// The charisma perk's price factor at the player's level.
    public static float CharismaFactor => BaseItem.CharismaFactor;

    float Factor => type == Type.Sell || curNPC == null ? 1f : curNPC!.Markup * CharismaFactor;

    protected override void OnWake()
    {
        if (button != null) button!.onClick.AddListener(OnButtonClick);
        view = Get<CanvasGroup>();
        if (view == null) view = Object.Add<CanvasGroup>();
        if (allItems != null)
        {
            allItems!.holderWear = type == Type.Buy ? WearState.AllBuyItems : WearState.AllSaleItems;
            allItems.OnUpdateWeight = UpdateBottomTextLabel;
        }
        if (selectedItems != null)
        {
            selectedItems!.holderWear = type == Type.Buy ? WearState.ItemsForBuy : WearState.ItemsForSale;
            selectedItems.OnUpdateWeight = UpdateTopTextLabel;
        }
        UpdateBottomTextLabel();
        UpdateTopTextLabel();
        SetActive(false);
    }

    protected override void OnEnabled()
    {
        OnUpdateTotalMoney += m_UpdateMoney ??= UpdateMoneyText;
        EventManager.Instance.OnPreviewStateChanged += m_Preview ??= OnPreviewStateChanged;
    }

    protected override void OnDisabled()
    {
        if (m_UpdateMoney is not null) OnUpdateTotalMoney -= m_UpdateMoney;
        if (m_Preview is not null) EventManager.Instance.OnPreviewStateChanged -= m_Preview;
    }

    /// An open window is hidden while the item view shows an item over it.
    public void OnPreviewStateChanged(bool shown)
    {
        if (isActive) SetVisible(!shown);
    }

    protected override void OnFrame()
    {
        if (isActive) RecalculatePrice();
    }

    /// Whether the window is shown: its group is interactable.
    public bool isActive => view != null && view!.interactable;

    public void SetActive(bool enable)
    {
        if (view == null) return;
        view!.alpha = enable ? 1 : 0;
        view.interactable = view.blocksHits = enable;
        if (enable)
        {
            UpdateMoneyText();
            foreach (var scroll in m_ScrollRectArray)
                if (scroll != null) scroll!.VerticalNormalizedPosition = 1;
            EventManager.Instance.LockInput(this);
        }
        else EventManager.Instance.UnlockInput(this);
    }

    public void SetVisible(bool enable) { if (view != null) view!.alpha = enable ? 1 : 0; }

    public void SetName(string text) => SetNameText(text);

    public void SetNameText(string text)
    {
        if (nameText != null) nameText!.Text = text;
    }

    public void SetPhoto(Sprite? sprite)
    {
        if (photo == null) return;
        photo!.sprite = sprite;
        photo.Enabled = sprite is not null;
    }

    // ---- labels

    public void UpdateMoneyText()
    {
        if (totalMoney == null) return;
        if (type == Type.Buy) totalMoney!.Text = Format(moneyText, "{0:0.##}", curNPC == null ? 0f : curNPC!.Money);
        else
        {
            var player = Player.Instance;
            totalMoney!.Text = Format(moneyText, "{0}", player == null ? 0 : player!.Money);
        }
    }

    public void UpdateBottomTextLabel()
    {
        if (bottomText == null || !bottomText!.Object.ActiveInHierarchy) return;
        int limit = TraderWeightLimit;
        if (type == Type.Sell)
        {
            var inventory = Inventory.Instance;
            limit = inventory != null ? inventory!.MaxWeight : Inventory.DefaultMaxWeight;
        }
        bottomText.Text = Format(weightText, "{0:0.0}/{1}", allItems == null ? 0f : allItems!.TotalWeight, limit);
    }

    public void UpdateTopTextLabel()
    {
        if (discription == null || !discription!.Object.ActiveInHierarchy) return;
        discription.Text = Format(topText, "{0:0.##} {1:0.0}", totalPrice, selectedItems == null ? 0f : selectedItems!.TotalWeight);
    }

    static string Format(LocalizedStringBundle bundle, string fallback, params object[] args)
    {
        string format = bundle;
        if (string.IsNullOrEmpty(format)) format = fallback;
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }

    // ---- filling

    /// Shows the trader's stock (the trader's own list is emptied by handing it over).
    public void LoadItems(NPC npc)
    {
        curNPC = npc;
        if (allItems == null) return;
        foreach (var item in npc.GetItems()) allItems!.CreateItem(item, true);
    }

    /// Takes the player's icons out of the inventory; worn items stay listed but keep their frames.
    public void AddPlayerItems(NPC? npc)
    {
        curNPC = npc;
        var inventory = Inventory.Instance;
        if (inventory == null || allItems == null) return;
        foreach (var icon in inventory!.GetIcons(true))
        {
            if (icon == null || icon.Item is null) continue;
            allItems!.icons.Add(icon);
            var item = icon.Item;
            if (item.wearState == WearState.Player && (item.WearType & WearTypes.QuickSelect) == 0) continue;
            allItems.SetItemPosition(icon);
        }
        allItems!.RecalculateWeight();
    }

    public void AddPlayerItems() => AddPlayerItems(curNPC);

    // ---- moving between the grids

    /// Offer to selected; a part of a stack is split off as a copy. A trader is never offered what it would
    /// not buy.
    public void MoveItem(IconItem icon, int count)
    {
        if (icon == null || icon.Item is null) return;
        if (type == Type.Sell && curNPC != null && !curNPC!.WouldBuyItem(icon.Item)) return;
        Transfer(allItems, selectedItems, icon, count);
    }

    /// Selected back to offer.
    public void RemoveItem(IconItem icon, int count) => Transfer(selectedItems, allItems, icon, count);

    void Transfer(CellHolder? from, CellHolder? to, IconItem icon, int count)
    {
        if (icon == null || icon.Item is null || from == null || to == null) return;
        var item = icon.Item;
        if (count <= 0 || count > item.Count) return;
        if (!item.IsStackable || count == item.Count)
        {
            from!.RemoveIcon(icon, true);
            from.icons.Remove(icon);
            to!.AddIcon(icon, count, true);
        }
        else
        {
            item.Count -= count;
            to!.CreateItem(item.Copy(count), true);
        }
        RecalculatePriceAndWeight();
    }

    public void AddIcon(IconItem icon)
    {
        if (icon == null || icon.Item is null || allItems == null) return;
        allItems!.AddIcon(icon, icon.Item.Count, true);
    }

    public void CreateItem(BaseItem item) { if (allItems != null) allItems!.CreateItem(item, false); }

    public void AddForSale(IconItem icon) { if (isActive && allItems != null) allItems!.SetItemPosition(icon); }

    public void DestroyEmptyItem(IconItem icon)
    {
        if (icon == null) return;
        var offer = type == Type.Buy ? WearState.AllBuyItems : WearState.AllSaleItems;
        DestroyItem(icon, icon.Item is not null && icon.Item.wearState == offer ? allItems : selectedItems);
    }

    public void DestroyItem(IconItem icon, CellHolder? grid)
    {
        if (grid == null || icon == null) return;
        grid!.icons.Remove(icon);
        Destroy(icon.Object);
    }

    public void SetItemPosition(IconItem icon) { if (allItems != null) allItems!.SetItemPosition(icon); }
    public void SetSelectedItemPosition(IconItem icon) { if (selectedItems != null) selectedItems!.SetItemPosition(icon); }

    public void FillItems(List<BaseItem> items)
    {
        foreach (var grid in new[] { allItems, selectedItems })
            if (grid != null)
                foreach (var icon in grid!.icons)
                    if (icon != null && icon.Item is not null) items.Add(icon.Item);
    }

    public void ChangeAllItemBacklight(IconItem icon, bool state) { if (allItems != null) allItems!.ChangeItemBacklight(icon, state); }
    public void ChangeSelectedItemBacklight(IconItem icon, bool state) { if (selectedItems != null) selectedItems!.ChangeItemBacklight(icon, state); }

    // ---- trading

    void RecalculatePrice()
    {
        float factor = Factor;
        float total = 0;
        if (selectedItems != null)
            foreach (var icon in selectedItems!.icons)
                if (icon != null && icon.Item is not null) total += icon.Item.TotalPrice * factor;
        totalPrice = total;
    }

    public void RecalculatePriceAndWeight()
    {
        RecalculatePrice();
        if (allItems != null) allItems!.RecalculateWeight();
        if (selectedItems != null) selectedItems!.RecalculateWeight();
        UpdateTopTextLabel();
    }

    /// The trade button: asks the paying side to pay for the selection.
    public void OnButtonClick()
    {
        RecalculatePrice();
        if (totalPrice <= 0) return;
        ShopAction(new ShopArgs(type, totalPrice, type == Type.Buy ? Buy : Sell));
    }

    /// The player paid the truncated price: the trader receives the same whole amount.
    public void Buy(bool success)
    {
        if (!success)
        {
            EventManager.Instance.ShowNotEnoughMoneyMessage();
            return;
        }
        if (curNPC != null) curNPC!.Money += (int)totalPrice;
        HandOver(ui => ui.AddSellIcon);
        PlaySound("onBuyClick");
    }

    /// The trader paid the truncated price: the player receives it.
    public void Sell(bool success)
    {
        if (!success)
        {
            if (curNPC != null) EventManager.Instance.TryForceSell(ForceSell, curNPC!.Money);
            return;
        }
        var player = Player.Instance;
        if (player != null) player!.Money += (int)totalPrice;
        HandOver(ui => ui.AddBuyIcon);
        PlaySound("onSellClick");
    }

    /// Sells the selection for all the money the trader has.
    public void ForceSell()
    {
        if (curNPC == null) return;
        int paid = (int)curNPC!.Money;
        var player = Player.Instance;
        if (player != null) player!.Money += paid;
        curNPC.Money -= paid;
        HandOver(ui => ui.AddBuyIcon);
    }

    // The selection crosses to the other window's offer grid.
    void HandOver(Func<UIManager, Action<IconItem>> target)
    {
        totalPrice = 0;
        var ui = UIManager.Instance;
        if (selectedItems != null)
        {
            var moved = new List<IconItem>(selectedItems!.icons);
            foreach (var icon in moved)
            {
                if (icon == null) continue;
                selectedItems.RemoveIcon(icon, true);
            }
            selectedItems.Clear();
            foreach (var icon in moved)
                if (icon != null && ui != null) target(ui!)(icon);
        }
        UpdateTotalMoney();
        if (curNPC != null) EventManager.Instance.RefreshIconsHighlight(curNPC!);
        UpdateTopTextLabel();
    }

    // ---- closing

    /// Every item of both grids goes back into the trader's stock.
    public void CloseBuyWindow()
    {
        if (curNPC != null)
            foreach (var grid in new[] { allItems, selectedItems })
                if (grid != null)
                    foreach (var icon in grid!.icons)
                        if (icon != null && icon.Item is not null) curNPC!.AddItem(icon.Item);
        if (allItems != null) allItems!.DestroyItems();
        if (selectedItems != null) selectedItems!.DestroyItems();
        totalPrice = 0;
        UpdateTopTextLabel();
    }

    /// Every icon of both grids goes back to the inventory; those that merged into a stack there are destroyed.
    public void CloseSellWindow()
    {
        var inventory = Inventory.Instance;
        foreach (var grid in new[] { allItems, selectedItems })
        {
            if (grid == null) continue;
            grid!.icons.RemoveAll(i => i == null);
            if (inventory == null) continue;
            var icons = new List<IconItem>(grid.icons);
            inventory!.AddIcons(icons, stacked =>
            {
                grid.icons.Remove(stacked);
                Destroy(stacked.Object);
            });
        }
        if (inventory != null) inventory!.ReequipQuickItems();
        totalPrice = 0;
        UpdateTopTextLabel();
        if (allItems != null) allItems!.Clear();
        if (selectedItems != null) selectedItems!.Clear();
    }

    static void PlaySound(string name)
    {
        var audio = AudioManager.Instance;
        if (audio != null) audio!.PlaySound(name);
    }
}
