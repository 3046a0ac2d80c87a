using Fallow.Engine;
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game;

/// An item on an item screen: its picture and count. A tap opens the item's action menu; a drag begun soon after
/// the touch moves the item (onto another icon to load, unload, attach or swap, or onto a drop place), a later
/// one scrolls the list behind. An icon is a drop place itself.
public class IconItem : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// Run when any icon starts or stops an item drag.
    public static Action OnStartDrag = () => { };
    public static Action OnStopDrag = () => { };
    static readonly List<IconItem> draggingItems = new();

    [Transient] public Transform? parent;
    [Transient] public Vector3 originalPosition;
    /// The count label, optional.
    public Label? count;
    /// Row and column of the icon's top-left grid cell.
    [Transient] public ItemSize position;
    [Transient] public Color originalColor = Color.White;
    Image? m_image;
    [Transient] public bool dragged;
    [Transient] public bool moved;
    [Transient] public float clickTime;
    PointerEvent? beginDragEventData;
    /// Seconds after the touch within which a drag moves the item instead of scrolling.
    public static float dragDelay = 0.25f;
    /// The item shown.
    [Transient] public BaseItem? Item;
    [Transient] public CanvasGroup? group;
    // The grid has said once that this icon's item does not fit.
    internal bool warnedNoPlace;

    Action<NPC>? m_RefreshHighlight;
    Action? m_CloseShop;
    Action<int>? m_UpdateLabel;
    Action? m_UseUsed;

    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    static readonly Action<IBeginDragHandler, PointerEvent> beginDrag = (h, e) => h.OnBeginDrag(e);
    static readonly Action<IDragHandler, PointerEvent> drag = (h, e) => h.OnDrag(e);
    static readonly Action<IEndDragHandler, PointerEvent> endDrag = (h, e) => h.OnEndDrag(e);

    /// The count label's text.
    public string Count => count == null ? "" : count!.Text;

    /// The icon's image element; found on the icon's object on first use.
    public Image? Image
    {
        get
        {
            if (m_image == null) m_image = Get<Image>();
            return m_image == null ? null : m_image;
        }
    }

    public bool IsDragging => draggingItems.Contains(this);

    public static int DraggingItemsCount
    {
        get
        {
            draggingItems.RemoveAll(i => i == null);
            return draggingItems.Count;
        }
    }

    public static IconItem GetDraggingItem(int index)
    {
        draggingItems.RemoveAll(i => i == null);
        return draggingItems[index];
    }

    protected override void OnWake() => EventManager.Instance.OnRefreshIconsHighlight += m_RefreshHighlight ??= RefreshIconHighlight;

    protected override void OnStart()
    {
        m_image = Get<Image>();
        group = Get<CanvasGroup>() ?? Object.Add<CanvasGroup>();
        EventManager.Instance.OnCloseShop += m_CloseShop ??= OnCloseShop;
    }

    protected override void OnDestroyed()
    {
        var events = EventManager.Instance;
        if (m_RefreshHighlight is not null) events.OnRefreshIconsHighlight -= m_RefreshHighlight;
        if (m_CloseShop is not null) events.OnCloseShop -= m_CloseShop;
        draggingItems.Remove(this);
    }

    /// Shows the item: its picture (or its name over the template's own picture when it has none), a stack's
    /// count following it; a used-up consumable takes its icon away.
    public void Initialize(BaseItem item)
    {
        Item = item;
        ShowPicture(item);
        if (item.IsStackable)
        {
            item.OnUpdateCount = m_UpdateLabel ??= UpdateTextLabel;
            UpdateTextLabel(item.Count);
        }
        if (item is UsedItem used) used.OnUseItem = m_UseUsed ??= UseUsedItem;
    }

    /// A count below 2 shows no number.
    public void UpdateTextLabel(int itemCount)
    {
        if (count == null) return;
        count!.Text = itemCount < 2 ? "" : itemCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PlaceCount();
    }

    // ---- the picture, the name and the count

    /// How far the count and the name keep from the icon's edges: clear of the cell's border lines.
    public const float TextInset = 6;
    static readonly Color Backing = new(0.04f, 0.05f, 0.06f, 0.72f);
    Image? m_countBack, m_nameBack;

    /// The name shown over the template's picture while the item has no picture of its own, or none.
    public Label? NameLabel { get; private set; }

    void ShowPicture(BaseItem item)
    {
        var image = Image;
        var picture = ItemIcons.PictureOf(item);
        if (picture != null && image != null)
        {
            image!.sprite = picture;
            image.preserveAspect = true;
            if (m_nameBack != null) m_nameBack!.Object.SetActive(false);
            return;
        }
        if (m_nameBack == null)
        {
            m_nameBack = Backed("Name", out var label);
            var r = RectTransform.Of(m_nameBack!.Object);
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = new Vector2(-2 * TextInset, -2 * TextInset);
            r.AnchoredPosition = Vector2.Zero;
            label.fontSize = 12;
            label.alignment = TextAnchor.MiddleCenter;
            label.wrap = true;
            label.truncate = true;
            NameLabel = label;
        }
        m_nameBack!.Object.SetActive(true);
        NameLabel!.Text = Localization.LocalizationManager.GetLocalized(item.Name);
        // The count stays above the name.
        if (count != null) PlaceCount();
    }

    // A dark backing with a white label inside it, under the icon, ignored by the pointer.
    Image Backed(string name, out Label label)
    {
        var back = RectTransform.Create(name, Transform).Object.Add<Image>();
        back.color = Backing;
        back.hitTarget = false;
        var text = RectTransform.Create("Text", back.Transform);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.SizeDelta = Vector2.Zero;
        label = text.Object.Add<Label>();
        label.color = Color.White;
        label.hitTarget = false;
        return back;
    }

    // The count sits inside the icon's lower right corner, clear of the cell's border, on a dark backing sized
    // to the number, so it reads over any picture and is never cut by the grid's edge.
    void PlaceCount()
    {
        var label = count!;
        bool shown = label.Text.Length > 0;
        if (m_countBack == null)
        {
            if (!shown) return;
            m_countBack = RectTransform.Create("Count backing", Transform).Object.Add<Image>();
            m_countBack!.color = Backing;
            m_countBack.hitTarget = false;
        }
        var back = m_countBack!;
        back.Object.SetActive(shown);
        if (!shown) return;
        label.wrap = false;
        label.alignment = TextAnchor.MiddleCenter;
        var size = new Vector2(label.PreferredWidth + 6, label.fontSize + 4);
        foreach (var r in new[] { RectTransform.Of(back.Object), RectTransform.Of(label.Object) })
        {
            r.AnchorMin = r.AnchorMax = new Vector2(1, 0);
            r.Pivot = new Vector2(1, 0);
            r.SizeDelta = size;
            r.AnchoredPosition = new Vector2(-TextInset, TextInset);
        }
        // Backing, then the number, above the picture and the name.
        back.Transform.SetAsLastSibling();
        label.Transform.SetAsLastSibling();
    }

    /// The item was used: the hub is told, and a used-up icon goes.
    public void UseUsedItem()
    {
        EventManager.Instance.UseItem(this);
        if (Item is not null && Item.Count == 0) Destroy(Object);
    }

    /// White for true, the forbidden tint for false.
    public void SetItemColor(bool color)
    {
        var image = Image;
        if (image != null) image!.color = color ? Color.White : UIManager.Colors.UnallowedItemColor;
    }

    /// Tints the player's items the trader will not buy. The trader's choice (NPC.WouldBuyItem) comes with the
    /// trade window; until then every owned item shows untinted.
    public void RefreshIconHighlight(NPC npc)
    {
        if (Item is not null && Item.IsOwnedByPlayer && npc != null) SetItemColor(true);
    }

    public void OnCloseShop() => SetItemColor(true);

    /// The game's drop place under the pointer (on the object hit or above it), or none.
    public static IDropHandler? GetCurrentHandler(PointerEvent eventData)
    {
        var hit = eventData.CurrentHit.Object;
        var target = EventSystem.FindHandler<IDropHandler>(hit);
        if (target == null) return null;
        foreach (var c in target!.Components)
            if (c is IDropHandler handler && c is Behaviour b && b.IsActiveAndEnabled) return handler;
        return null;
    }

    // ---- the touch and drag gesture

    public void OnPointerDown(PointerEvent e)
    {
        dragged = false;
        moved = false;
        clickTime = (float)GameTime.RealNow;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        dragged = true;
        beginDragEventData = e;
        if (GameTime.RealNow <= clickTime + dragDelay) moved = true;
        if (IsDragging || !moved) return;
        draggingItems.Add(this);
        var image = Image;
        originalColor = image == null ? Color.White : image!.color;
        OnStartDrag();
        var ui = UIManager.Instance;
        if (ui != null)
        {
            ui!.CloseActionsPopup();
            ui.SetItemBacklight(this);
        }
        if (group == null) group = Get<CanvasGroup>() ?? Object.Add<CanvasGroup>();
        group!.blocksHits = false;
        group.interactable = false;
        parent = Transform.Parent;
        originalPosition = Transform.LocalPosition;
        var carrier = DragCanvas.Instance;
        if (carrier != null) Transform.SetParent(carrier!.Transform, true);
        Transform.SetAsLastSibling();
    }

    public void OnDrag(PointerEvent e)
    {
        if (!moved)
        {
            // A slow drag is meant for the list behind (the scroll view above the grid).
            var above = parent != null ? parent : Transform.Parent;
            var start = above == null ? null : above!.Object;
            if (beginDragEventData is not null)
            {
                EventSystem.SendUpwards(start, beginDragEventData, beginDrag);
                beginDragEventData = null;
            }
            EventSystem.SendUpwards(start, e, drag);
            return;
        }
        if (!IsDragging) return;
        Transform.Position = new Vector3(e.Position, 0);
        var image = Image;
        if (image == null) return;
        var handler = GetCurrentHandler(e);
        image!.color = handler is null ? Grey
            : handler.IsAllowed(this, false) ? UIManager.Colors.AllowedItemColor : UIManager.Colors.UnallowedItemColor;
    }

    public void OnEndDrag(PointerEvent e) => EndDrag(e);

    public void OnPointerUp(PointerEvent e)
    {
        if (IsDragging) { EndDrag(e); return; }
        if (dragged) return;
        var ui = UIManager.Instance;
        if (ui != null) ui!.OnItemClick(this);
    }

    void EndDrag(PointerEvent e)
    {
        if (!moved)
        {
            var above = parent != null ? parent : Transform.Parent;
            EventSystem.SendUpwards(above == null ? null : above!.Object, e, endDrag);
        }
        if (!IsDragging) return;
        var image = Image;
        if (image != null) image!.color = originalColor;
        draggingItems.Remove(this);
        OnStopDrag();
        var ui = UIManager.Instance;
        if (ui != null) ui!.CloseActionsPopup();
        ItemActions.DisableBacklight(this);
        if (parent != null) Transform.SetParent(parent, false);
        Transform.LocalPosition = originalPosition;
        if (group != null)
        {
            group!.blocksHits = true;
            group.interactable = true;
        }
        var handler = GetCurrentHandler(e);
        if (handler is not null) handler.OnItemDrop(this, false);
    }

    // ---- dropping onto this icon

    public void OnItemDrop(IconItem item, bool fromFastSlot)
    {
        if (Drop(item, fromFastSlot)) return;
        var above = Transform.Parent;
        var target = EventSystem.FindHandler<IDropHandler>(above == null ? null : above!.Object);
        if (target == null) return;
        foreach (var c in target!.Components)
            if (c is IDropHandler handler && c is Behaviour b && b.IsActiveAndEnabled) { handler.OnItemDrop(item, fromFastSlot); return; }
    }

    /// Whether the dragged icon may be dropped here: ammunition onto a weapon that takes it, a weapon onto the
    /// ammunition it unloads into, or an attachment the weapon's model has a place for.
    public bool IsAllowed(IconItem item, bool fromFastSlot)
    {
        if (item == null) return false;
        var target = Item;
        var dragged = item.Item;
        if (target is null || dragged is null || !target.IsUsableDueToOwnership || !dragged.IsUsableDueToOwnership) return false;
        if (CanReload(target, dragged) || CanUnload(dragged, target)) return true;
        if (dragged is not SpecialItem || target is not WeaponItem weapon) return false;
        return FindAttachment(weapon, dragged) != null;
    }

    /// A weapon (not a bow) whose magazine is not full and takes this ammunition.
    public static bool CanReload(BaseItem? weapon, BaseItem? other)
        => SameAmmo(weapon, other, out var w) && w!.Ammo!.Count != w.AmmoCount;

    /// A weapon (not a bow) holding some of this ammunition.
    public static bool CanUnload(BaseItem? weapon, BaseItem? other)
        => SameAmmo(weapon, other, out var w) && w!.Ammo!.Count != 0;

    static bool SameAmmo(BaseItem? weapon, BaseItem? other, out WeaponItem? w)
    {
        w = weapon as WeaponItem;
        if (w is null || w.Caliber == CALIBER.Arrows || w.Ammo is null) return false;
        return other is AmmoItem ammo && ammo.wearState != WearState.ItemsForSale && ammo.PickupPathHash == w.Ammo.PickupPathHash;
    }

    // The attachment part of the weapon's model that stands for the item and accepts it now, or none.
    static WeaponAttachment? FindAttachment(WeaponItem weapon, BaseItem item)
    {
        var model = ObjectManager.Instance.GetLoadedPrefab(weapon.ModelPath);
        if (model == null) return null;
        var attachments = weapon.Attachments;
        if (attachments is null || !attachments.CanBeAttached(item)) return null;
        foreach (var part in model!.GetAllInChildren<WeaponAttachment>(true))
        {
            var record = part.Record;
            if (record is null || record.PickupPathHash != item.PickupPathHash) continue;
            if (string.Equals(record.PickUpPath, item.PickUpPath, StringComparison.Ordinal)) return part;
        }
        return null;
    }

    /// Acts on a drop onto this icon; false when it did nothing and the grid behind should take the drop.
    public bool Drop(IconItem item, bool fromFast)
    {
        if (!IsAllowed(item, fromFast)) return false;
        var target = Item!;
        var dragged = item.Item!;
        if (target is WeaponItem { Caliber: not CALIBER.Arrows } && dragged is AmmoItem && dragged.wearState != WearState.ItemsForSale
            && ItemActions.ReloadWeapon(this, item)) return true;
        if (dragged is WeaponItem { Caliber: not CALIBER.Arrows } && target is AmmoItem && dragged.wearState != WearState.ItemsForSale
            && ItemActions.UnloadWeapon(item, target)) return true;
        if (dragged is SpecialItem or GarbageItem && target is WeaponItem weapon)
        {
            var part = FindAttachment(weapon, dragged);
            if (part == null) return false;
            weapon.Attachments!.Attach(dragged);
            part!.UpdateState();
            ItemActions.DestroyItem(item);
            PlayAttachSound(dragged);
            return true;
        }
        return Exchange(item, target, dragged);
    }

    static void PlayAttachSound(BaseItem item)
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        var pickup = ObjectManager.Instance.GetLoadedPrefab(item.PickUpPath);
        var sounds = pickup == null ? null : pickup!.Get<AttachmentSounds>();
        if (sounds != null && sounds!.Attach is not null) audio!.PlaySound(sounds.Attach);
    }

    // A dragged item of the same wear slot takes the place of the worn target.
    bool Exchange(IconItem item, BaseItem target, BaseItem dragged)
    {
        if (target.IsQuickSlotWeared || dragged.IsQuickSlotWeared || !target.IsWeared || dragged.IsWeared) return false;
        if (!BaseItem.IsCompatibleWearTypes(dragged.WearType, target.WearType)) return false;
        if (dragged.IsStackable && string.Equals(dragged.PrefabName, target.PrefabName, StringComparison.Ordinal))
        {
            ItemActions.BagTake(item, true);
            return false;
        }
        ItemActions.EqupmentTakeOff(this, false, true);
        ItemActions.EqupmentTakeOff(item, false, true);
        ItemActions.Equip(item, WearTypes.None);
        var equipment = Equpment.Instance;
        if (equipment != null && equipment!.CanPutOn(target.WearType))
        {
            ItemActions.Equip(this, WearTypes.None);
            return false;
        }
        switch (target.wearState)
        {
            case WearState.AllSaleItems or WearState.ItemsForSale:
                var ui = UIManager.Instance;
                if (ui != null) ui!.UpdateSellItemPosition(this);
                return true;
            case WearState.Inventory:
                var inventory = Inventory.Instance;
                if (inventory == null) return false;
                inventory!.AddItem(this);
                inventory.UpdateIconPosition(this);
                return true;
            default:
                return false;
        }
    }
}
