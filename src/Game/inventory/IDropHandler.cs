namespace Fallow.Game;

/// A place on an item screen that takes dropped item icons.
public interface IDropHandler
{
    /// An icon was released over this place; fromFastSlot when it comes from a quick-slot frame.
    void OnItemDrop(IconItem item, bool fromFastSlot);

    /// Whether this place would take the icon; only tints the dragged icon.
    bool IsAllowed(IconItem item, bool fromFastSlot);
}
