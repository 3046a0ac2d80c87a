using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The equipment panel: body frames that each hold one worn item's icon, and quick-select frames that show a
/// consumable whose icon stays in the inventory grid. Here the part the inventory and its icons call: putting a
/// worn item's icon back into its frame, taking items off and dropping them, with the panel's notices.
public class Equpment : Singleton<Equpment>
{
    /// The container of the quick-select frames.
    public Transform? quickSelectHolder;
    /// The quick-select frames found under the holder when the panel is made; the order is the quick-slot number.
    [Transient] public EqupmentFrameQuickSelect[] quickSelectFrame = Array.Empty<EqupmentFrameQuickSelect>();
    /// The body frames found under the panel when it is made.
    [Transient] public EqupmentFrame[] frames = Array.Empty<EqupmentFrame>();

    /// An icon was dropped from the equipment into the world.
    public static event EventManager.IconAction? OnDropItem;
    /// An item was put on.
    public static event EventManager.IconWearAction? OnWearItem;
    /// A worn item's icon was put back into its frame while the inventory loaded.
    public static event EventManager.IconAction? OnCreateItem;
    /// An item was taken off.
    public static event EventManager.IconWearAction? OnTakeOffItem;

    CanvasGroup? m_view;

    protected override void OnWake()
    {
        base.OnWake();
        if (quickSelectHolder != null) quickSelectFrame = quickSelectHolder.Object.GetAllInChildren<EqupmentFrameQuickSelect>().ToArray();
        frames = Object.GetAllInChildren<EqupmentFrame>(true).Where(f => f is not EqupmentFrameQuickSelect).ToArray();
        m_view = Get<CanvasGroup>();
    }

    /// Whether a filled quick-select frame holds this very item object (not an equal one).
    public bool HasThisQuickItemEquiped(BaseItem? item)
    {
        if (item is null) return false;
        foreach (var frame in quickSelectFrame)
        {
            if (frame == null || !frame.Full) continue;
            var icon = frame.IconItem;
            if (icon != null && ReferenceEquals(icon.Item, item)) return true;
        }
        return false;
    }

    /// The slot of a worn-slot flag: the flag shifted back by 15 (None when no worn flag is set).
    public static WearTypes GetUnweared(WearTypes wearType) => (WearTypes)(((int)wearType >> 15) & 0xFFFF);

    /// Marks the item worn again when a quick-select frame holds it.
    public void TryRestore(BaseItem? item)
    {
        if (item is not null && HasThisQuickItemEquiped(item)) item.wearState = WearState.Player;
    }

    /// Whether a free, enabled body frame takes these wear flags.
    public bool CanPutOn(WearTypes type) => FreeFrame(type) != null;

    EqupmentFrame? FreeFrame(WearTypes type)
    {
        foreach (var frame in frames)
            if (frame != null && frame.IsActiveAndEnabled && !frame.Full && BaseItem.IsCompatibleWearTypes(frame.WearType, type)) return frame;
        return null;
    }

    EqupmentFrame? FrameOf(IconItem icon)
    {
        foreach (var frame in frames)
            if (frame != null && frame.IconItem == icon) return frame;
        return null;
    }

    /// Shows or hides the panel.
    public void SetActive(bool enable)
    {
        if (m_view == null) return;
        m_view!.alpha = enable ? 1 : 0;
        m_view.interactable = m_view.blocksHits = enable;
    }

    /// Puts a worn item's icon into its frame (the slot it was worn in, else the first free one that takes it)
    /// and marks it worn.
    public void CreateItem(IconItem? icon)
    {
        if (icon == null || icon!.Item is null) return;
        var item = icon.Item;
        var worn = (WearTypes)(((int)item.WearType >> 15) & 0xFFFF);
        var frame = worn != WearTypes.None ? FreeFrame(worn) : null;
        if (frame == null) frame = FreeFrame((WearTypes)((int)item.WearType & 0xFFFF));
        if (frame != null) Put(frame!, icon);
        item.wearState = WearState.Player;
        OnCreateItem?.Invoke(icon);
    }

    /// Puts the item on in a free frame that takes it (the preferred slot first).
    public void AddItem(IconItem? icon, bool playSound, WearTypes prefferedSlot)
    {
        if (icon == null || icon!.Item is null) return;
        var item = icon.Item;
        var frame = prefferedSlot != WearTypes.None ? FreeFrame(prefferedSlot) : null;
        if (frame == null) frame = FreeFrame((WearTypes)((int)item.WearType & 0xFFFF));
        if (frame == null) return;
        Put(frame!, icon);
        item.wearState = WearState.Player;
        OnWearItem?.Invoke(icon, playSound);
    }

    void Put(EqupmentFrame frame, IconItem icon)
    {
        icon.Item!.MarkWeared(frame.WearType);
        frame.SetIcon(icon);
        icon.Transform.SetParent(frame.Transform, false);
        var shape = RectTransform.Of(icon.Object);
        shape.AnchorMin = shape.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        shape.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    /// Raises the take-off notice for the icon.
    public void TakeOffItem(IconItem? icon, bool playSound)
    {
        if (icon != null) OnTakeOffItem?.Invoke(icon!, playSound);
    }

    /// Takes the item out of its frame and off the body, then runs the completion step.
    public void RemoveItem(IconItem? icon, Action? callback, bool playSound)
    {
        if (icon == null) return;
        var frame = FrameOf(icon!);
        if (frame != null) frame!.RemoveIcon();
        if (icon.Item is not null) icon.Item.Unwear();
        TakeOffItem(icon, playSound);
        callback?.Invoke();
    }

    /// Takes the worn item off and throws it into the world.
    public void DropItem(IconItem? icon)
    {
        if (icon == null) return;
        RemoveItem(icon, null, true);
        OnDropItem?.Invoke(icon!);
        Destroy(icon.Object);
    }

    /// The armour value the panel shows.
    public int ArmorShown { get; private set; }

    /// Shows the armour value; the panel's counter comes with the equipment screen.
    public void UpdateArmor(int armor) => ArmorShown = armor;

    /// Shows the summed armour-feature powers; the panel's views come with the equipment screen.
    public void UpdateArmorFeatureView(List<ArmorFeature>? features) { }

    /// The picture of the equipment frame that holds the weapon item, or none; the body frames come with the
    /// equipment screen, so there is none yet.
    public Sprite? GetSprite(WeaponItem? weapon) => null;

    /// Takes the icon out of its body frame and raises the weapon-taken-off notice; the body frames come with the
    /// equipment screen.
    public void RemoveWeapon(IconItem? icon) { }
}
