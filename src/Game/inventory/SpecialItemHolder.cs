using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A special-device slot of the equipment. This least form holds the icon of the worn item; the inventory
/// completes it with loading the item's object.
public class SpecialItemHolder : Behaviour
{
    /// The icon of the item worn in the slot.
    [Transient] public IconItem? ItemTemplate;
}
