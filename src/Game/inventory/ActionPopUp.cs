using System.Numerics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The item action menu opened by tapping an item's icon: up to four buttons chosen by where the item lies,
/// whether it is a consumable and what the screens show (an open container, an open trade, free frames). Each
/// button runs one item action and, as a rule, closes the menu.
public class ActionPopUp : Behaviour
{
    /// The label and icon of one action.
    [Serializable]
    public class ButtonDescription
    {
        public LocalizedStringBundle name = new();
        public Sprite? icon;
    }

    // Description indexes.
    public const int WearIndex = 0, UnloadIndex = 1, DropIndex = 2, UseUnquickIndex = 4, UseIndex = 6,
        BackpackIndex = 7, TradeIndex = 8, MoveIndex = 9;

    /// The weapon wear types (left hand, right hand, additional weapon).
    const WearTypes WeaponSlots = WearTypes.LeftHand | WearTypes.RightHand | WearTypes.AdditionalWeapon;

    public Button? close;
    /// The labels and icons by index: 0 wear, 1 unload, 2 drop, 4 and 6 use, 7 to the backpack, 8 to the
    /// trade list, 9 into the container or back from the buy list (3 and 5 unused).
    public List<ButtonDescription> buttonDescription = new();
    public ActionButton? backpackButton, reload, shareButton, throwButton;
    [Transient] public CanvasGroup? view;
    [Transient] public ActionButton[] button = Array.Empty<ActionButton>();
    [Transient] public IconItem? curIcon;

    protected override void OnWake()
    {
        view = Get<CanvasGroup>();
        button = Object.GetAllInChildren<ActionButton>(true).ToArray();
        if (close != null) close!.onClick.AddListener(Close);
        TakeLayout();
    }

    /// The menu is open while its group is interactable.
    public bool isActive => view != null && view!.interactable;

    /// The icon the menu is open for, none once destroyed.
    public IconItem? CurrentIcon => curIcon == null ? null : curIcon;

    // ---- opening

    /// Opens the menu for an icon of any panel, with the buttons its place and kind call for.
    public void ShowActions(IconItem? icon)
    {
        if (!Begin(icon)) return;
        var item = icon!.Item!;
        bool consumable = item is UsedItem;
        switch (item.wearState)
        {
            case WearState.Player:
                if (consumable) WornConsumable(); else WornItem(item);
                break;
            case WearState.Inventory:
                if (consumable) InventoryConsumable(item); else InventoryItem(item);
                break;
            case WearState.Bag: Set(backpackButton, BackpackIndex, BagTake); break;
            case WearState.AllBuyItems: Set(backpackButton, TradeIndex, MoveForBuy); break;
            case WearState.ItemsForBuy: Set(backpackButton, MoveIndex, RemoveFromBuy); break;
            case WearState.AllSaleItems:
                if (consumable) ConsumableSale(item); else Sale(item);
                break;
            case WearState.ItemsForSale: Set(backpackButton, BackpackIndex, RemoveFromSell); break;
        }
        LayOut();
        SetActive(true);
    }

    /// Opens the menu for an item tapped in an equipment frame.
    public void ShowEqupmentFrameActions(IconItem? icon)
    {
        if (!Begin(icon)) return;
        Set(backpackButton, BackpackIndex, EqupmentTakeOff);
        Set(reload, UseIndex, InventoryUseItem);
        if (DropBag.IsOpen) Set(shareButton, MoveIndex, MoveFromInventoryToDropBag);
        else if (!UIManager.ShopOpen) Set(throwButton, DropIndex, InventoryDrop);
        LayOut();
        SetActive(true);
    }

    bool Begin(IconItem? icon)
    {
        if (icon == null || icon!.Item is null) return false;
        ItemActions.DisableBacklight(CurrentIcon);
        curIcon = icon;
        foreach (var b in button) if (b != null) b.ResetButton();
        return true;
    }

    void WornItem(BaseItem item)
    {
        Set(backpackButton, BackpackIndex, EqupmentTakeOff);
        if (!UIManager.ShopOpen && !DropBag.IsOpen && !item.IsQuestItem) Set(throwButton, DropIndex, EqupmentDrop);
        if (WeaponLoaded(item)) Set(reload, UnloadIndex, EqupmentUnloadWeapon);
    }

    void WornConsumable()
    {
        Set(reload, UseIndex, InventoryUseItem);
        Set(backpackButton, BackpackIndex, EqupmentTakeOff);
    }

