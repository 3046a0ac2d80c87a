using System.Collections;
using System.Globalization;
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The equipment panel: body frames that each hold one worn item's icon, and quick-select frames that show a
/// consumable whose icon stays in the inventory grid. It wears, restores, takes off and drops items and tells
/// the player, the inventory and the trade window through its four notices; it keeps nothing saved of its own,
/// the worn state travels in the items.
public class Equpment : Singleton<Equpment>
{
    /// The armour-feature kind a text shows the summed power of.
    [Serializable]
    public class ArmorFeatureView
    {
        public ArmorFeature.TYPE type;
        public Label? text;
    }

    /// The wear state of every item put on; the inventory loaders know worn items by Player.
    public WearState holderWear = WearState.Player;
    public Button? exitButton;
    public Label? armorText;
    public List<ArmorFeatureView> armorFeatureView = new();
    public Transform? bodyHolder;
    public Transform? armorItemsHolder;
    /// The container of the quick-select frames.
    public Transform? quickSelectHolder;
    [Transient] public CanvasGroup? view;
    /// The body frames (under the body holder, then the armour holder), in search order.
    [Transient] public List<EqupmentFrame> bodyFrame = new();
    /// The quick-select frames; the order is the quick-slot number.
    [Transient] public EqupmentFrameQuickSelect[] quickSelectFrame = Array.Empty<EqupmentFrameQuickSelect>();
    [Transient] public int quickSelectItemCounter;
    /// When false the panel neither opens nor closes.
    [Transient] public bool canBeOpened = true;

    /// An icon was dropped from the equipment into the world.
    public static event EventManager.IconAction? OnDropItem;
    /// An item was put on.
    public static event EventManager.IconWearAction? OnWearItem;
    /// A worn item's icon was put back into its frame while the inventory loaded.
    public static event EventManager.IconAction? OnCreateItem;
    /// An item was taken off.
    public static event EventManager.IconWearAction? OnTakeOffItem;

    // What to run once the weapon holder has put a taken-off weapon away, per icon: a second take-off before
    // the first completes must not lose the first.
    readonly Dictionary<IconItem, Action?> pendingTakeOffs = new();

    Action<bool>? m_Popup, m_Access, m_Preview;
    Action? m_ReloadEnd, m_Exit;
    bool unloading;

    public bool isActive => view != null && view!.interactable;

    /// The armour value shown.
    public int ArmorShown { get; private set; }

