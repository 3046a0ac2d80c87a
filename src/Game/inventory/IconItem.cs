using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// An item's icon in a grid.
public class IconItem : Behaviour
{
    /// The item behind the icon.
    [Transient] public BaseItem? Item;
    Image? m_Image;

    /// The icon's image element, whose sprite is the item's picture; found on the icon's object on first use.
    public Image? Image
    {
        get
        {
            if (m_Image == null) m_Image = Get<Image>();
            return m_Image == null ? null : m_Image;
        }
    }
}