    void InventoryItem(BaseItem item)
    {
        var equipment = Equpment.Instance;
        bool quest = item.IsQuestItem;
        if (IsQuickSelect(item))
        {
            // A non-consumable that a quick frame may take (left open by the menu's rules).
            if (equipment != null && equipment!.CanPutOnQuickSelect) Set(backpackButton, WearIndex, Wear);
            if (!quest && !DropBag.IsOpen) Set(throwButton, DropIndex, InventoryDrop);
            if (!quest && DropBag.IsOpen) Set(shareButton, MoveIndex, MoveFromInventoryToDropBag);
            return;
        }
        var kinds = Kinds(item);
        if (kinds != WearTypes.None && equipment != null)
        {
            if (item is WeaponItem weapon)
            {
                if (equipment!.GetFreeFrame(kinds, WearTypes.None) != null) Set(backpackButton, WearIndex, Wear);
                if (weapon.Ammo is not null && weapon.Ammo.Count > 0) Set(reload, UnloadIndex, InventoryUnloadWeapon);
            }
            else if (equipment!.CanPutOn(kinds)) Set(backpackButton, WearIndex, Wear);
        }
        MoveOrDrop(quest);
    }

    void MoveOrDrop(bool quest)
    {
        if (quest) return;
        if (DropBag.IsOpen) Set(shareButton, MoveIndex, MoveFromInventoryToDropBag);
        else Set(throwButton, DropIndex, InventoryDrop);
    }

    void InventoryConsumable(BaseItem item)
    {
        bool quest = item.IsQuestItem;
        if (!IsQuickSelect(item))
        {
            if (!quest) Set(reload, UseUnquickIndex, InventoryUseItem);
            Set(backpackButton, BackpackIndex, EqupmentTakeOff);
            MoveOrDrop(quest);
            return;
        }
        var equipment = Equpment.Instance;
        if (!quest && equipment != null && equipment!.CanPutOnQuickSelect) Set(backpackButton, WearIndex, Wear);
        if (!quest) Set(reload, UseIndex, InventoryUseItem);
        MoveOrDrop(quest);
    }

    void ConsumableSale(BaseItem item)
    {
        var equipment = Equpment.Instance;
        if (IsQuickSelect(item) && equipment != null && equipment!.CanPutOnQuickSelect) Set(backpackButton, WearIndex, Wear);
        if (!item.IsQuestItem && TraderWouldBuy(item)) Set(shareButton, TradeIndex, MoveForSale);
        Set(reload, UseIndex, InventoryUseItem);
    }

    void Sale(BaseItem item)
    {
        if (!item.IsQuestItem && TraderWouldBuy(item)) Set(shareButton, TradeIndex, MoveForSale);
        var equipment = Equpment.Instance;
        var kinds = Kinds(item);
        bool weaponSlot = (kinds & WeaponSlots) != 0;
        if (equipment != null && (weaponSlot ? equipment!.GetFreeFrame(kinds, WearTypes.None) != null : equipment!.CanPutOn(kinds)))
            Set(backpackButton, WearIndex, Wear);
        if (weaponSlot && item is WeaponItem weapon && weapon.Ammo is not null && weapon.Ammo.Count >= 1)
            Set(reload, UnloadIndex, UnloadSaleWeapon);
    }

    void Set(ActionButton? slot, int index, Action handler)
    {
        if (slot == null) return;
        var description = index < buttonDescription.Count ? buttonDescription[index] : new ButtonDescription();
        slot!.SetupButton(description, handler);
    }

    static WearTypes Kinds(BaseItem item) => item.WearType & (WearTypes)0xFFFF;
    static bool IsQuickSelect(BaseItem item) => (item.WearType & WearTypes.QuickSelect) != 0;
    static bool WeaponLoaded(BaseItem item) => item is WeaponItem { Ammo: { Count: > 0 } };

    static bool TraderWouldBuy(BaseItem item)
    {
        var ui = UIManager.Instance;
        var npc = ui == null ? null : ui!.CurrentShopNPC;
        return npc != null && npc!.WouldBuyItem(item);
    }

    // ---- laying out

    // The box's anchors and its rows as the template lays them out, as shares of the box's height: the margin
    // above the first row, a row's height, the step from one row to the next and the margin below the last.
    RectTransform? m_Box;
    Vector2 m_BoxMin, m_BoxMax;
    float m_Above, m_Row, m_Step, m_Below;

    void TakeLayout()
    {
        var rows = button.Where(b => b != null).Select(b => RectTransform.Of(b.Object)).ToList();
        if (rows.Count == 0 || rows[0].Transform.Parent == null) return;
        m_Box = RectTransform.Of(rows[0].Transform.Parent!.Object);
        m_BoxMin = m_Box.AnchorMin;
        m_BoxMax = m_Box.AnchorMax;
        m_Above = 1 - rows[0].AnchorMax.Y;
        m_Row = rows[0].AnchorMax.Y - rows[0].AnchorMin.Y;
        m_Step = rows.Count > 1 ? rows[0].AnchorMax.Y - rows[1].AnchorMax.Y : m_Row;
        m_Below = rows[^1].AnchorMin.Y;
    }