    /// Kilograms worn in the body frames.
    public float Weight
    {
        get
        {
            float sum = 0;
            foreach (var frame in bodyFrame)
                if (frame != null && frame.Full && frame.IconItem!.Item is not null) sum += frame.IconItem.Item.TotalWeight;
            return sum;
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        view = Get<CanvasGroup>();
        bodyFrame.Clear();
        foreach (var holder in new[] { bodyHolder, armorItemsHolder })
        {
            if (holder == null) continue;
            foreach (var frame in holder!.Object.GetAllInChildren<EqupmentFrame>(true))
                if (frame is not EqupmentFrameQuickSelect) bodyFrame.Add(frame);
        }
        // Without holders (a panel built in code), every frame under the panel.
        if (bodyHolder == null && armorItemsHolder == null)
            foreach (var frame in Object.GetAllInChildren<EqupmentFrame>(true))
                if (frame is not EqupmentFrameQuickSelect) bodyFrame.Add(frame);
        var quickRoot = quickSelectHolder != null ? quickSelectHolder!.Object : Object;
        quickSelectFrame = quickRoot.GetAllInChildren<EqupmentFrameQuickSelect>(true).ToArray();
        foreach (var frame in quickSelectFrame) frame.OnEmpty = OnQuickSelectEmptied;
        if (exitButton != null) exitButton!.onClick.AddListener(m_Exit ??= OnExitClick);
        var events = EventManager.Instance;
        events.OnPropertiesPopupStateChanged += m_Popup ??= OnPropertiesPopupStateChanged;
        events.OnInventoryAccessStateChanged += m_Access ??= state => canBeOpened = state;
        events.OnLevelReloadEnd += m_ReloadEnd ??= () => canBeOpened = true;
        events.OnPreviewStateChanged += m_Preview ??= OnPreviewStateChanged;
    }

    protected override void OnStart()
    {
        if (isActive) SetActive(false);
    }

    protected override void OnDestroyed()
    {
        var events = EventManager.Instance;
        events.OnPropertiesPopupStateChanged -= m_Popup;
        events.OnInventoryAccessStateChanged -= m_Access;
        events.OnLevelReloadEnd -= m_ReloadEnd;
        events.OnPreviewStateChanged -= m_Preview;
    }

    static void OnExitClick()
    {
        var ui = UIManager.Instance;
        if (ui != null) ui!.OnEqupmentExitClick();
    }

    void OnPropertiesPopupStateChanged(bool open)
    {
        if (exitButton != null) exitButton!.interactable = !open;
    }

    void OnPreviewStateChanged(bool shown)
    {
        if (isActive) SetVisible(!shown);
    }

    // ---- kinds of items

    const WearTypes WeaponMask = WearTypes.LeftHand | WearTypes.RightHand | WearTypes.AdditionalWeapon;
    const WearTypes HandWeaponMask = WearTypes.LeftHand | WearTypes.RightHand;
    const WearTypes BodyMask = WearTypes.Head | WearTypes.Body | WearTypes.Legs | WearTypes.ArmorSlot | WearTypes.FastWeapon
        | WearTypes.TechnicalSlotA | WearTypes.TechnicalSlotB;

    /// The slot of a worn-slot flag: the flag shifted back by 15, lowest bit cleared (None without a worn flag).
    public static WearTypes GetUnweared(WearTypes wearType) => (WearTypes)(((int)wearType >> 15) & ~1 & 0xFFFF);

    // ---- frame lookups

    /// The first body frame not full that shares a flag with the preferred slot (when one is given), else with
    /// the mask; whether it is enabled does not matter.
    public EqupmentFrame? GetFreeFrame(WearTypes mask, WearTypes prefered) => FreeFrame(mask, prefered, false);

    EqupmentFrame? FreeFrame(WearTypes mask, WearTypes prefered, bool onlyOpen)
    {
        if (prefered != WearTypes.None)
            foreach (var frame in bodyFrame)
                if (Free(frame, onlyOpen) && (frame.WearType & prefered) != 0) return frame;
        foreach (var frame in bodyFrame)
            if (Free(frame, onlyOpen) && (frame.WearType & mask) != 0) return frame;
        return null;
    }

    static bool Free(EqupmentFrame? frame, bool onlyOpen) => frame != null && !frame.Full && (!onlyOpen || frame.IsOpen);

    /// The first body frame of exactly that wear type that is not full.
    public EqupmentFrame? GetFrame(WearTypes type)
    {
        foreach (var frame in bodyFrame)
            if (frame != null && frame.WearType == type && !frame.Full) return frame;
        return null;
    }

    /// Whether an open body frame that takes the flags is free, else (for a quick-select item) a quick frame.
    public bool CanPutOn(WearTypes type)
    {
        if (FreeFrame(type, WearTypes.None, true) != null) return true;
        if ((type & WearTypes.QuickSelect) == 0) return false;
        foreach (var frame in quickSelectFrame)
            if (frame != null && !frame.Full && frame.IsOpen) return true;
        return false;
    }

    public bool CanPutOnQuickSelect => quickSelectFrame.Length - quickSelectItemCounter > 0;

    /// Whether a filled quick-select frame holds an item of the same pickup path.
    public bool HasSimilarQuickItemEquiped(IconItem? icon) => icon != null && HasSimilarQuickItemEquiped(icon!.Item);

    public bool HasSimilarQuickItemEquiped(BaseItem? item)
    {
        if (item is null) return false;
        foreach (var frame in quickSelectFrame)
            if (frame != null && frame.Full && frame.IconItem!.Item is BaseItem shown
                && string.Equals(shown.PickUpPath, item.PickUpPath, StringComparison.Ordinal)) return true;
        return false;
    }

    /// Whether a filled quick-select frame holds this very item object (not an equal one).
    public bool HasThisQuickItemEquiped(BaseItem? item)
    {
        if (item is null) return false;
        foreach (var frame in quickSelectFrame)
            if (frame != null && frame.Full && ReferenceEquals(frame.IconItem!.Item, item)) return true;
        return false;
    }

    /// The picture of the icon in the first body frame whose item equals the weapon, or none.
    public Sprite? GetSprite(BaseItem? weapon)
    {
        if (weapon is null) return null;
        foreach (var frame in bodyFrame)
        {
            if (frame == null || !frame.Full || frame.IconItem!.Item is null || !weapon.Equals(frame.IconItem.Item)) continue;
            var image = frame.IconItem.Image;
            return image == null ? null : image!.sprite;
        }
        return null;
    }

    // ---- wearing and restoring

    /// Marks the item worn again when a quick-select frame holds it.
    public void TryRestore(BaseItem? item)
    {
        if (item is not null && HasThisQuickItemEquiped(item)) item.wearState = WearState.Player;
    }

    /// Puts the item on in a free open frame of its kind (a hand weapon or body item in the preferred slot when
    /// that is free); raises OnWearItem when it placed the icon. Locked frames are never filled.
    public void AddItem(IconItem? icon, bool playSound, WearTypes preferedSlot)
    {
        if (icon == null || icon!.Item is null) return;
        var item = icon.Item;
        var type = item.WearType;
        if ((type & WearTypes.QuickSelect) != 0)
        {
            int slot = Array.FindIndex(quickSelectFrame, f => f != null && !f.Full && f.IsOpen);
            if (slot < 0) return;
            item.MarkWeared(WearTypes.QuickSelect);
            if (item is UsedItem used) used.currentSlot = slot;
            Log.Info(item + " slot: " + slot);
            item.wearState = holderWear;
            quickSelectFrame[slot].SetIcon(icon);
            OnWearItem?.Invoke(icon, playSound);
            quickSelectItemCounter++;
            return;
        }
        EqupmentFrame? frame;
        float rotation;
        if ((type & WearTypes.AdditionalWeapon) != 0)
        {
            frame = FreeFrame(WearTypes.AdditionalWeapon, WearTypes.None, true);
            rotation = 0;
        }
        else if ((type & HandWeaponMask) != 0)
        {
            frame = FreeFrame(type, preferedSlot, true);
            rotation = -90;
        }
        else if ((type & BodyMask) != 0)
        {
            frame = FreeFrame(type, preferedSlot, true);
            rotation = float.NaN;
        }
        else return;
        if (frame == null) return;
        item.wearState = holderWear;
        item.MarkWeared(frame!.WearType);
        Place(icon, frame, rotation);
        OnWearItem?.Invoke(icon, playSound);
    }

    /// Restores an item worn when the game was saved: into its quick slot, or the very slot it was worn in
    /// (a free frame of its kind without a worn flag), locked or not; raises OnCreateItem, never OnWearItem.
    public void CreateItem(IconItem? icon)
    {
        if (icon == null || icon!.Item is null) return;
        var item = icon.Item;
        var type = item.WearType;
        if ((type & WearTypes.QuickSelect) != 0)
        {
            int slot = item is UsedItem used ? used.currentSlot : -1;
            if (slot < 0 || slot >= quickSelectFrame.Length || quickSelectFrame[slot] == null)
                throw new InvalidOperationException("No quick-select frame " + slot + " for " + item);
            item.wearState = holderWear;
            quickSelectFrame[slot].SetIcon(icon);
            OnCreateItem?.Invoke(icon);
            quickSelectItemCounter++;
            return;
        }
        if ((type & (WeaponMask | BodyMask)) == 0) return;
        var frame = (int)type < (int)WearTypes.HeadWeared ? GetFreeFrame(type, WearTypes.None) : GetFrame(GetUnweared(type));
        if (frame == null) return;
        item.wearState = holderWear;
        float rotation = (type & WeaponMask) == 0 ? float.NaN : frame!.WearType == WearTypes.AdditionalWeapon ? 0 : -90;
        Place(icon, frame!, rotation);
        OnCreateItem?.Invoke(icon);
    }

    // A weapon is centred with the frame's sides swapped and turned by the rotation; anything else (NaN) fills
    // the frame.
    static void Place(IconItem icon, EqupmentFrame frame, float rotation)
    {
        icon.Transform.SetParent(frame.Transform, false);
        var shape = RectTransform.Of(icon.Object);
        if (float.IsNaN(rotation))
        {
            shape.AnchorMin = Vector2.Zero;
            shape.AnchorMax = Vector2.One;
            shape.SizeDelta = Vector2.Zero;
            shape.AnchoredPosition = Vector2.Zero;
            icon.Transform.LocalRotation = Quaternion.Identity;
        }
        else
        {
            var size = RectTransform.Of(frame.Object).Size;
            shape.AnchorMin = shape.AnchorMax = new Vector2(0.5f, 0.5f);
            shape.AnchoredPosition = Vector2.Zero;
            shape.SizeDelta = new Vector2(MathF.Abs(size.Y), MathF.Abs(size.X));
            icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180);
        }
        frame.SetIcon(icon);
    }

