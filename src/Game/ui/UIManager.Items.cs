using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

// The item screens' side of the hub: icon tints, the action menu, highlights, and the trade forwarders.
public partial class UIManager
{
    /// The tints of dragged item icons.
    [Serializable]
    public class UIColors
    {
        public Color unallowedItemColor = new(1, 0, 0, 1);
        public Color allowedItemColor = new(0, 1, 0, 1);

        public Color UnallowedItemColor => unallowedItemColor;
        public Color AllowedItemColor => allowedItemColor;
    }

    public UIColors colors = new();
    static readonly UIColors s_DefaultColors = new();

    /// The item icon tints of the manager, or the defaults while there is none.
    public static UIColors Colors
    {
        get
        {
            var ui = Instance;
            return ui == null ? s_DefaultColors : ui!.colors;
        }
    }

    /// The item action menu, the quantity dialog and the sale confirmation of the HUD; found on first use.
    public ActionPopUp? actionPopUp;
    public PopUpHowMany? popUpHowMany;
    public PopUpSell? popUpSell;

    ItemProperties? m_Properties;
    ItemInspector? m_Inspector;
    CraftPanel? m_CraftPanel;
    // Each window is looked for once: the hub asks after them every frame, and a scene may have none.
    int m_Looked;

    T? FindWindow<T>(ref T? cache, int bit) where T : Component
    {
        if (cache == null && (m_Looked & bit) == 0)
        {
            cache = EngineObject.FindFirst<T>(true);
            m_Looked |= bit;
        }
        return cache == null ? null : cache;
    }

    ActionPopUp? ActionMenu => FindWindow(ref actionPopUp, 1);
    PopUpHowMany? HowMany => FindWindow(ref popUpHowMany, 2);
    PopUpSell? SaleConfirmation => FindWindow(ref popUpSell, 4);
    ItemProperties? Properties => FindWindow(ref m_Properties, 8);
    ItemInspector? Inspector => FindWindow(ref m_Inspector, 16);
    CraftPanel? CraftScreen => FindWindow(ref m_CraftPanel, 32);

    /// Whether one of the windows the item screens open over the others shows (the inspector, the item
    /// properties, the action menu, the quantity dialog, the sale confirmation): the pointer is needed then,
    /// whatever the windows under it did with the input lock.
    public bool ItemWindowShown
    {
        get
        {
            var inspector = Inspector;
            if (inspector != null && inspector!.isVisible) return true;
            var properties = Properties;
            if (properties != null && properties!.isActive) return true;
            var dialog = HowMany;
            if (dialog != null && dialog!.isActive) return true;
            var sale = SaleConfirmation;
            if (sale != null && sale!.isActive) return true;
            return ActionsShownFor != null;
        }
    }

    /// The icon whose action menu is open, or none.
    public IconItem? ActionsShownFor
    {
        get
        {
            var menu = ActionMenu;
            if (menu != null) return menu!.isActive ? menu.CurrentIcon : null;
            return m_ActionsShownFor == null ? null : m_ActionsShownFor;
        }
    }
    IconItem? m_ActionsShownFor;

    /// An icon was tapped: its action menu opens and it is highlighted.
    public void OnItemClick(IconItem? icon)
    {
        m_ActionsShownFor = icon;
        SetItemBacklight(icon);
        var menu = ActionMenu;
        if (menu != null) menu!.ShowActions(icon);
    }

    /// An icon in an equipment frame was tapped: its frame actions and its inventory highlight.
    public void OnItemInEqupmentFrameClick(IconItem? icon)
    {
        m_ActionsShownFor = icon;
        var inventory = Inventory.Instance;
        if (icon != null && inventory != null) inventory!.ChangeItemBacklight(icon!, true);
        var menu = ActionMenu;
        if (menu != null) menu!.ShowEqupmentFrameActions(icon);
    }

    /// Closes the action menu when open.
    public void CloseActionsPopup()
    {
        m_ActionsShownFor = null;
        var menu = ActionMenu;
        if (menu != null && menu!.isActive) menu.Close();
    }

    /// Closes the quantity dialog when open (the options or the lose screen come up).
    public void CloseSelectWindow()
    {
        var dialog = HowMany;
        if (dialog != null && dialog!.isActive) dialog.Close();
    }

    /// Opens the item properties window for the item; onClose runs when it closes.
    public void ShowPropertiesWindow(BaseItem? item, Action? onClose)
    {
        var window = Properties;
        if (window != null && item is not null) window!.Show(item, onClose);
    }

    public void HidePropertiesWindow()
    {
        var window = Properties;
        if (window != null && window!.isActive) window.Close();
    }

