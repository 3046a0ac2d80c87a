using Fallow.Engine.Scene;

namespace Fallow.Game;

/// An item's icon in a grid.
public class IconItem : Behaviour
{
    /// The item behind the icon.
    [Transient] public BaseItem? Item;
}