    // ---- taking off and dropping

    /// Raises the take-off notice for the icon.
    public void TakeOffItem(IconItem? icon, bool playSound)
    {
        if (icon != null) OnTakeOffItem?.Invoke(icon!, playSound);
    }

    /// Takes the item off: a quick-select item and anything else at once, a weapon once the weapon holder has
    /// put it away (RemoveWeapon); the callback runs when its frame has been emptied.
    public void RemoveItem(IconItem? icon, Action? callback, bool playSound)
    {
        if (icon == null || icon!.Item is null) return;
        var item = icon.Item;
        if ((item.WearType & WearTypes.QuickSelect) != 0)
        {
            RemoveQuickSelectItem(icon);
            OnTakeOffItem?.Invoke(icon, playSound);
            callback?.Invoke();
            return;
        }
        if (item is WeaponItem)
        {
            pendingTakeOffs[icon] = callback;
            OnTakeOffItem?.Invoke(icon, playSound);
            return;
        }
        RemoveBodyItem(icon);
        OnTakeOffItem?.Invoke(icon, playSound);
        callback?.Invoke();
    }

    /// The weapon holder has put the taken-off weapon away: its frame empties and its take-off completes.
    public void RemoveWeapon(IconItem? icon)
    {
        if (icon is null) return;
        RemoveBodyItem(icon);
        if (pendingTakeOffs.Remove(icon, out var done)) done?.Invoke();
    }

