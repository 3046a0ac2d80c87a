using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The drop place of an equipment frame: an owned item of the frame's kind dropped here is worn in it. While any
/// icon is dragged the frame shows green when it would take one of them.
public class SlotDropHandler : Behaviour, IDropHandler
{
    static readonly Color Green = new(0, 1, 0, 1);

    /// The picture that lights up.
    public Image? image;
    [Transient] public Color imageColor = Color.White;
    [Transient] public EqupmentFrame? frame;
    Action? m_Update, m_Reset;

    protected override void OnStart()
    {
        image = Get<Image>();
        if (image == null)
        {
            image = GetInParents<Image>();
            // A frame without a picture of its own still needs one to be hit by the pointer.
            var hit = Object.Add<Image>();
            hit.color = new Color(0, 0, 0, 0);
        }
        else image!.hitTarget = true;   // a drop place has to be under the pointer to be found
        if (image != null) imageColor = image!.color;
        frame = Get<EqupmentFrame>();
        IconItem.OnStartDrag += m_Update ??= UpdateBack;
        IconItem.OnStopDrag += m_Reset ??= ResetBack;
    }

    protected override void OnDestroyed()
    {
        if (m_Update is not null) IconItem.OnStartDrag -= m_Update;
        if (m_Reset is not null) IconItem.OnStopDrag -= m_Reset;
    }

    /// Whether the frame takes an item of that kind: never while locked (disabled); its own slot flags; a
    /// consumable in a quick-select frame.
    public virtual bool CanWear(BaseItem? item)
    {
        if (item is null || frame == null || !frame!.Enabled) return false;
        if ((frame.WearType & item.WearType) != 0) return true;
        return item is UsedItem && frame is EqupmentFrameQuickSelect;
    }

    public bool IsAllowed(IconItem item, bool fromFastSlot)
    {
        if (item == null || item.Item is not BaseItem it || !it.IsUsableDueToOwnership || it.IsWeared) return false;
        var equipment = Equpment.Instance;
        return equipment != null && equipment!.CanPutOn(it.WearType);
    }

    public void OnItemDrop(IconItem item, bool fromFastSlot)
    {
        if (item == null || item.Item is not BaseItem it || !it.IsUsableDueToOwnership || frame == null) return;
        var type = it.WearType;
        bool quickItem = (type & WearTypes.QuickSelect) != 0;
        bool quickFrame = frame is EqupmentFrameQuickSelect;
        var equipment = Equpment.Instance;
        if (equipment == null) return;
        if (it.wearState == WearState.ItemsForSale) ItemActions.RemoveFromSale(item, true);
        else if (quickItem && it.wearState == WearState.Bag && equipment!.HasSimilarQuickItemEquiped(it))
        {
            ItemActions.BagTake(item, true);
            return;
        }
        if ((frame!.WearType & it.WearType) == 0 && !(quickItem && quickFrame)) return;
        if (quickFrame && !equipment!.CanPutOn(it.WearType))
        {
            if (it.IsWeared) return;
            var shown = frame.IconItem;
            if (shown != null) ItemActions.EqupmentTakeOff(shown, true, true);
        }
        if (equipment!.CanPutOn(it.WearType) && it.wearState is WearState.Inventory or WearState.Bag or WearState.AllSaleItems or WearState.ItemsForSale)
            ItemActions.Equip(item, frame.WearType);
    }

    /// Green while a dragged icon would be taken here, else the frame's own colour.
    public void UpdateBack()
    {
        if (image == null) return;
        bool any = false;
        for (int i = 0; i < IconItem.DraggingItemsCount && !any; i++)
        {
            var dragged = IconItem.GetDraggingItem(i).Item;
            any = dragged is not null && !dragged.IsWeared && dragged.IsUsableDueToOwnership && CanWear(dragged);
        }
        image!.color = any ? Green : imageColor;
    }

    public void ResetBack() => UpdateBack();
}