    /// Highlights the icon where it lies and what goes with it: a weapon's ammunition and attachments, the
    /// weapons that take an ammunition.
    public void SetItemBacklight(IconItem? icon)
    {
        if (icon == null || icon!.Item is null) return;
        var item = icon.Item;
        switch (item.wearState)
        {
            case WearState.Player when (item.WearType & WearTypes.QuickSelect) != 0:
            case WearState.Inventory:
                var inventory = Inventory.Instance;
                if (inventory != null) inventory!.ChangeItemBacklight(icon, true);
                break;
            case WearState.AllBuyItems: if (buyWindow != null) buyWindow!.ChangeAllItemBacklight(icon, true); break;
            case WearState.ItemsForBuy: if (buyWindow != null) buyWindow!.ChangeSelectedItemBacklight(icon, true); break;
            case WearState.AllSaleItems: if (sellWindow != null) sellWindow!.ChangeAllItemBacklight(icon, true); break;
            case WearState.ItemsForSale: if (sellWindow != null) sellWindow!.ChangeSelectedItemBacklight(icon, true); break;
        }
        var events = EventManager.Instance;
        if (item is WeaponItem weapon)
        {
            if (weapon.Ammo is not null) events.ItemBacklight(weapon.Ammo, true);
            foreach (var part in ItemActions.AttachmentParts(weapon, activeOnly: true))
            {
                var attached = part.Item;
                if (attached is not null) events.ItemBacklight(attached, true);
            }
        }
        else if (item is AmmoItem ammo) events.HighllightWeaponForAmmo(ammo, true);
    }

    /// Clears the icon's trade highlight in the grid it lies in.
    public void DisableShopBacklight(IconItem? icon)
    {
        if (icon == null || icon!.Item is null) return;
        switch (icon.Item.wearState)
        {
            case WearState.AllBuyItems: if (buyWindow != null) buyWindow!.ChangeAllItemBacklight(icon, false); break;
            case WearState.AllSaleItems:
            case WearState.Player: if (sellWindow != null) sellWindow!.ChangeAllItemBacklight(icon, false); break;
            case WearState.ItemsForBuy: if (buyWindow != null) buyWindow!.ChangeSelectedItemBacklight(icon, false); break;
            case WearState.ItemsForSale: if (sellWindow != null) sellWindow!.ChangeSelectedItemBacklight(icon, false); break;
        }
    }

    /// Asks how many of a stack to move through the quantity dialog; without one the whole stack is chosen.
    public void ShowSelectWindow(Action<IconItem, int> response, IconItem icon, int count, Action? clickCallback, Action? allItemsMovedCallback)
    {
        var dialog = HowMany;
        if (dialog != null)
        {
            dialog!.Open(new PopUpHowMany.Response(response), icon, count, clickCallback, allItemsMovedCallback);
            return;
        }
        clickCallback?.Invoke();
        allItemsMovedCallback?.Invoke();
        response(icon, count);
    }

    // ---- trade forwarders

    void RefreshHighlights()
    {
        if (currentShopNPC != null) EventManager.Instance.RefreshIconsHighlight(currentShopNPC!);
    }

    public void FillPlayerShopItems(List<BaseItem> list) { if (sellWindow != null) sellWindow!.FillItems(list); }

    public void MoveForBuy(IconItem icon, int count)
    {
        DisableShopBacklight(icon);
        if (buyWindow != null) buyWindow!.MoveItem(icon, count);
    }

    public void RemoveFromBuy(IconItem icon, int count)
    {
        DisableShopBacklight(icon);
        if (buyWindow != null) buyWindow!.RemoveItem(icon, count);
        RefreshHighlights();
    }

    public void MoveForSell(IconItem icon, int count)
    {
        DisableShopBacklight(icon);
        if (sellWindow != null) sellWindow!.MoveItem(icon, count);
        RefreshHighlights();
    }

    public void RemoveFromSell(IconItem icon, int count)
    {
        DisableShopBacklight(icon);
        if (sellWindow != null) sellWindow!.RemoveItem(icon, count);
        RefreshHighlights();
    }

    /// Places the icon among the player's goods of the sell window.
    public void UpdateSellItemPosition(IconItem? icon)
    {
        if (icon == null || icon!.Item is null || sellWindow == null) return;
        if (icon.Item.wearState == WearState.AllSaleItems) sellWindow!.SetItemPosition(icon);
        else if (icon.Item.wearState == WearState.ItemsForSale) sellWindow!.SetSelectedItemPosition(icon);
    }

    public void CreateSellIcon(BaseItem item) { if (sellWindow != null) sellWindow!.CreateItem(item); }
    public void CreateItem(BaseItem item) => CreateSellIcon(item);

    public void AddSellIcon(IconItem icon) { if (sellWindow != null) sellWindow!.AddIcon(icon); RefreshHighlights(); }
    public void AddBuyIcon(IconItem icon) { if (buyWindow != null) buyWindow!.AddIcon(icon); RefreshHighlights(); }
    public void AddForSale(IconItem icon) { if (sellWindow != null) sellWindow!.AddForSale(icon); RefreshHighlights(); }

    public void RemoveEmptyItem(IconItem? icon)
    {
        if (icon == null || icon!.Item is null) return;
        switch (icon.Item.wearState)
        {
            case WearState.AllBuyItems or WearState.ItemsForBuy: if (buyWindow != null) buyWindow!.DestroyEmptyItem(icon); break;
            case WearState.AllSaleItems or WearState.ItemsForSale: if (sellWindow != null) sellWindow!.DestroyEmptyItem(icon); break;
        }
    }
}
