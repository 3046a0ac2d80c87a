using Fallow.Engine.Scene;

namespace Fallow.Game;

/// An item lying in the world: the component on the root of a pickup's object, with the item it stands for.
public class PickUpItem : Behaviour
{
    BaseItem? m_item;

    /// The item the pickup stands for; set when the pickup is placed or dropped.
    public BaseItem? Item
    {
        get => m_item;
        set => m_item = value;
    }
}
