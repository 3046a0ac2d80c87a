using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Base of every item container. While enabled it stands in the event hub's holder registry (GetBox), which
/// the item-holder saver walks to reach every enabled holder.
public abstract class ItemHolder : Behaviour
{
    /// The items the holder holds; filled when the holder loads its contents.
    [Transient] protected List<BaseItem> m_holder = new();

    /// Answers the holder itself: the callable the registry holds.
    public ItemHolder Get() => this;

    protected override void OnEnabled() => EventManager.Instance.GetBox += Get;

    protected override void OnDisabled() => EventManager.Instance.GetBox -= Get;
}
