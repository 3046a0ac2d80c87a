/*
 * Passes drops and drags between a quick-select frame and other drop places. An item dropped on
 * the picture is handed to a drop handler found from its parent upwards. Dragging the picture
 * moves it to the drag canvas, and releasing it puts it back home before the frame's item is
 * offered to the handler under the pointer.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game;

/// The picture inside a quick-select frame: a consumable dropped on it goes to the frame, and the picture itself
/// can be dragged out of the frame onto another drop place.
public class QuickEquipmentFrameDropHandler : Behaviour, IDropHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Transient] public Image? image;
    [Transient] public EqupmentFrameQuickSelect? frame;
    Transform? m_Parent;
    Vector3 m_Position;

    protected override void OnWake()
    {
        image = Get<Image>();
        frame = GetInParents<EqupmentFrameQuickSelect>(true);
    }

    public bool IsAllowed(IconItem item, bool fromFastSlot)
        => item != null && item.Item is BaseItem it && !it.IsQuestItem && it.IsOwnedByPlayer && (it.WearType & WearTypes.QuickSelect) != 0;

    public void OnItemDrop(IconItem item, bool fromFastSlot)
    {
        if (!IsAllowed(item, fromFastSlot)) return;
        // The search starts at the parent because this object is a drop handler too and would
        // otherwise find itself.
        var above = Transform.Parent;
        var target = EventSystem.FindHandler<IDropHandler>(above == null ? null : above!.Object);
        if (target == null) return;
        foreach (var c in target!.Components)
            if (c is IDropHandler handler && c is Behaviour b && b.IsActiveAndEnabled) { handler.OnItemDrop(item, fromFastSlot); return; }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        m_Parent = Transform.Parent;
        m_Position = Transform.LocalPosition;
        // The picture stays under the pointer while dragged, so it must not take hits meant for
        // the drop place beneath.
        if (image != null) image!.hitTarget = false;
        var carrier = DragCanvas.Instance;
        if (carrier != null) Transform.SetParent(carrier!.Transform, true);
    }

    public void OnDrag(PointerEvent e) => Transform.Position = new Vector3(e.Position, 0);

    public void OnEndDrag(PointerEvent e)
    {
        if (m_Parent != null) Transform.SetParent(m_Parent, false);
        // The position was recorded relative to the old parent, so it is restored only after the
        // parent is.
        Transform.LocalPosition = m_Position;
        if (image != null) image!.hitTarget = true;
        var shown = frame == null ? null : frame!.IconItem;
        if (shown == null) return;
        var handler = IconItem.GetCurrentHandler(e);
        if (handler is not null) handler.OnItemDrop(shown!, true);
    }
}
