using Fallow.Engine.Scene;

namespace Fallow.Game;

/// One frame of the equipment panel, holding at most one worn item's icon.
public class EqupmentFrame : Behaviour
{
    /// The slot flag the frame stands for.
    public WearTypes wearType;
    [Transient] public bool full;
    IconItem? m_icon;

    public WearTypes WearType => wearType;
    /// The icon shown, or none.
    public IconItem? IconItem => m_icon;
    /// Set and showing an icon.
    public bool Full => full && m_icon != null;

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
}
