using Fallow.Engine.Scene;

namespace Fallow.Game;

/// One frame of the equipment panel, holding at most one worn item's icon. A disabled frame is locked: the
/// panel puts nothing on in it, though a restore still goes back into it.
public class EqupmentFrame : Behaviour
{
    /// The slot flag the frame stands for.
    public WearTypes wearType;
    [Transient] public bool full;
    IconItem? m_icon;

    public WearTypes WearType => wearType;
    /// The icon shown, or none.
    public IconItem? IconItem => m_icon;
    /// Holding an icon that still exists.
    public bool Full => full && m_icon != null;
    /// Whether items may be put on in it.
    public virtual bool IsOpen => IsActiveAndEnabled;

    // Every frame is a drop place.
    protected override void OnWake()
    {
        if (Get<SlotDropHandler>() == null) Object.Add<SlotDropHandler>();
    }

    public virtual void SetIcon(IconItem? item)
    {
        m_icon = item;
        full = true;
    }

    public virtual void RemoveIcon()
    {
        m_icon = null;
        full = false;
    }

    /// Gives the worn item back: to the sale list while a trade is open, else to the inventory grid.
    public void RemoveItem()
    {
        if (Full) ItemActions.EqupmentTakeOff(m_icon, true, true);
    }
}