    /// Shows only the buttons that carry an action, stacked from the top of the box in their order, and
    /// shrinks the box to them below its top edge.
    void LayOut()
    {
        if (m_Box == null) return;
        int shown = button.Count(b => b != null && b.IsSet);
        float share = m_Above + m_Below + (shown > 0 ? m_Row + (shown - 1) * m_Step : 0);
        var box = m_Box!;
        box.AnchorMin = new Vector2(m_BoxMin.X, m_BoxMax.Y - (m_BoxMax.Y - m_BoxMin.Y) * share);
        box.AnchorMax = m_BoxMax;
        // A share of the template's box, counted from its top, as a share of the shrunk box.
        float Inside(float fromTop) => 1 - fromTop / share;
        int row = 0;
        foreach (var b in button)
        {
            if (b == null) continue;
            b.Object.SetActive(b.IsSet);
            if (!b.IsSet) continue;
            var r = RectTransform.Of(b.Object);
            float top = m_Above + row * m_Step;
            r.AnchorMax = new Vector2(r.AnchorMax.X, Inside(top));
            r.AnchorMin = new Vector2(r.AnchorMin.X, Inside(top + m_Row));
            row++;
        }
    }

    // ---- the handlers

    void Run(Action<IconItem> operation)
    {
        var icon = CurrentIcon;
        if (icon != null) operation(icon!);
        SetActive(false);
    }

    void BagTake() => Run(i => ItemActions.BagTake(i, false));
    void Wear() => Run(i => ItemActions.Equip(i, WearTypes.None));
    void InventoryUnloadWeapon() => Run(i => { ItemActions.UnloadWeapon(i, null); ItemActions.DisableBacklight(i); });
    void MoveFromInventoryToDropBag() => Run(i => ItemActions.MoveFromInventoryToDropBag(i, null));
    void InventoryDrop() => Run(ItemActions.DropItem);
    void EqupmentDrop() => Run(ItemActions.DropItem);
    void EqupmentTakeOff() => Run(i => ItemActions.EqupmentTakeOff(i, true, true));
    void EqupmentUnloadWeapon() => Run(i => ItemActions.UnloadWeapon(i, null));
    void MoveForBuy() => Run(ItemActions.MoveForBuy);
    void MoveForSale() => Run(ItemActions.MoveForSale);
    void RemoveFromBuy() => Run(ItemActions.RemoveFromBuy);
    void RemoveFromSell() => Run(i => ItemActions.RemoveFromSale(i, false));

    /// Uses one; the menu stays open until the stack is used up, so several can be used in a row.
    void InventoryUseItem()
    {
        var icon = CurrentIcon;
        if (icon == null) { SetActive(false); return; }
        ItemActions.UseItem(icon);
        if (icon!.Item is null || icon.Item.Count <= 0) SetActive(false);
    }

    void UnloadSaleWeapon()
    {
        var icon = CurrentIcon;
        if (icon != null) ItemActions.UnloadWeapon(icon, null);
        Close();
    }

    // ---- showing

    /// Shows or hides the menu; the item properties window opens and closes with it.
    public void SetActive(bool enable)
    {
        if (view != null)
        {
            view!.alpha = enable ? 1 : 0;
            view.interactable = view.blocksHits = enable;
        }
        var ui = UIManager.Instance;
        if (ui != null)
        {
            var icon = CurrentIcon;
            if (enable) ui!.ShowPropertiesWindow(icon == null ? null : icon!.Item, null);
            else ui!.HidePropertiesWindow();
        }
        EventManager.Instance.SendOnPropertiesPopupStateChanged(enable);
        Disabler.SetState(Object, enable);
    }

    /// Closes the menu with its sound, taking the highlight off the icon.
    public void Close()
    {
        ItemActions.DisableBacklight(CurrentIcon);
        var audio = AudioManager.Instance;
        if (audio != null) audio!.PlaySound(AudioManager.SoundName.actionPopUp_onCloseClick);
        SetActive(false);
    }

    /// Opens the properties window for the current item (a designer binding).
    public void ShowItemProperties()
    {
        var icon = CurrentIcon;
        var ui = UIManager.Instance;
        if (icon == null || icon!.Item is null || ui == null) return;
        if (icon.Item.wearState == WearState.Player)
        {
            ItemActions.DisableBacklight(icon);
            ui!.ShowPropertiesWindow(icon.Item, null);
        }
        else ui!.ShowPropertiesWindow(icon.Item, () => ItemActions.DisableBacklight(icon));
        var audio = AudioManager.Instance;
        if (audio != null) audio!.PlaySound(AudioManager.SoundName.onShowItemProperties);
    }
}