    /// Empties the item's frame and raises OnDropItem.
    public void DropItem(IconItem? icon)
    {
        if (icon == null || icon!.Item is null) return;
        if ((icon.Item.WearType & WearTypes.QuickSelect) != 0) RemoveQuickSelectItem(icon);
        else RemoveBodyItem(icon);
        OnDropItem?.Invoke(icon);
    }

    /// A whole stack moved to the sale list leaves its quick slot.
    public void UpdateQuickSelect(IconItem? icon, int count)
    {
        if (icon == null || icon!.Item is null || (icon.Item.WearType & WearTypes.QuickSelect) == 0) return;
        if (count == icon.Item.Count) RemoveItem(icon, null, true);
    }

    /// Empties every quick-select frame whose item equals the item.
    public void UpdateQuickSelect(BaseItem? item)
    {
        if (item is null) return;
        foreach (var frame in quickSelectFrame)
        {
            if (frame == null || !frame.Full || frame.IconItem!.Item is null || !item.Equals(frame.IconItem.Item)) continue;
            frame.RemoveIcon();
            quickSelectItemCounter--;
            Log.Info("UpdateQuickSelect BaseItem counter" + quickSelectItemCounter);
        }
    }

    void RemoveQuickSelectItem(IconItem icon)
    {
        foreach (var frame in quickSelectFrame)
        {
            if (frame == null || !ReferenceEquals(frame.IconItem, icon) || !frame.Full) continue;
            frame.RemoveIcon();
            quickSelectItemCounter--;
            return;
        }
    }

    void RemoveBodyItem(IconItem icon)
    {
        var item = icon.Item;
        foreach (var frame in bodyFrame)
        {
            if (frame == null || !frame.Full || !ReferenceEquals(frame.IconItem!.Item, item)) continue;
            if (icon != null && item is not null && (item.WearType & WeaponMask) != 0)
                icon.Transform.LocalRotation = Quaternion.Identity;
            frame.RemoveIcon();
            return;
        }
    }

    void OnQuickSelectEmptied()
    {
        quickSelectItemCounter--;
        Log.Info("UpdateQuickSelect counter " + quickSelectItemCounter);
    }

    // ---- display

    /// Opens or closes the panel; nothing while it may not change.
    public void SetActive(bool enable)
    {
        if (!canBeOpened || view == null) return;
        view!.alpha = enable ? 1 : 0;
        view.interactable = view.blocksHits = enable;
        SetState(enable);
    }

    /// Switches the panel's first canvas and hit tester.
    public void SetState(bool enable) => Disabler.SetState(Object, enable);

    /// Only the panel's opacity.
    public void SetVisible(bool enable)
    {
        if (view != null) view!.alpha = enable ? 1 : 0;
    }

    /// Locks (while the HUD layout is edited) or opens every quick-select frame.
    public void SetQuickSelectActive(EqupmentFrameQuickSelect.State state)
    {
        foreach (var frame in quickSelectFrame)
            if (frame != null) frame.state = state;
    }

    public void UpdateArmor(int armor)
    {
        ArmorShown = armor;
        if (armorText != null) armorText!.Text = armor.ToString(CultureInfo.InvariantCulture);
    }

    /// Each feature text shows the summed power of the features of its kind ("0" for none).
    public void UpdateArmorFeatureView(List<ArmorFeature>? features)
    {
        foreach (var shown in armorFeatureView)
        {
            if (shown?.text == null) continue;
            int sum = 0;
            if (features is not null)
                foreach (var feature in features)
                    if (feature is not null && feature.Type == shown.type) sum += feature.Power;
            shown.text!.Text = sum.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SendCreateItem(IconItem icon) => OnCreateItem?.Invoke(icon);
    public void SendWearItem(IconItem icon, bool playSound) => OnWearItem?.Invoke(icon, playSound);
    public void SendTakeOffItem(IconItem icon, bool playSound) => OnTakeOffItem?.Invoke(icon, playSound);
    public void SendDropItem(IconItem icon) => OnDropItem?.Invoke(icon);

    /// Unloads unused assets half a second of game time later, once for a burst of calls.
    public void UnloadAssets(IconItem? icon, bool playSound)
    {
        if (unloading) return;
        unloading = true;
        StartRoutine(UnloadLater());
    }

    IEnumerator UnloadLater()
    {
        yield return Wait.Seconds(0.5f);
        Scenes.UnloadUnusedAssets();
        unloading = false;
    }
}
